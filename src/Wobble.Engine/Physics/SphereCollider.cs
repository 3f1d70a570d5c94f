using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wobble.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> at <see cref="Center"/>; the radius scales with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;
    private Vector3 center;

    public float Radius { get => radius; set { radius = value; MarkDirty(); } }
    public Vector3 Center { get => center; set { center = value; MarkDirty(); } }

    internal override void CreateShapes(List<RigidBodyShape> output, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        float r = MathF.Max(MathF.Abs(radius) * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z), MinExtent);
        var offset = position + Vector3.Transform(center * scale, rotation);
        // a sphere looks the same turned, so only the offset matters
        output.Add(offset.LengthSquared() < 1e-12f
            ? new ColliderSphereShape(this, r)
            : Placed(this, new SphereShape(r), offset, Quaternion.Identity));
    }
}
