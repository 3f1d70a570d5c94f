using Wobble.Engine.Core;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wobble.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> at <see cref="Center"/>; the radius scales with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private float radius = 0.5f;
    [SerializeField] private Vector3 center;

    public float Radius { get => radius; set { radius = value; MarkDirty(); } }
    public Vector3 Center { get => center; set { center = value; MarkDirty(); } }

    internal override bool Resize(List<RigidBodyShape> shapes, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // a sphere at the body's origin (a shower ball) takes its new size in place
        if (shapes is not [ColliderSphereShape sphere] || center != Vector3.Zero || position.LengthSquared() >= 1e-12f) return false;
        sphere.Radius = ScaledRadius(scale);
        return true;
    }

    private float ScaledRadius(Vector3 scale) => MathF.Max(MathF.Abs(radius) * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z), MinExtent);

    internal override void CreateShapes(List<RigidBodyShape> output, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        float r = ScaledRadius(scale);
        var offset = position + Vector3.Transform(center * scale, rotation);
        // a sphere looks the same turned, so only the offset matters
        output.Add(offset.LengthSquared() < 1e-12f
            ? new ColliderSphereShape(this, r)
            : Placed(this, new SphereShape(r), offset, Quaternion.Identity));
    }
}
