/*
 * Checks ray casts, sphere casts, overlap tests and the placement of colliders through the static
 * physics calls, imported here as PhysicsApi. Several tests share Course, a row of objects along x
 * whose near faces give the expected distances; the others build a small scene of their own. The
 * calls take no world argument, so the scene has to exist before a query. Queries also run before
 * any step, so new colliders must be findable as soon as they are added.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using PhysicsApi = Wobble.Engine.Physics.Physics;

namespace Wobble.Tests.Engine.Physics;

public class QueryTests
{
    /// <summary>
    /// A layer number, not a mask: 1 &lt;&lt; Hidden selects this layer alone, and ~(1 &lt;&lt;
    /// Hidden) selects the others.
    /// </summary>
    private const int Hidden = 11;

    /// <summary>Ground at y = 0; a wall on layer 11 at x = 5; a trigger at x = 3; a ball at x = 8.</summary>
    private static TestGame Course()
    {
        var s = new TestGame();
        s.Ground();
        // Seen from x = 0 along the line y = 1, the near faces lie at 2.5 for the zone, 4.5 for
        // the wall and 7.5 for the ball.
        var wall = new GameObject("Wall") { Layer = Hidden };
        wall.Transform.Position = new Vector3(5, 1, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 2);
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(3, 1, 0);
        var z = zone.AddComponent<BoxCollider>();
        z.Size = new Vector3(1, 2, 2);
        z.IsTrigger = true;
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(8, 1, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        return s;
    }

    /// <summary>
    /// The rows peel the course apart. With triggers counted, the zone at 2.5 is nearest; without
    /// them, the wall at 4.5; without layer 11 as well, the ball at 7.5. Nothing is on layer 12, so
    /// the last row expects a miss. The first row expects UseGlobal to skip the trigger.
    /// </summary>
    [Theory]
    [InlineData(PhysicsApi.AllLayers, QueryTriggerInteraction.UseGlobal, "Wall", 4.5f)]
    [InlineData(PhysicsApi.AllLayers, QueryTriggerInteraction.Collide, "Zone", 2.5f)]
    [InlineData(~(1 << Hidden), QueryTriggerInteraction.Ignore, "Ball", 7.5f)]
    [InlineData(1 << Hidden, QueryTriggerInteraction.Ignore, "Wall", 4.5f)]
    [InlineData(1 << 12, QueryTriggerInteraction.Collide, null, 0f)]
    public void RayAndSphereCastHonourMasksAndTriggers(int mask, QueryTriggerInteraction triggers, string? expected, float distance)
    {
        using var s = Course();
        bool ray = PhysicsApi.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var hit, 20f, mask, triggers);
        Assert.Equal(expected is not null, ray);
        Assert.Equal(expected, hit.Collider?.Name);
        if (ray)
        {
            Assert.Equal(distance, hit.Distance, 3);
            Assert.Equal(-1f, hit.Normal.X, 3);
            Assert.Equal(distance, hit.Point.X, 3);
        }
        bool sweep = PhysicsApi.SphereCast(new Vector3(0, 1, 0), 0.25f, Vector3.UnitX, out var sweepHit, 20f, mask, triggers);
        Assert.Equal(expected, sweep ? sweepHit.Collider?.Name : null);
        // The sweep distance is the travel of the sphere's centre, which stops one radius short of
        // the face: 4.5 becomes 4.25 for the wall.
        if (sweep) Assert.Equal(distance - 0.25f, sweepHit.Distance, 2);
    }

    [Fact]
    public void RayStopsAtMaxDistanceAndSkipsWhatContainsItsOrigin()
    {
        using var s = Course();
        // The wall begins at 4.5, just out of reach. The zone at 2.5 is within reach, so the miss
        // also shows that triggers are skipped by default here.
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, 4f, PhysicsApi.AllLayers));
        // starting inside the wall: the ball beyond it is the first hit
        Assert.True(PhysicsApi.Raycast(new Vector3(5, 1, 0), Vector3.UnitX, out var hit, 20f, PhysicsApi.AllLayers));
        Assert.Equal("Ball", hit.Collider!.Name);
        // straight down onto the ground
        Assert.True(PhysicsApi.Raycast(new Vector3(1, 3, 0), -Vector3.UnitY, out var down, 5f));
        Assert.Equal("Ground", down.Collider!.Name);
        Assert.Equal(3f, down.Distance, 3);
        Assert.Equal(1f, down.Normal.Y, 3);
    }

    [Fact]
    public void SphereCastIgnoresAColliderItStartsInside()
    {
        using var s = new TestGame();
        var head = new GameObject("Head");
        head.Transform.Position = new Vector3(0, 1, 0);
        head.AddComponent<SphereCollider>().Radius = 0.5f;
        var above = new GameObject("Above");
        above.Transform.Position = new Vector3(0, 2.5f, 0);
        above.AddComponent<SphereCollider>().Radius = 0.5f;
        Assert.True(PhysicsApi.SphereCast(new Vector3(0, 1, 0), 0.5f, Vector3.UnitY, out var hit, 3f));
        Assert.Equal("Above", hit.Collider!.Name);
        // The centres start 1.5 apart and two spheres of radius 0.5 touch at 1, which leaves 0.5
        // to travel.
        Assert.Equal(0.5f, hit.Distance, 2);
        Assert.True(hit.Normal.Y < -0.9f);
        // nothing else in reach: the one it starts in is no hit
        Assert.False(PhysicsApi.SphereCast(new Vector3(0, 1, 0), 0.5f, -Vector3.UnitY, out _, 3f));
    }

    [Theory]
    [InlineData(PhysicsApi.AllLayers, QueryTriggerInteraction.UseGlobal, "Ground Wall")]
    [InlineData(PhysicsApi.AllLayers, QueryTriggerInteraction.Collide, "Ground Wall Zone")]
    [InlineData(~(1 << Hidden), QueryTriggerInteraction.Collide, "Ground Zone")]
    [InlineData(1 << Hidden, QueryTriggerInteraction.Ignore, "Wall")]
    public void OverlapSphereFindsEveryTouchingColliderOnce(int mask, QueryTriggerInteraction triggers, string expected)
    {
        using var s = Course();
        // The ground, the near face of the wall and the far face of the zone are each 0.5 from
        // this centre, inside the radius of 1.2. The ball is well outside it.
        var found = PhysicsApi.OverlapSphere(new Vector3(4, 0.5f, 0), 1.2f, mask, triggers);
        Assert.Equal(expected, string.Join(" ", found.Select(c => c.Name).Order()));
        var buffer = new Collider[1];
        // With room for one collider the count is 1 even in the rows where two or three overlap:
        // it is the number written, not the number found.
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(new Vector3(4, 0.5f, 0), 1.2f, buffer, mask, triggers));
        Assert.False(PhysicsApi.CheckSphere(new Vector3(0, 5, 0), 0.5f));
    }

    [Fact]
    public void CollidersScaleWithTheirTransform()
    {
        using var s = new TestGame();
        var parent = new GameObject("Parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        child.AddComponent<SphereCollider>().Radius = 0.5f; // world radius 1
        Assert.True(PhysicsApi.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal(4f, hit.Distance, 2);
        parent.Transform.LocalScale = Vector3.One;
        // One step runs between the scale change and the next query. The world radius drops from 1
        // to 0.5, which moves the near side from 4 to 4.5 units away.
        s.RunFixed(0.02f);
        Assert.True(PhysicsApi.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out hit));
        Assert.Equal(4.5f, hit.Distance, 2);
    }

    [Fact]
    public void CompoundBodyCollidersSitWhereTheirObjectsAre()
    {
        using var s = new TestGame();
        var root = new GameObject("Cart");
        root.Transform.Position = new Vector3(0, 5, 0);
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var wheel = new GameObject("Wheel");
        wheel.Transform.SetParent(root.Transform, false);
        wheel.Transform.LocalPosition = new Vector3(2, 0, 0); // local x is world −z after the turn
        wheel.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        // The turn puts the wheel at z = -2 with its near face at -2.5, so a ray from z = -10
        // travels 7.5.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 5, -10), Vector3.UnitZ, out var hit));
        Assert.Equal("Wheel", hit.Collider!.Name);
        Assert.Same(rb, hit.Rigidbody);
        Assert.Equal(7.5f, hit.Distance, 2);
    }

    [Fact]
    public void MeshColliderIsHitFromItsOutside()
    {
        using var s = new TestGame();
        // a floor quad facing up, wound as this engine's meshes are
        var mesh = new Mesh
        {
            Vertices = [new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            Indices = [0, 1, 2, 0, 2, 3],
        };
        var floor = new GameObject("Floor");
        floor.AddComponent<MeshCollider>().Mesh = mesh;
        // The first two edges of triangle 0, 1, 2 have a cross product pointing down, yet the ray
        // from above must hit and report an upward normal. The outside is therefore the side from
        // which the corners run clockwise.
        Assert.True(PhysicsApi.Raycast(new Vector3(1, 2, 0.5f), -Vector3.UnitY, out var hit));
        Assert.Equal(2f, hit.Distance, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
        // The ball comes down on the diagonal where the two triangles meet, so the shared edge has
        // to hold it.
        var ball = s.Sphere(new Vector3(0, 2, 0));
        s.RunFixed(2f);
        Assert.InRange(ball.Position.Y, 0.42f, 0.55f);
    }
}
