/*
 * Checks the geometry between screen, canvas and world: which touches a cover with a hole lets
 * through, where projected points land, and how much of its rectangle an image fills. The tests
 * build a canvas with TestGame, place elements by offsets from its centre and tap at screen pixels
 * worked out by hand. Mesh checks have a graphic fill a UiMesh directly and measure it with Area,
 * so they depend on the shape covered and not on how it is cut into triangles.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.UI;

namespace Wobble.Tests.Engine.UI;

public class FocusAndConversionTests
{
    /// <summary>
    /// Reads the vertices in threes as separate triangles and adds up half the absolute cross
    /// product of two edges of each. The absolute value makes winding irrelevant, and overlapping
    /// triangles count twice, so a matching sum also speaks against overlaps. An empty mesh gives
    /// 0.
    /// </summary>
    private static float Area(UiMesh mesh)
    {
        float area = 0;
        var v = mesh.Vertices;
        for (int i = 0; i + 2 < v.Count; i += 3)
        {
            var a = v[i].Position; var b = v[i + 1].Position; var c = v[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }

    [Fact]
    public void TouchesInsideTheFocusOpeningPassThroughAndTheCoverScalesWithTheHole()
    {
        using var ui = TestGame.WithCanvas();
        var clicks = new List<string>();
        ui.Button("Under", new Vector2(200, 0), new Vector2(100, 100), clicks);
        ui.Button("Elsewhere", new Vector2(-400, 0), new Vector2(100, 100), clicks);
        var focus = ui.Element("Focus", null, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        focus.GameObject.AddComponent<CanvasGroup>();
        var mask = ui.Rect("Mask", new Vector2(200, 0), new Vector2(200, 200), focus);
        var overlay = ui.Element("Cover", focus, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero)
            .GameObject.AddComponent<CircleHoleOverlay>();
        overlay.Hole = mask;
        overlay.Feather = 0;
        overlay.Color = new Color(0, 0, 0, 0.8f);

        // The canvas is 1280 × 720 with its centre at (640, 360), so Under at x = 200 lies at
        // pixel 840, in the middle of the opening, and Elsewhere at x = -400 lies at 240, behind
        // the cover. Only the first tap may click.
        ui.Tap(new Vector2(840, 360));
        ui.Tap(new Vector2(240, 360));
        Assert.Equal(new[] { "Under" }, clicks);

        var mesh = new UiMesh();
        overlay.PopulateMesh(mesh);
        float full = 1280f * 720f;
        // The 200-pixel mask gives a hole of radius 100, about 31,416 square pixels out of
        // 921,600. The slack of 0.2 percent, about 1,843, is there because triangles can only
        // approximate a circle.
        Assert.Equal(full - MathF.PI * 100 * 100, Area(mesh), full * 0.002f);

        // scale 0 closes the view: everything is covered and nothing gets through
        mask.LocalScale = Vector3.Zero;
        mesh.Clear();
        overlay.PopulateMesh(mesh);
        Assert.Equal(full, Area(mesh), 1f);
        ui.Tap(new Vector2(840, 360));
        Assert.Single(clicks);

        // an opening at the screen centre reaching past the corners (radius 800 > 734) draws nothing
        mask.LocalScale = new Vector3(8, 8, 1);
        mask.AnchoredPosition = Vector2.Zero;
        mesh.Clear();
        overlay.PopulateMesh(mesh);
        Assert.Equal(0, mesh.TriangleCount);

        // a cover that lets touches through entirely
        focus.GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
        mask.LocalScale = Vector3.Zero;
        ui.Tap(new Vector2(240, 360));
        Assert.Equal(new[] { "Under", "Elsewhere" }, clicks);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void AWorldPointLandsOnTheCanvasWhereTheCameraShowsIt(int width, int height)
    {
        using var ui = TestGame.WithCanvas(width, height);
        // an orthographic camera: 100 pixels per world unit, the origin at the screen centre
        Vector3 WorldToScreen(Vector3 w) => new(width / 2f + w.X * 100, height / 2f - w.Y * 100, 10 - w.Z);
        ui.Rt.Step(1f / 60f);

        var world = new Vector3(1.5f, -2f, 0);
        var c = RectTransformUtility.WorldToCanvasPosition(ui.Canvas, world, WorldToScreen);
        float scale = ui.Canvas.ScaleFactor;
        Assert.Equal(150 / scale, c.X, 2);
        Assert.Equal(-200 / scale, c.Y, 2);

        // an element put there by its anchored position sits over the point on screen
        var marker = ui.Rect("Marker", c, new Vector2(10, 10));
        var screen = RectTransformUtility.RectToScreenRect(marker);
        var expected = WorldToScreen(world);
        Assert.Equal(expected.X, screen.Center.X, 2);
        Assert.Equal(expected.Y, screen.Center.Y, 2);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(marker, new Vector2(expected.X, expected.Y), out var local));
        Assert.True(local.Length() < 1e-3f);
    }

    /// <summary>
    /// The canvas is turned by 30 degrees so that depth varies across it: a point 0.8 units along
    /// it sits about 0.69 units sideways and 0.4 units off in depth. A hit test that only scaled
    /// and shifted pixels would miss the expected local point.
    /// </summary>
    [Fact]
    public void AWorldSpaceCanvasIsTouchedThroughItsCameraProjection()
    {
        using var ui = TestGame.WithCanvas();
        var go = GameObject.WithTransform<RectTransform>("Shelf Canvas");
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        // a perspective camera at the origin looking down +z, 500 pixels focal length
        canvas.WorldToScreen = w => new Vector3(640 + 500 * w.X / w.Z, 360 - 500 * w.Y / w.Z, w.Z);
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = new Vector2(200, 200);
        rt.LocalScale = new Vector3(0.01f, 0.01f, 0.01f); // 2 × 2 world units
        rt.Position = new Vector3(0, 0, 5);
        rt.EulerAngles = new Vector3(0, 30, 0);
        var clicks = new List<string>();
        var cell = ui.Button("Cell", Vector2.Zero, new Vector2(200, 200), clicks, rt);

        // the point on the turned canvas 0.8 units along its right edge, seen through the camera
        var onCanvas = rt.TransformPoint(new Vector3(80, 0, 0));
        var screen = new Vector2(640 + 500 * onCanvas.X / onCanvas.Z, 360 - 500 * onCanvas.Y / onCanvas.Z);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(cell.GetComponent<Image>()!.RectTransform, screen, out var local));
        Assert.True(Vector2.Distance(new Vector2(80, 0), local) < 0.05f, $"local {local}");

        ui.Tap(screen);
        Assert.Equal(new[] { "Cell" }, clicks);
        // Local x = 120 lies past the cell's half width of 100, so the same projection now gives a
        // pixel off the cell and the click count must stay at one.
        var beyond = rt.TransformPoint(new Vector3(120, 0, 0));
        ui.Tap(new Vector2(640 + 500 * beyond.X / beyond.Z, 360 - 500 * beyond.Y / beyond.Z));
        Assert.Single(clicks);
    }

    /// <summary>
    /// The share is the covered part of the 400 × 100 rectangle. A radial fill of 0.125 covers the
    /// triangle between the centre, the middle of an edge and a corner: ½ × 200 × 50 = 5,000, which
    /// is 0.125 × 40,000.
    /// </summary>
    [Theory]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 0, 0.3f, 0.3f)]
    [InlineData(ImageType.Filled, FillMethod.Vertical, 1, 0.75f, 0.75f)]
    [InlineData(ImageType.Filled, FillMethod.Radial360, 0, 0.125f, 0.125f)]
    [InlineData(ImageType.Filled, FillMethod.Radial360, 2, 0.625f, 0.625f)] // ends on a corner, so the area share equals the fill
    [InlineData(ImageType.Filled, FillMethod.Radial360, 3, 1f, 1f)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 0, 0f, 0f)]
    [InlineData(ImageType.Sliced, FillMethod.Horizontal, 0, 1f, 1f)]
    public void ImagesCoverTheShareOfTheirRectangleThatTheirFillAsks(ImageType type, FillMethod method, int origin, float fill, float share)
    {
        using var ui = TestGame.WithCanvas();
        var image = ui.Rect("Bar", Vector2.Zero, new Vector2(400, 100)).GameObject.AddComponent<Image>();
        image.Sprite = new Wobble.Engine.Rendering.Texture(32, 32);
        image.Border = new Vector4(8, 8, 8, 8);
        image.Type = type;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = fill;
        var mesh = new UiMesh();
        image.PopulateMesh(mesh);
        Assert.Equal(400 * 100 * share, Area(mesh), 1f);
        // Matching area alone would not show a mesh that is shifted or has wrong texture
        // coordinates, so each vertex must also stay inside the rectangle and the 0 to 1 uv range,
        // with a little slack for rounding.
        foreach (var v in mesh.Vertices)
        {
            Assert.InRange(v.Position.X, -200.01f, 200.01f);
            Assert.InRange(v.Position.Y, -50.01f, 50.01f);
            Assert.InRange(v.Uv.X, -0.001f, 1.001f);
            Assert.InRange(v.Uv.Y, -0.001f, 1.001f);
        }
        // The border of 8 puts the inner corner at -200 + 8 and -50 + 8. On the 32-pixel texture
        // that is u = 8 / 32 = 0.25 and, as v counts from the top, v = 1 - 0.25 = 0.75.
        if (type == ImageType.Sliced)
        {
            // corners keep their 8-pixel size: one vertex at (−192, −42) with uv (0.25, 0.75)
            Assert.Contains(mesh.Vertices, v => Vector2.Distance(v.Position, new Vector2(-192, -42)) < 1e-3f && Vector2.Distance(v.Uv, new Vector2(0.25f, 0.75f)) < 1e-4f);
        }
    }
}
