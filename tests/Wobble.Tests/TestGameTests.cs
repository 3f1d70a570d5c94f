/*
 * Checks the fixture against itself: a Watcher component logs the input state on each Update, so
 * the scripted steps can be compared frame by frame, and a deliberately failing step shows how
 * Step wraps errors.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;

namespace Wobble.Tests;

/// <summary>The fixture's own steps: the pointer and keys reach the input system, and a failing step says which.</summary>
public class TestGameTests
{
    private sealed class Watcher : Behaviour
    {
        public readonly List<string> Seen = new();
        protected override void Update()
        {
            var input = Runtime.Current!.GetSystem<InputSystem>();
            Seen.Add($"{(input.PointerHeld ? "down" : "up")} {input.PointerPosition.X:0} {(input.KeyHeld(InputKeys.Right) ? "R" : "-")}");
        }
    }

    [Fact]
    public void DragAndKeyStepsReachTheGameFrameByFrame()
    {
        using var g = new TestGame();
        var w = new GameObject("W").AddComponent<Watcher>();
        g.Drag(new Vector2(100, 0), new Vector2(400, 0), seconds: 3 * TestGame.Frame);
        g.Release(new Vector2(400, 0));
        g.Key(InputKeys.Right, 2 * TestGame.Frame);
        g.Frame1();
        // Press gives 100, three moves give 200 to 400, Release one frame and Key two. ReleaseKey
        // runs no frame, so Frame1 is needed to see the key up.
        Assert.Equal(new[] { "down 100 -", "down 200 -", "down 300 -", "down 400 -", "up 400 -", "up 400 R", "up 400 R", "up 400 -" }, w.Seen);
    }

    [Fact]
    public void AFailureInsideAStepIsReportedWithTheStepsName()
    {
        using var g = new TestGame();
        g.Step("run a second", () => g.Run(1f));
        // ThrowsAny is used because the wrapper exception type is private to TestGame; the
        // assertion's own exception stays as InnerException.
        var e = Assert.ThrowsAny<Exception>(() => g.Step("the hamster reaches the flag", () => Assert.Equal(1, 2)));
        Assert.StartsWith("step 'the hamster reaches the flag' failed:", e.Message);
        Assert.IsAssignableFrom<Xunit.Sdk.EqualException>(e.InnerException);
    }
}
