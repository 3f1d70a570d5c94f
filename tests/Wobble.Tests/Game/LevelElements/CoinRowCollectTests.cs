/*
 * Tests coin rows in two stages: that Instantiate carries collider and body settings over to a
 * copy, and that a whole row made from a template can be picked up. The second test loads Main,
 * gives the group a frame, then moves a tagged player onto each coin in turn. It builds on the
 * first, since a copy that lost its trigger flag or radius would not be touched in the same way.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rig;
using Wobble.Game.LevelElements.Coins;
using Wobble.Tests.Game.Flow;

namespace Wobble.Tests.Game.LevelElements;

/// <summary>
/// Coins a row copies from its template are collected like a placed coin. This needs copies of
/// colliders and bodies to keep their settings (trigger flag, sizes, mass, ...): the physics
/// components must carry them as serialized fields.
/// </summary>
public class CoinRowCollectTests
{
    [Fact]
    public void A_copied_collider_keeps_its_trigger_flag_and_size()
    {
        using var rt = new Runtime();
        var original = new GameObject("Coin");
        var sphere = original.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.35f;
        var box = original.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 3, 4);
        var body = original.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 2.5f;

        var copy = GameObject.Instantiate(original);

        Assert.True(copy.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.Equal(0.35f, copy.GetComponent<SphereCollider>()!.Radius);
        Assert.Equal(new Vector3(2, 3, 4), copy.GetComponent<BoxCollider>()!.Size);
        Assert.True(copy.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(2.5f, copy.GetComponent<Rigidbody>()!.Mass);
    }

    [Fact]
    public void Every_coin_of_a_row_is_collected_when_the_player_passes_it()
    {
        using var f = TestGame.WithMain().LoadMain();
        var template = new GameObject("Coin");
        var trigger = template.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.35f;
        template.AddComponent<ItemCollect>().autoStart = false;
        var group = new GameObject("Coins").AddComponent<ItemCollectGroup>();
        group.Transform.Position = new Vector3(100, 0, 0);
        var path = group.GameObject.AddComponent<BezierPath>();
        path.points = new List<Vector3> { new(0, 0, 0), new(2, 0, 0), new(4, 0, 0), new(6, 0, 0) };
        group.path = path;
        group.itemTemplate = template.GetComponent<ItemCollect>();
        group.itemCount = 4;
        // Path, template and count must be set before this frame, and the group's items are read
        // only after it.
        f.Rt.Step(TestGame.Frame);

        var player = new GameObject("Body") { Tag = "Player" };
        player.Transform.Position = new Vector3(95, 0, 0);
        player.AddComponent<Rigidbody>().IsKinematic = true;
        player.AddComponent<SphereCollider>().Radius = 0.3f;
        // ToArray takes a snapshot, so the walk does not depend on the list staying as it is while
        // coins are collected.
        foreach (var coin in group.items.ToArray())
        {
            player.Transform.Position = coin.Transform.Position;
            f.Run(0.1f);
        }

        // Collected coins stay in the list but are inactive. An empty list would pass this check
        // as well, so the coin count below also proves that the row was made.
        Assert.All(group.items, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Equal(4, f.Gc.CoinsLocal);
    }
}
