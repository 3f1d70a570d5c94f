/*
 * Sets up a scene entirely in code: fog and ambient light first, then the main camera and sun, the
 * shapes, a particle emitter and a text mesh, and last a second camera and a screen canvas. The
 * shapes go through one helper that gives each its own material, and the canvas pieces through
 * another that pins a rect to a single anchor point. The second camera's render texture links the
 * two halves: it is created in Build and handed to BuildCanvas, which shows it in a framed panel.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.UI;
using Wobble.Game.UI;

namespace Wobble.Game.Sandboxes;

/// <summary>
/// "Sandbox_Render": toy shapes on a lawn under a warm sun with soft shadows, fog fading into a
/// bright sky. Used to look at the renderer and by the render tests, which find the objects by
/// name.
/// </summary>
public sealed class SandboxRender : ISandbox
{
    /// <summary>
    /// SandboxRegistry registers Build under this name, so the value has to be unique among the
    /// sandboxes and start with SandboxRegistry.Prefix.
    /// </summary>
    public const string SceneName = "Sandbox_Render";

    public string Name => SceneName;
    /// <summary>
    /// SandboxRegistry.Help prints this after the padded name on one line, so it should hold no
    /// line break.
    /// </summary>
    public string Description => "toy shapes on a lawn with soft shadows and fog, and canvas panels: for looking at the renderer";

    /// <summary>
    /// Serves as both the fog colour and the main camera's clear colour; if the two differed,
    /// fogged shapes would stand out against the background.
    /// </summary>
    public static readonly Color Sky = new(0.56f, 0.80f, 0.98f);
    public static readonly Color Lawn = new(0.50f, 0.78f, 0.42f);
    public static readonly Color Red = new(0.93f, 0.26f, 0.25f);
    public static readonly Color Yellow = new(1.00f, 0.80f, 0.22f);
    public static readonly Color Blue = new(0.25f, 0.52f, 0.96f);
    public static readonly Color Pink = new(1.00f, 0.55f, 0.72f);
    public static readonly Color Green = new(0.35f, 0.82f, 0.52f);
    public static readonly Color Orange = new(1.00f, 0.56f, 0.20f);
    public static readonly Color Purple = new(0.62f, 0.44f, 0.94f);

    /// <summary>
    /// Called through the scene registration in SandboxRegistry. Unlike the sandboxes built with
    /// SandboxCourse, it brings its own camera, light and ground and places no hamster or finish.
    /// </summary>
    public void Build(Runtime runtime)
    {
        var settings = runtime.GetSystem<RenderSettings>();
        settings.Fog = true;
        settings.FogColor = Sky;
        settings.FogStartDistance = 16f;
        settings.FogEndDistance = 55f;
        settings.AmbientLight = new Color(0.44f, 0.48f, 0.58f);

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 200f;
        cam.BackgroundColor = Sky;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        // The position comes before LookAt, because the turn is worked out from where the camera
        // stands.
        camGo.Transform.Position = new Vector3(0f, 5.2f, -11f);
        camGo.Transform.LookAt(new Vector3(0f, 0.8f, 1.2f));

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.92f, 0.78f);
        light.Intensity = 0.9f;
        light.Shadows = LightShadows.Soft;
        light.ShadowStrength = 0.85f;
        // from the left and high: shadows fall to the right, in view of the camera
        sun.Transform.EulerAngles = new Vector3(45f, 65f, 0f);

        // The plane reaches 60 units from the origin, so its far edge is 71 units in front of the
        // camera at z -11. That is beyond the fog's end distance of 55, which keeps the edge from
        // showing as a hard line.
        var ground = Shape("Ground", MeshFactory.Plane(120f, 120f), Vector3.Zero, Vector3.Zero, Lawn, 0.1f);
        // Shape makes a new material per call, so the texture and tiling set here change the
        // ground and none of the other shapes.
        var groundMat = ground.GetComponent<MeshRenderer>()!.SharedMaterial!;
        groundMat.MainTexture = TextureFactory.ByName("ground_checks");
        groundMat.MainTextureScale = new Vector2(0.25f, 0.25f);
        // The ground lies under the whole scene, so it has nothing to cast a shadow on.
        ground.GetComponent<MeshRenderer>()!.CastShadows = false;

        // Heights are chosen to rest shapes on the lawn at y 0: this box is 1.6 high with its
        // centre at 0.8, the blue ball has radius 0.9 and y 0.9, and the upright ring sits at 0.7
        // + 0.26 = 0.96. Resizing a shape means changing its y too.
        Shape("Red Box", MeshFactory.RoundedBox(new Vector3(1.6f, 1.6f, 1.6f), 0.3f), new Vector3(-2.8f, 0.8f, 1.2f), new Vector3(0, 20, 0), Red);
        Shape("Tall Box", MeshFactory.RoundedBox(new Vector3(1.1f, 2.6f, 1.1f), 0.25f), new Vector3(2.6f, 1.3f, 2.2f), new Vector3(0, -15, 0), Yellow);
        Shape("Blue Ball", MeshFactory.Sphere(0.9f, 32, 20), new Vector3(-0.2f, 0.9f, 0.4f), Vector3.Zero, Blue, 0.6f);
        Shape("Pink Ball", MeshFactory.Sphere(0.5f, 24, 16), new Vector3(-1.3f, 0.5f, -2.2f), Vector3.Zero, Pink, 0.6f);
        Shape("Green Capsule", MeshFactory.Capsule(0.45f, 2f), new Vector3(1.5f, 1f, -1.2f), new Vector3(0, 0, 12), Green);
        Shape("Orange Ring", MeshFactory.Torus(0.7f, 0.26f), new Vector3(-0.6f, 0.96f, 3.6f), new Vector3(90, 10, 0), Orange);
        Shape("Purple Cone", MeshFactory.Cone(0.7f, 1.6f), new Vector3(4.6f, 0f, -0.4f), Vector3.Zero, Purple);

        // far props for the fog to swallow
        for (int i = 0; i < 9; i++)
        {
            // Nine columns 6 apart run from x -24 to 24, while z cycles through three rows at 18,
            // 27 and 36. Measured along z, the rows are 29, 38 and 47 units from the camera, all
            // between the fog's start and end.
            float x = -24f + i * 6f;
            float z = 18f + (i % 3) * 9f;
            // Uses the same remainder as z, so a row has one colour: orange nearest, then blue,
            // then pink.
            var c = (i % 3) switch { 0 => Orange, 1 => Blue, _ => Pink };
            // Height cycles through 3 to 6 and y is half of it, so the blocks stand on the lawn.
            // Block 5, for example, is 4 high at (6, 2, 36), pink and turned 85 degrees.
            Shape($"Far Block {i}", MeshFactory.RoundedBox(new Vector3(2f, 3f + (i % 4), 2f), 0.4f), new Vector3(x, (3f + (i % 4)) * 0.5f, z), new Vector3(0, i * 17, 0), c);
        }

        var sparkle = new GameObject("Sparkle");
        sparkle.Transform.Position = new Vector3(-4.8f, 0.2f, -0.5f);
        // Tips the emitter's forward axis upwards, so the particles rise in a cone.
        sparkle.Transform.EulerAngles = new Vector3(-90f, 0, 0);
        var ps = sparkle.AddComponent<ParticleSystem>();
        ps.StartColor = new Color(1f, 0.95f, 0.6f, 0.9f);
        // Alpha 0 lets a particle fade out over its life instead of vanishing. At 24 a second
        // living 1.4 seconds, about 34 are alive at once.
        ps.EndColor = new Color(1f, 0.7f, 0.9f, 0f);
        ps.StartSpeed = 1.6f;
        ps.StartSize = 0.22f;
        ps.StartLifetime = 1.4f;
        ps.EmissionRate = 24f;
        ps.ShapeAngle = 20f;
        ps.GravityModifier = 0.05f;

        var label = new GameObject("Label");
        label.Transform.Position = new Vector3(0f, 4.4f, 6f);
        var text = label.AddComponent<TextMesh>();
        text.Text = "Wobble";
        text.CharacterSize = 1.2f;
        text.Color = new Color(1f, 1f, 1f);

        // a second camera watching the blue ball from its sunny left side, for the panel at the bottom left
        var panelCamGo = new GameObject("Panel Camera");
        var panelCam = panelCamGo.AddComponent<Camera>();
        panelCam.FieldOfView = 40f;
        panelCam.NearClipPlane = 0.3f;
        panelCam.FarClipPlane = 80f;
        panelCam.BackgroundColor = PanelBackground;
        panelCam.ClearFlags = CameraClearFlags.SolidColor;
        panelCam.Depth = -1f;
        // With a target texture the camera draws there and not to the screen. The texture is
        // square, like the 200 by 200 view that shows it, so the picture is not stretched.
        panelCam.TargetTexture = new RenderTexture(PanelTextureSize, PanelTextureSize) { Name = "Panel View" };
        panelCamGo.Transform.Position = new Vector3(-3.2f, 1.3f, -1.2f);
        // The target is the Blue Ball's position written out again; move the two together.
        panelCamGo.Transform.LookAt(new Vector3(-0.2f, 0.9f, 0.4f));

        BuildCanvas(panelCam.TargetTexture);
    }

    /// <summary>What the panel camera clears to: a pale lilac, unlike sky and lawn.</summary>
    public static readonly Color PanelBackground = new(0.86f, 0.82f, 0.98f);

    /// <summary>Pixels per side of the panel camera's render texture.</summary>
    public const int PanelTextureSize = 256;

    /// <summary>
    /// Canvas: a "获取" button at the bottom right, a progress bar at the top, a "哇,谢谢" banner,
    /// a circular focus opening at the top right and, at the bottom left, a framed panel showing
    /// the panel camera's picture.
    /// </summary>
    private static void BuildCanvas(RenderTexture panelView)
    {
        // WithTransform gives the object a RectTransform in place of the plain transform, which
        // the cast to canvas below depends on.
        var root = GameObject.WithTransform<RectTransform>("Canvas");
        root.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // The offsets and sizes below are in units of this 1280 by 720 layout, not in screen
        // pixels.
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = (RectTransform)root.Transform;

        // Positions are measured from the anchor to the rect's centre, so a margin is the offset
        // less half the size: here 150 - 110 = 40 from the right edge and 80 - 45 = 35 from the
        // bottom.
        var button = Rect("Button", canvas, new Vector2(1f, 0f), new Vector2(-150f, 80f), new Vector2(220f, 90f));
        var face = button.GameObject.AddComponent<Image>();
        face.Sprite = UiArt.Get(UiArt.Rounded);
        face.Type = ImageType.Sliced;
        face.Color = Orange;
        button.GameObject.AddComponent<Button>().TargetGraphic = face;
        Label("Label", button, "获取", 44f);

        var barBack = Rect("Progress Bar", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(480f, 34f));
        var back = barBack.GameObject.AddComponent<Image>();
        back.Sprite = UiArt.Get(UiArt.Rounded);
        back.Type = ImageType.Sliced;
        back.Color = new Color(0.23f, 0.18f, 0.43f, 0.75f);
        // Sized 10 less than the bar both ways, which leaves a border of 5 all round; at 0.62
        // about 291 of its 470 units are filled.
        var fill = Rect("Fill", barBack, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(470f, 24f));
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0.62f;
        fillImage.Color = Green;

        var banner = Rect("Thanks", canvas, new Vector2(0f, 1f), new Vector2(230f, -110f), new Vector2(420f, 80f));
        Label("Text", banner, "哇,谢谢", 56f);

        var focus = Rect("Focus", canvas, new Vector2(1f, 1f), new Vector2(-170f, -120f), new Vector2(260f, 180f));
        var cover = focus.GameObject.AddComponent<CircleHoleOverlay>();
        cover.Color = new Color(0.1f, 0.06f, 0.2f, 0.85f);
        cover.Feather = 4f;
        // The opening is a child rect centred in the cover, so it moves with Focus.
        cover.Hole = Rect("Opening", focus, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 110f));

        // small enough to leave the lawn the render tests sample, right of it, in view
        var panel = Rect("Panel", canvas, new Vector2(0f, 0f), new Vector2(130f, 130f), new Vector2(220f, 220f));
        var frame = panel.GameObject.AddComponent<Image>();
        frame.Sprite = UiArt.Get(UiArt.Rounded);
        frame.Type = ImageType.Sliced;
        frame.Color = new Color(0.23f, 0.18f, 0.43f);
        // 20 smaller than the panel, so 10 units of the frame show on every side.
        var view = Rect("View", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        view.GameObject.AddComponent<RawImage>().RenderTexture = panelView;
    }

    /// <summary>
    /// Both anchors are the same point, which makes SizeDelta the rect's real size and keeps it
    /// from stretching with the parent. The pivot is the centre, so position places the middle of
    /// the rect.
    /// </summary>
    private static RectTransform Rect(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = GameObject.WithTransform<RectTransform>(name);
        var rect = (RectTransform)go.Transform;
        rect.SetParent(parent, false);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    private static void Label(string name, RectTransform parent, string value, float size)
    {
        // Takes the parent's SizeDelta as its full size, which holds for parents made by Rect;
        // under a parent with stretched anchors it would be wrong.
        var rect = Rect(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, parent.SizeDelta);
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = Color.White;
        text.Alignment = Wobble.Engine.UI.TextAnchor.MiddleCenter;
        text.OutlineWidth = 4f;
        text.OutlineColor = new Color(0.23f, 0.18f, 0.43f);
    }

    /// <summary>
    /// The position is where the mesh's own origin goes, so the caller has to allow for the shape's
    /// height. The material is named after the object and not shared with another shape.
    /// </summary>
    private static GameObject Shape(string name, Mesh mesh, Vector3 position, Vector3 euler, Color color, float smoothness = 0.35f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material { Name = name, Color = color, Smoothness = smoothness };
        return go;
    }
}
