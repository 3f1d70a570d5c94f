/*
 * Checks how anchors, pivot, anchored position and size delta turn into rectangles, always on the
 * canvas of a UiFixture whose reference size is 1280×720. The theory compares rectangles worked
 * out beforehand with those of a landscape and a portrait screen, then raycasts inside and just
 * outside them. The two facts cover the link between local position and the anchored values, in
 * both directions, and the rescaling after the screen changes size. Screen rectangles are read
 * after a step of the runtime, so a new check needs that step between its setup and its reading.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.UI;

namespace Wobble.Tests.Engine.UI;

public class RectLayoutTests
{
    /// <summary>
    /// The tolerance is absolute, a hundredth of a pixel, and the message names the component that
    /// is off.
    /// </summary>
    private static void Near(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) < 0.01f, $"{what}: expected {expected}, got {actual}");

    // anchors, pivot, anchored position, size delta → screen rect (pixels, top left, y down); portrait is scaled by 720/1280
    public static TheoryData<string, int, int, float[], float[]> Cases => new()
    {
        { "centred", 1280, 720, new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 200, 100 }, new float[] { 540, 310, 200, 100 } },
        { "centred", 720, 1280, new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 200, 100 }, new float[] { 303.75f, 611.875f, 112.5f, 56.25f } },
        { "top right corner", 1280, 720, new float[] { 1, 1, 1, 1, 1, 1, -20, -20, 100, 50 }, new float[] { 1160, 20, 100, 50 } },
        { "top right corner", 720, 1280, new float[] { 1, 1, 1, 1, 1, 1, -20, -20, 100, 50 }, new float[] { 652.5f, 11.25f, 56.25f, 28.125f } },
        { "stretched with margins", 1280, 720, new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, -20, -20 }, new float[] { 10, 10, 1260, 700 } },
        { "stretched with margins", 720, 1280, new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, -20, -20 }, new float[] { 5.625f, 5.625f, 708.75f, 1268.75f } },
        { "bottom bar", 1280, 720, new float[] { 0, 0, 1, 0, .5f, 0, 0, 30, 0, 100 }, new float[] { 0, 590, 1280, 100 } },
        { "bottom bar", 720, 1280, new float[] { 0, 0, 1, 0, .5f, 0, 0, 30, 0, 100 }, new float[] { 0, 1206.875f, 720, 56.25f } },
    };

    /// <summary>
    /// In each case p holds anchor min, anchor max, pivot, position and size, two numbers apiece.
    /// "Top right corner" on 720×1280 shows the scaling: 720/1280 is 0.5625, so the margin of 20
    /// becomes 11.25 and the width of 100 becomes 56.25, which leaves x at 720 − 11.25 − 56.25 =
    /// 652.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void LayoutGivesTheScreenRectAndHitsFollowIt(string name, int width, int height, float[] p, float[] expected)
    {
        using var ui = TestGame.WithCanvas(width, height);
        var rt = ui.Element(name, null, new(p[0], p[1]), new(p[2], p[3]), new(p[4], p[5]), new(p[6], p[7]), new(p[8], p[9]));
        var image = rt.GameObject.AddComponent<Image>();
        ui.Rt.Step(1f / 60f);

        var screen = RectTransformUtility.RectToScreenRect(rt);
        Near(expected[0], screen.X, "x");
        Near(expected[1], screen.Y, "y");
        Near(expected[2], screen.Width, "width");
        Near(expected[3], screen.Height, "height");

        // the transform's world position is the pivot's point: screen pixels with y up
        var pivotScreen = new Vector2(expected[0] + expected[2] * p[4], expected[1] + expected[3] * (1 - p[5]));
        // The rectangle counts y downwards while the pivot counts it upwards, hence the 1 − p[5]
        // above. The bottom bar on 1280×720 has pivot (0.5, 0): x is 640, y is 590 + 100 = 690
        // from the top, so the transform must stand 30 above the bottom.
        Near(pivotScreen.X, rt.Position.X, "pivot x");
        Near(height - pivotScreen.Y, rt.Position.Y, "pivot y");

        var system = ui.Rt.GetSystem<UiSystem>();
        // RaycastTop takes the same pixels as the rectangle, with y down, so YMax + 1 is one pixel
        // below the element and not above it.
        Assert.Same(image, system.RaycastTop(screen.Center));
        Assert.Null(system.RaycastTop(new Vector2(screen.XMin - 1, screen.Center.Y)));
        Assert.Null(system.RaycastTop(new Vector2(screen.Center.X, screen.YMax + 1)));
    }

    [Fact]
    public void LocalPositionOffsetsAndReparentingStayInStepWithTheAnchoredValues()
    {
        using var ui = TestGame.WithCanvas();
        // Anchored to all four corners with no size delta, the panel fills the root, so the
        // child's numbers below can be read as distances from the canvas centre.
        var panel = ui.Element("Panel", null, new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var child = ui.Rect("Child", new Vector2(220, 0), new Vector2(100, 40), panel);
        // Anchors and pivot are all at the centre here, which makes local and anchored position
        // the same numbers.
        Assert.Equal(new Vector3(220, 0, 0), child.LocalPosition);

        // moving the local x (a slide-in tween does) moves the anchored position with it
        child.LocalPosition = new Vector3(0, 0, 0);
        Assert.Equal(Vector2.Zero, child.AnchoredPosition);

        // offsets: zero y offsets stretch a centre-anchored element to zero height about its anchor
        child.AnchoredPosition = new Vector2(10, 30);
        // With y position 30 and height 40 the offsets start at 10 and 50. Lowering the minimum to
        // 0 gives height 50 about 25, and lowering the maximum to 0 then leaves height 0 at 0. The
        // x offsets, −40 and 60, are written back as they were, so x 10 and width 100 survive.
        child.OffsetMin = new Vector2(child.OffsetMin.X, 0);
        child.OffsetMax = new Vector2(child.OffsetMax.X, 0);
        Assert.Equal(0f, child.SizeDelta.Y, 3);
        Assert.Equal(0f, child.AnchoredPosition.Y, 3);
        Assert.Equal(10f, child.AnchoredPosition.X, 3);
        Assert.Equal(100f, child.SizeDelta.X, 3);

        // a parent that changes size carries anchored children along: a right-anchored child stays at the right edge
        var edge = ui.Element("Edge", panel, new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new Vector2(-5, 0), new Vector2(50, 50));
        panel.SizeDelta = new Vector2(-200, 0);
        // The panel is now 1280 − 200 = 1080 wide, so its right edge is 540 from its centre, and
        // the anchored −5 puts the child at 535.
        Assert.Equal(1280f / 2 - 100 - 5, edge.LocalPosition.X, 3);

        // re-parenting keeping the world pose recomputes the anchored position in the new parent
        var other = ui.Rect("Other", new Vector2(-300, 100), new Vector2(200, 200));
        var before = edge.Position;
        edge.SetParent(other, true);
        Assert.True(Vector3.Distance(before, edge.Position) < 1e-3f);
        // The anchor sits on the right edge of a parent 200 wide, 100 from its centre, and that is
        // taken off the distance between the two positions. Edge is at 535 and Other at −300 from
        // the canvas centre, so the anchored x becomes 835 − 100 = 735 and y becomes −100.
        var expected = new Vector2(before.X, before.Y) - new Vector2(other.Position.X, other.Position.Y) - new Vector2(100, 0);
        Assert.True(Vector2.Distance(expected, edge.AnchoredPosition) < 1e-3f, $"anchored {edge.AnchoredPosition}, expected {expected}");

        // a template copy placed under another parent keeps its anchored values
        var copy = GameObject.Instantiate(child.GameObject, other);
        var copyRt = (RectTransform)copy.Transform;
        Assert.Equal(child.AnchoredPosition, copyRt.AnchoredPosition);
        Assert.Equal(child.SizeDelta, copyRt.SizeDelta);
        // The copy's anchors are at the centre of the new parent, so its local position is again
        // the anchored (10, 0) wherever that parent stands.
        Assert.Equal(new Vector3(10, 0, 0), copyRt.LocalPosition);
    }

    [Fact]
    public void ScreenResizeRescalesTheCanvasAndKeepsAnchoredElementsOnTheirEdges()
    {
        using var ui = TestGame.WithCanvas();
        var corner = ui.Element("Corner", null, new(1, 1), new(1, 1), new(1, 1), new Vector2(-20, -20), new Vector2(100, 50));
        ui.Rt.Step(1f / 60f);
        Assert.Equal(new Vector2(1280, 720), ui.Root.Size);

        ui.Rt.ScreenWidth = 1920;
        ui.Rt.ScreenHeight = 1080;
        ui.Rt.Step(1f / 60f);
        Assert.Equal(1.5f, ui.Canvas.ScaleFactor, 4);
        // The scale takes up the whole change: 1920/1.5 and 1080/1.5 give the reference size back,
        // so layout numbers keep their meaning on the larger screen.
        Assert.Equal(new Vector2(1280, 720), ui.Root.Size);
        var screen = RectTransformUtility.RectToScreenRect(corner);
        // Margin and width both grow by 1.5, from 20 to 30 and from 100 to 150, which puts the
        // left edge at 1740.
        Assert.Equal(1920 - 30 - 150, screen.X, 2);
        Assert.Equal(30, screen.Y, 2);
    }
}
