/*
 * Checks which button receives a touch and when a press turns into a click, by driving simulated
 * pointer input into a canvas. The buttons of a test share one list, to which each adds its name
 * when clicked, so comparing the list checks both who was clicked and in what order. Tap stands
 * for a whole touch, while Press, MoveTo and Release are used where something has to happen
 * between down and up. Button state and tint are read straight after the input.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.UI;
using EngineColor = Wobble.Engine.Core.Color;

namespace Wobble.Tests.Engine.UI;

public class PointerEventTests
{
    /// <summary>
    /// The middle of the 1280 × 720 test screen in pixels, where an element with a zero offset
    /// sits. Adding a canvas offset to it gives a touch point directly only for horizontal offsets,
    /// because screen y runs the other way.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    // a button over another, the top one inside a canvas group
    [Theory]
    [InlineData(true, true, true, "Top")]
    [InlineData(false, true, true, "Bottom")] // not blocking: the touch falls through
    [InlineData(true, false, true, "")] // not interactable: the top button takes the touch and does nothing
    [InlineData(true, true, false, "")] // the button's own interactable flag
    public void CanvasGroupsDecideWhoTakesTheTouch(bool blocks, bool groupInteractable, bool buttonInteractable, string clicked)
    {
        using var ui = TestGame.WithCanvas();
        var clicks = new List<string>();
        ui.Button("Bottom", Vector2.Zero, new Vector2(300, 300), clicks);
        var groupRt = ui.Rect("Group", Vector2.Zero, new Vector2(400, 400));
        var group = groupRt.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
        group.Interactable = groupInteractable;
        var top = ui.Button("Top", Vector2.Zero, new Vector2(200, 200), clicks, groupRt);
        top.Interactable = buttonInteractable;

        // The centre lies inside both buttons, so the result depends on the flags alone. Blocking
        // decides whether the touch stops at Top at all; the interactable flags only decide
        // whether Top reacts, which is why Bottom stays unclicked in those rows.
        ui.Tap(Centre);

        Assert.Equal(clicked, string.Join(",", clicks));
        if (!groupInteractable || !buttonInteractable) Assert.Equal(top.DisabledColor, top.CurrentTint);
    }

    [Fact]
    public void AClickNeedsTheDownAndTheUpOnTheSameButton()
    {
        using var ui = TestGame.WithCanvas();
        var clicks = new List<string>();
        var a = ui.Button("A", new Vector2(-200, 0), new Vector2(100, 100), clicks);
        ui.Button("B", new Vector2(200, 0), new Vector2(100, 100), clicks);
        var left = Centre + new Vector2(-200, 0);
        var right = Centre + new Vector2(200, 0);

        ui.Press(left);
        Assert.True(a.IsPressed);
        Assert.Equal(a.PressedColor, a.CurrentTint);
        // Letting go over B ends A's press but clicks neither button, since B never received the
        // down. The reverse direction below rules out a result that depends on which button was
        // made first.
        ui.Release(right);
        Assert.False(a.IsPressed);
        Assert.Empty(clicks);

        ui.Press(right);
        ui.Release(left);
        Assert.Empty(clicks);

        // wandering off and back before letting go still clicks
        ui.Press(left);
        ui.MoveTo(Centre);
        ui.Release(left);
        Assert.Equal(new[] { "A" }, clicks);

        // a press on empty canvas clicks nothing
        ui.Tap(new Vector2(10, 10));
        Assert.Single(clicks);

        // a button switched off between down and up does not click
        ui.Press(left);
        a.Enabled = false;
        ui.Release(left);
        Assert.Single(clicks);
    }

    [Fact]
    public void AnEventSystemSwitchedOffIgnoresTheTouch()
    {
        using var ui = TestGame.WithCanvas();
        var clicks = new List<string>();
        var button = ui.Button("A", Vector2.Zero, new Vector2(100, 100), clicks);

        ui.Events.Enabled = false;
        ui.Tap(Centre);
        Assert.Empty(clicks);
        Assert.False(button.IsPressed);

        // switched off during a press: the press is let go without a click
        ui.Events.Enabled = true;
        ui.Press(Centre);
        Assert.True(button.IsPressed);
        ui.Events.Enabled = false;
        // The press must be dropped as soon as the event system is switched off, with no further
        // input. Switching it on again does not bring the press back, so the release that follows
        // clicks nothing, and the last tap shows that a new touch works normally.
        Assert.False(button.IsPressed);
        ui.Events.Enabled = true;
        ui.Release(Centre);
        Assert.Empty(clicks);

        ui.Tap(Centre);
        Assert.Equal(new[] { "A" }, clicks);
    }

    /// <summary>
    /// The label covers the centre of the button, so the tap hits the label first and the click has
    /// to travel up to its parent. The throwing listener sits between the one that adds "A" and the
    /// one that adds "after"; both entries must appear and the exception must reach the log.
    /// </summary>
    [Fact]
    public void ClicksBubbleToTheNearestHandlerAndAThrowingListenerDoesNotStopTheOthers()
    {
        using var ui = TestGame.WithCanvas();
        var clicks = new List<string>();
        var button = ui.Button("A", Vector2.Zero, new Vector2(200, 100), clicks);
        var label = ui.Rect("Label", Vector2.Zero, new Vector2(150, 50), button.Transform);
        label.GameObject.AddComponent<Text>().Value = "Go";
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks.Add("after"));
        List<string> lines;
        using (var capture = new LogCapture())
        {
            ui.Tap(Centre);
            lines = capture.Lines;
        }

        Assert.Equal(new[] { "A", "after" }, clicks);
        Assert.Contains(lines, l => l.Contains("boom"));
    }

    [Fact]
    public void AMaskClipsTouchesToItsRectangle()
    {
        using var ui = TestGame.WithCanvas();
        var clicks = new List<string>();
        var window = ui.Rect("Window", Vector2.Zero, new Vector2(200, 200));
        window.GameObject.AddComponent<RectMask2D>();
        // a wide strip that sticks out of the window on both sides
        ui.Button("Strip", Vector2.Zero, new Vector2(800, 100), clicks, window);

        // The strip reaches 400 pixels to each side but the window only 100. An offset of 300 is
        // therefore on the strip yet clipped, while 90 is inside both.
        ui.Tap(Centre + new Vector2(300, 0));
        Assert.Empty(clicks);
        ui.Tap(Centre + new Vector2(90, 0));
        Assert.Equal(new[] { "Strip" }, clicks);
    }

    [Fact]
    public void ACopiedButtonHasItsOwnListenersAndTint()
    {
        using var ui = TestGame.WithCanvas();
        var clicks = new List<string>();
        var original = ui.Button("Original", new Vector2(-200, 0), new Vector2(100, 100), clicks);
        var copy = GameObject.Instantiate(original, ui.Root);
        ((RectTransform)copy.Transform).AnchoredPosition = new Vector2(200, 0);
        // The listener that adds "Original" must not come along with the copy; otherwise a tap on
        // the copy would add that name too. The copy gets its own listener here, so the two taps
        // below give exactly one entry each.
        Assert.Equal(0, copy.OnClick.ListenerCount);
        copy.OnClick.AddListener(() => clicks.Add("Copy"));

        ui.Tap(new Vector2(840, 360));
        ui.Tap(new Vector2(440, 360));
        Assert.Equal(new[] { "Copy", "Original" }, clicks);

        // Holds the press to compare the images while the tint is applied: only the copy's image
        // may change, which shows that the copy drives its own Image and not the one it was copied
        // from.
        ui.Press(new Vector2(840, 360));
        Assert.Equal(copy.PressedColor, copy.GetComponent<Image>()!.Tint);
        Assert.Equal(EngineColor.White, original.GetComponent<Image>()!.Tint);
        ui.Release(new Vector2(840, 360));
    }
}
