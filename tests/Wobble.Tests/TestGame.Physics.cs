/*
 * Builds ready-made colliders for tests, each on a fresh GameObject. Ground returns just a
 * collider and adds no Rigidbody, while Box and Sphere add their collider first, then a Rigidbody,
 * which they return for the test to drive.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;

namespace Wobble.Tests;

// bodies for physics tests: a ground slab, boxes and balls
internal sealed partial class TestGame
{
    public PhysicsWorld World => Rt.GetSystem<PhysicsWorld>();

    public BoxCollider Ground(float y = 0f, float size = 40f, PhysicMaterial? material = null)
    {
        var go = new GameObject("Ground");
        // The slab is 1 unit thick, so its centre sits half a unit below y: with y = 0 it spans -1
        // to 0 and its top is at y.
        go.Transform.Position = new Vector3(0, y - 0.5f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        box.Material = material;
        return box;
    }

    public Rigidbody Box(Vector3 position, Vector3? size = null, float mass = 1f, string name = "Box")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public Rigidbody Sphere(Vector3 position, float radius = 0.5f, float mass = 1f, string name = "Ball")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }
}
