/*
 * Checks that pausing the runtime freezes time, physics, behaviours, coroutines, delayed calls and
 * tweens, and that no paused time is made up on resuming. Counter tallies its callbacks, can opt
 * in to updates during a pause and can itself pause the runtime from Update. The tests take a
 * snapshot of such counts and values, step the runtime, then compare.
 */
using System.Collections;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Scheduling;
using Wobble.Engine.Tweens;

namespace Wobble.Tests.Engine.Core;

public class PauseTests
{
    private sealed class Counter : Behaviour
    {
        public int Updates, Fixed, Late;
        public bool RunWhilePaused, PauseOnUpdate;
        /// <summary>
        /// Behaviours are held during a pause unless this returns true; RunWhilePaused is false by
        /// default.
        /// </summary>
        protected internal override bool UpdatesWhilePaused => RunWhilePaused;
        protected override void Update()
        {
            Updates++;
            if (PauseOnUpdate) GameObject.Runtime.Paused = true;
        }
        protected override void FixedUpdate() => Fixed++;
        protected override void LateUpdate() => Late++;
    }

    private static IEnumerator Ticks(List<double> at, Runtime rt)
    {
        yield return new WaitForSeconds(1f);
        // Reached only once the wait is over, so an empty list means the routine is still waiting.
        at.Add(rt.RealTime);
    }

    [Fact]
    public void A_paused_runtime_stops_every_clock_and_owes_nothing_when_it_resumes()
    {
        using var scene = new TestGame();
        var rt = scene.Rt;
        var ball = scene.Sphere(new Vector3(0, 10, 0));
        var game = new GameObject("game").AddComponent<Counter>();
        var menu = new GameObject("menu").AddComponent<Counter>();
        menu.RunWhilePaused = true;
        var woke = new List<double>();
        game.StartCoroutine(Ticks(woke, rt));
        int delayed = 0;
        game.Invoke("later", () => delayed++, 1f);
        float tweened = 0f;
        Tween.To(() => tweened, v => tweened = v, 1f, 1f).SetEase(Ease.Linear);

        scene.RunFixed(0.5f);
        var (time, real, y, value) = (rt.Time, rt.RealTime, ball.Position.Y, tweened);
        // A linear one-second tween from 0 to 1 is near 0.5 after half a second; this proves
        // things were moving before the pause.
        Assert.True(y < 10f && value > 0.4f && value < 0.6f, $"ball {y}, tween {value}");
        var (updates, fixedSteps, late) = (game.Updates, game.Fixed, game.Late);

        rt.Paused = true;
        int menuBefore = menu.Updates;
        // 120 steps of 1/60 s make 2 s, more than the 0.5 s left on the wait, the call and the
        // tween, so leaked time would finish them.
        for (int i = 0; i < 120; i++) rt.Step(1f / 60f);

        // nothing of play moved: clocks, physics, behaviours, routines, calls, tweens
        Assert.Equal((time, real), (rt.Time, rt.RealTime));
        Assert.Equal(0f, rt.DeltaTime);
        Assert.Equal(y, ball.Position.Y);
        Assert.Equal((updates, fixedSteps, late), (game.Updates, game.Fixed, game.Late));
        Assert.Empty(woke);
        Assert.Equal(0, delayed);
        Assert.Equal(value, tweened);
        // what asked to run while paused did, every frame
        Assert.Equal(menuBefore + 120, menu.Updates);

        rt.Paused = false;
        scene.RunFixed(0.3f);
        Assert.True(ball.Position.Y < y, "the ball falls on after the pause");
        Assert.True(game.Fixed > fixedSteps && game.Updates > updates);
        Assert.Empty(woke); // 0.8 s of play so far: the pause gave the 1 s wait nothing
        // 0.5 + 0.3 + 0.3 gives 1.1 s of play, just past the one-second marks.
        scene.RunFixed(0.3f);
        Assert.Single(woke);
        Assert.Equal(1, delayed);
        // The tween ends exactly on its target although play ran 0.1 s past its duration.
        Assert.Equal(1f, tweened);
        // The 2 s of paused steps are missing from RealTime too.
        Assert.Equal(1.1, rt.RealTime, 3);
    }

    [Fact]
    public void A_pause_asked_for_in_an_update_holds_the_rest_of_that_frame()
    {
        using var rt = new Runtime();
        var menu = new GameObject("menu").AddComponent<Counter>();
        menu.RunWhilePaused = true;
        var game = new GameObject("game").AddComponent<Counter>();
        var late = new GameObject("late").AddComponent<Counter>();
        float tweened = 0f;
        Tween.To(() => tweened, v => tweened = v, 1f, 1f).SetEase(Ease.Linear);
        // One normal frame first, so the snapshot is taken after every object has started.
        rt.Step(1f / 60f);
        var before = (game.Updates, game.Late, late.Updates, tweened);

        menu.PauseOnUpdate = true; // the menu updates first and pauses: the others must not move after it
        rt.Step(1f / 60f);
        Assert.True(rt.Paused);
        Assert.Equal(before, (game.Updates, game.Late, late.Updates, tweened));
    }

    [Fact]
    public void Objects_destroyed_while_paused_still_go_and_new_ones_wake()
    {
        using var rt = new Runtime { Paused = true };
        var doomed = new GameObject("doomed");
        GameObject.Destroy(doomed);
        var fresh = new GameObject("fresh").AddComponent<Counter>();
        rt.Step(1f / 60f);
        Assert.False(doomed.IsAlive);
        Assert.True(fresh.IsAlive);
        // Waking is not updating: the new object is alive, but its Update waits for the pause to
        // end.
        Assert.Equal(0, fresh.Updates);
    }
}
