/*
 * Tests death, trigger and checkpoint zones, coins and coin rows in the main scene of a TestGame.
 * Most build a zone in code far from the others and move a kinematic probe into it, then run the
 * game briefly so that physics reports the entry. The outcome is read from the zone, the game
 * controller or the stored preferences. The coin row needs no probe: it is stepped and its layout
 * and timing are read.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rig;
using Wobble.Game.LevelElements.Basics;
using Wobble.Game.LevelElements.Coins;
using Wobble.Tests.Game.Flow;

namespace Wobble.Tests.Game.LevelElements;

public class ZoneAndCoinTests
{
    /// <summary>A kinematic probe collider that is moved into a zone by physics, named and tagged as a hamster part.</summary>
    private static Collider Probe(string name, string tag, Vector3 at)
    {
        // Being kinematic, the probe stays where a test puts it, and later moves are made by
        // setting the body's Position.
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        go.AddComponent<SphereCollider>().Radius = 0.2f;
        return go.GetComponent<Collider>()!;
    }

    private static T Zone<T>(Vector3 at) where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.Position = at;
        // The collider is in place and marked as a trigger before the behaviour is added. The box
        // reaches 0.5 from its centre and the probe 0.2, so a probe 5 units above is well outside.
        var box = go.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        box.IsTrigger = true;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Name and tag must both match: the second row has the right tag with the wrong name, the
    /// third the reverse.
    /// </summary>
    [Theory]
    [InlineData("Spine_1", "BodyPart", true)]
    [InlineData("Head", "BodyPart", false)]
    [InlineData("Spine_1", "Player", false)]
    public void A_death_zone_takes_only_the_first_spine_and_respawns_at_its_point(string name, string tag, bool dies)
    {
        using var f = TestGame.WithMain().LoadMain();
        f.Play();
        var zone = Zone<DeathZone>(new Vector3(20, 0, 0));
        zone.checkPoint = new GameObject("Respawn").Transform;
        zone.checkPoint.Position = new Vector3(15, 1, 0);
        var lost = f.Hamster;
        Probe(name, tag, new Vector3(20, 0, 0));
        // Long enough for the entry to set proceeded, but the loss itself is counted only later.
        f.Run(0.1f);
        Assert.Equal(dies, zone.proceeded);
        f.Run(1.0f); // declared 1 s after the entry
        Assert.Equal(dies ? 1 : 0, f.Gc.loseCountInLevel);
        f.Run(2.5f);
        if (!dies) return;
        Assert.NotSame(lost, f.Hamster);
        Assert.Equal(new Vector3(15, 1, 0), f.Hamster.Transform.Position);
        Assert.False(zone.proceeded); // restored for the next hamster
    }

    [Fact]
    public void Only_the_last_registered_element_is_restored()
    {
        using var f = TestGame.WithMain().LoadMain();
        f.Play();
        var first = Zone<DeathZone>(new Vector3(30, 0, 0));
        first.checkPoint = new GameObject("A").Transform;
        // Set by hand on both zones, as if each had been entered, so that a restore shows as the
        // flag going back to false.
        first.proceeded = true;
        var second = Zone<DeathZone>(new Vector3(40, 0, 0));
        second.checkPoint = new GameObject("B").Transform;
        second.checkPoint.Position = new Vector3(3, 0, 0);
        second.proceeded = true;
        f.Gc.obstacleToRestore = first;
        // Replaces the first registration. The hamster must then appear at B's (3, 0, 0), and the
        // first zone keeps its flag.
        f.Gc.obstacleToRestore = second;
        f.Gc.LoseGame(2f);
        f.Run(2.6f);
        Assert.True(first.proceeded);
        Assert.False(second.proceeded);
        Assert.Equal(new Vector3(3, 0, 0), f.Hamster.Transform.Position);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 3)]
    public void A_trigger_zone_fires_on_tagged_entries_once_or_every_time(bool once, int fired)
    {
        using var f = TestGame.WithMain().LoadMain();
        var zone = Zone<TriggerZone>(new Vector3(50, 0, 0));
        zone.tag = "Player";
        zone.once = once;
        int count = 0;
        zone.OnTrigEnter.AddListener(() => count++);
        var probe = Probe("p", "Player", new Vector3(50, 5, 0));
        // Sits inside the zone throughout with the wrong tag. If it counted, the repeating case
        // would give 4 instead of 3.
        Probe("ball", "Untagged", new Vector3(50, 0, 0));
        for (int i = 0; i < 3; i++)
        {
            probe.AttachedRigidbody!.Position = new Vector3(50, 0, 0);
            f.Run(0.1f);
            // The probe has to leave each time, because the zone fires on entering and not on
            // staying inside.
            probe.AttachedRigidbody!.Position = new Vector3(50, 5, 0);
            f.Run(0.1f);
        }
        Assert.Equal(fired, count);
    }

    [Fact]
    public void A_checkpoint_zone_sets_the_checkpoint_only_while_enabled()
    {
        using var f = TestGame.WithMain().LoadMain();
        var zone = Zone<CheckpointZone>(new Vector3(60, 0, 0));
        zone.direction = -1;
        zone.Enabled = false;
        var probe = Probe("p", "Player", new Vector3(60, 0, 0));
        f.Run(0.1f);
        Assert.Equal(Vector3.Zero, f.Gc.CheckPoint.position);
        // Taken out and brought back, so that the enabled zone gets an entry of its own.
        probe.AttachedRigidbody!.Position = new Vector3(60, 5, 0);
        f.Run(0.1f);
        zone.Enabled = true;
        // Set before the entry, because reaching the checkpoint also stores the current coin
        // count, which is checked at the end.
        f.Gc.CoinsLocal = 6;
        probe.AttachedRigidbody!.Position = new Vector3(60, 0, 0);
        f.Run(0.1f);
        Assert.Equal(new Vector3(60, 0, 0), f.Gc.CheckPoint.position);
        Assert.Equal(-1, f.Gc.CheckPoint.direction);
        Assert.Equal(6, Wobble.Engine.Storage.Prefs.GetInt("Coins.Local"));
    }

    [Fact]
    public void A_coin_row_lays_coins_along_its_path_and_ripples_their_start()
    {
        using var f = TestGame.WithMain().LoadMain();
        var template = new GameObject("Coin");
        template.AddComponent<SphereCollider>().IsTrigger = true;
        var coin = template.AddComponent<ItemCollect>();
        coin.autoStart = false;
        var group = new GameObject("Coins").AddComponent<ItemCollectGroup>();
        group.Transform.Position = new Vector3(100, 0, 0);
        var path = group.GameObject.AddComponent<BezierPath>();
        // The control points are evenly spaced on a straight line, so equal steps along the curve
        // are equal distances: five coins over 12 units stand at x 100, 103, 106, 109 and 112.
        path.points = new List<Vector3> { new(0, 0, 0), new(4, 0, 0), new(8, 0, 0), new(12, 0, 0) };
        group.path = path;
        group.itemTemplate = coin;
        group.itemCount = 5;
        group.stepDelay = 0.1f;
        f.Rt.Step(TestGame.Frame);

        Assert.False(template.ActiveSelf);
        Assert.Equal(5, group.items.Count);
        for (int i = 0; i < 5; i++)
            Assert.Equal(100f + 3f * i, group.items[i].Transform.Position.X, 3);
        Assert.Equal(coin.floatDistance, group.items[0].Transform.Position.Y, 3);
        f.Rt.Step(TestGame.Frame);
        Assert.True(group.items[0].floating);
        // At 0.1 s per coin the last of the five starts 0.4 s after the first, so it must still be
        // waiting here.
        f.Run(0.33f);
        Assert.False(group.items[4].floating);

    }

    [Fact]
    public void A_coin_is_collected_by_whatever_enters_it_and_only_once()
    {
        using var f = TestGame.WithMain().LoadMain();
        var coin = Zone<ItemCollect>(new Vector3(70, 0, 0));
        f.Rt.Step(TestGame.Frame);
        Probe("ball", "Untagged", coin.Transform.Position);
        f.Run(0.2f);
        Assert.False(coin.GameObject.ActiveSelf);
        Assert.Equal(1, f.Gc.CoinsLocal);
        // The probe is still in the coin's place, so a second collection would show as a count of
        // 2.
        f.Run(0.2f);
        Assert.Equal(1, f.Gc.CoinsLocal);
    }
}
