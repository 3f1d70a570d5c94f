using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Engine.UI;

namespace Wobble.Game.UI;

/// <summary>
/// Objects held just in front of the game camera (a gift being opened, a padlock breaking) must
/// show over the interface, which is drawn after every camera. They move to the "Front" layer,
/// which the game camera leaves out; a second camera at the same spot draws only that layer into
/// a picture this full-screen image shows, above the focus circle.
/// </summary>
public sealed class FrontView : Behaviour
{
    /// <summary>Draws the front layer; a child of the game camera with the same view.</summary>
    public Camera? frontCamera;
    public RawImage? rawFront;

    /// <summary>The layer of objects drawn in front of the interface.</summary>
    public const string LayerName = "Front";

    protected override void Awake()
    {
        if (frontCamera is not null)
        {
            frontCamera.TargetTexture ??= new RenderTexture(Math.Max(1, GameObject.Runtime.ScreenWidth), Math.Max(1, GameObject.Runtime.ScreenHeight)) { Name = "front_view" };
            frontCamera.Enabled = false;
        }
        if (rawFront is not null)
        {
            rawFront.RenderTexture = frontCamera?.TargetTexture;
            rawFront.Enabled = false;
            rawFront.RaycastTarget = false;
        }
    }

    /// <summary>The layer's index; -1 when the content defines no such layer.</summary>
    public static int Layer => Layers.NameToLayer(LayerName);

    /// <summary>Moves <paramref name="go"/> and everything under it to the front layer and starts drawing it.</summary>
    public void Show(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        int layer = Layer;
        if (layer < 0)
        {
            Log.Error($"front view: the content defines no layer '{LayerName}'; add it to content.json");
            return;
        }
        SetLayer(go.Transform, layer);
        if (frontCamera is not null) frontCamera.Enabled = true;
        if (rawFront is not null) rawFront.Enabled = true;
        Showing = true;
    }

    public void Hide()
    {
        if (frontCamera is not null) frontCamera.Enabled = false;
        if (rawFront is not null) rawFront.Enabled = false;
        Showing = false;
    }

    public bool Showing { get; private set; }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        foreach (var child in t.Children) SetLayer(child, layer);
    }

    protected override void LateUpdate()
    {
        // the picture follows the window's size
        if (!Showing || frontCamera?.TargetTexture is not { } rt) return;
        int w = Math.Max(1, GameObject.Runtime.ScreenWidth), h = Math.Max(1, GameObject.Runtime.ScreenHeight);
        if (rt.Width != w || rt.Height != h) rt.Resize(w, h);
    }
}
