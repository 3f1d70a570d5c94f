using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Hamster;
using Wobble.Game.LevelElements.Hazards;
using Wobble.Game.LevelElements.Movers;
using static Wobble.Tests.Game.LevelElements.ElementFixture;

namespace Wobble.Tests.Game.LevelElements;

/// <summary>
/// The events of the level elements make no garbage once the level runs: each element (a shipped
/// template in a bare world) goes through its event twice to warm it, then further rounds of the
/// event, frames and all, must not allocate on the frame's thread. Where an element is built to
/// make what it plays as the level loads, a second copy's very first event is measured too.
/// </summary>
public sealed class ElementAllocationTests
{
    /// <summary>One round of an element's event (frames included).</summary>
    private sealed record Rig(Action Round);

    private static readonly Dictionary<string, Func<TestGame, Vector3, Rig>> Rigs = new()
    {
        // a lift's trips: up, rest, down, rest; the first starts after the copy has loaded
        ["Lift"] = (g, at) =>
        {
            var lift = Template(g, "Lift", at).GetComponent<Lift>()!;
            (lift.delayStart, lift.duration, lift.delayStep) = (1.2f, 0.5f, 0.2f);
            return new Rig(() => g.Run(2f * (lift.duration + lift.delayStep) + 0.6f));
        },
        // the player walks under a cage and out before it lands: the cage drops, misses, rests and
        // rises, and its restore arms the trigger zone again
        ["TrapCage"] = (g, at) =>
        {
            var cage = Template(g, "TrapCage", at).GetComponent<TrapCage>()!;
            cage.checkPoint = cage.Transform;
            var player = Part("Player", HamsterLayers.PlayerTag, at + new Vector3(0f, 30f, 0f));
            return new Rig(() =>
            {
                player.Transform.Position = at + new Vector3(0f, 0.6f, 0f);
                g.Run(0.2f);
                player.Transform.Position = at + new Vector3(0f, 30f, 0f);
                g.Run(1.2f + TrapCage.TestDelay + TrapCage.RestAfterMiss + TrapCage.RiseSeconds + 0.2f);
            });
        },
        // a mouse trap fires once: its round is the whole snap, wind-up and settling
        ["TrapMouse"] = (g, at) =>
        {
            var trap = Template(g, "TrapMouse", at).GetComponent<TrapMouse>()!;
            var player = Part("Player", HamsterLayers.PlayerTag, at + new Vector3(0f, 30f, 0f));
            return new Rig(() =>
            {
                player.Transform.Position = at + new Vector3(0.5f, 0.9f, 0f);
                g.Run(trap.timePrepare + TrapMouse.SettleSeconds + 0.2f);
            });
        },
        // a shower of balls at the player, and the respawn's clearing of them; the balls here have
        // no collider, as the sphere a ball thrown at a new size needs is the physics world's to make
        ["BallSpawner"] = (g, at) =>
        {
            var spawner = Template(g, "BallSpawner", at).GetComponent<BallSpawner>()!;
            spawner.checkPoint = spawner.Transform;
            g.Rt.BeginTemplate();
            var ball = new GameObject("Ball");
            ball.AddComponent<Rigidbody>();
            new GameObject("Vibro").Transform.SetParent(ball.Transform, false);
            g.Rt.EndTemplate();
            spawner.ballPrefab = ball;
            var player = Part("Player", HamsterLayers.PlayerTag, at + new Vector3(0f, 30f, 0f));
            return new Rig(() =>
            {
                player.Transform.Position = at + new Vector3(0f, 1f, 0f);
                g.Run(spawner.ballCount * spawner.spawnRate + BallSpawner.VibroSeconds + 0.2f);
                player.Transform.Position = at + new Vector3(0f, 30f, 0f);
                spawner.Restore();
                g.Run(0.1f);
            });
        },
        // a coin in a row is taken once: its sparkle goes to the row and plays
        ["ItemCollect"] = (g, at) =>
        {
            var row = new GameObject("Row");
            row.Transform.Position = at;
            var coin = Template(g, "Coin", at + new Vector3(0f, 1f, 0f));
            coin.Transform.SetParent(row.Transform, true);
            var player = Part("Player", HamsterLayers.PlayerTag, at + new Vector3(0f, 30f, 0f));
            return new Rig(() =>
            {
                player.Transform.Position = coin.Transform.Position;
                g.Run(0.6f);
                Assert.False(coin.ActiveSelf, "the coin was not taken");
                player.Transform.Position = at + new Vector3(0f, 30f, 0f);
                g.Run(0.1f);
            });
        },
    };

    public static TheoryData<string> Elements => new(Rigs.Keys);

    [Theory]
    [MemberData(nameof(Elements))]
    public void An_elements_event_makes_no_garbage_once_warm_and_a_fresh_copy_none_at_its_first(string element)
    {
        using var g = new TestGame();
        g.Ground(size: 400f);
        var make = Rigs[element];
        var warm = make(g, new Vector3(-50f, 0f, 0f));
        g.Run(0.1f);
        warm.Round();
        warm.Round();
        var fresh = make(g, new Vector3(50f, 0f, 0f));
        g.Run(1f); // the copy loads: its Start, and a shower's balls made one a frame

        // a cage is wired by authored calls: the copy's are looked up as it is made, not at its first call
        long first = Made(fresh.Round);
        long again = Made(warm.Round) + Made(fresh.Round);
        Assert.True(first == 0 && again == 0, $"{element}: {first} bytes at the copy's first event, {again} over two more rounds");
        Assert.Empty(g.Errors);
    }

    private static long Made(Action round)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        round();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
