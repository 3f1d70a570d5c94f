/*
 * Plays the opening up to 2.85 seconds, presses a finger down, and follows the joystick ring on
 * screen across the moment its demonstration would begin. The ring must stay where the touch put
 * it.
 */
using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Tests.Game.UI;

public sealed class OpeningTouchTests
{
    // the start zone takes a touch a little before the joystick demonstration would begin
    [Fact]
    public void A_touch_just_before_the_demonstration_keeps_the_ring_under_the_finger()
    {
        using var main = new ShippedMain();
        main.Run(2.85f);
        var finger = new Vector2(700, 520);
        main.Input.Press(finger);
        main.Run(0.1f);
        Assert.True(main.Gc.Enabled, "the touch did not start the level");
        var ring = GameObject.Find("MainCanvas")!.Transform.Find("JoystickCircle")!.GameObject.GetComponent<Wobble.Engine.UI.RectTransform>()!;
        var at = ShippedMain.ScreenRect(ring).Center;
        main.Run(0.5f); // past the moment the demonstration starts
        // By now 3.45 seconds have run, so a demonstration that still started would have shifted
        // the ring. The 2-pixel limit catches that movement, and the 40-pixel one a ring that
        // never reached the finger.
        var later = ShippedMain.ScreenRect(ring).Center;
        Assert.True(Vector2.Distance(at, later) < 2f, $"the ring moved from {at} to {later} while the finger stayed at {finger}");
        Assert.True(Vector2.Distance(later, finger) < 40f, $"the ring is at {later}, not under the finger at {finger}");
    }
}
