using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wobble.Engine.Physics;

/// <summary>
/// A capsule of total <see cref="Height"/> (caps included) and <see cref="Radius"/> along the local
/// axis <see cref="Direction"/> (0 = x, 1 = y, 2 = z), centred at <see cref="Center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;
    private Vector3 center;

    public float Radius { get => radius; set { radius = value; MarkDirty(); } }
    public float Height { get => height; set { height = value; MarkDirty(); } }

    /// <summary>The local axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "a capsule's direction is 0 (x), 1 (y) or 2 (z)");
            direction = value;
            MarkDirty();
        }
    }

    public Vector3 Center { get => center; set { center = value; MarkDirty(); } }

    internal override void CreateShapes(List<RigidBodyShape> output, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float axisScale = direction switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        float radiusScale = direction switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = MathF.Max(MathF.Abs(radius) * radiusScale, MinExtent);
        float length = MathF.Max(MathF.Abs(height) * axisScale - 2f * r, 0f);
        // the simulation's capsule runs along y; turn it onto the chosen axis
        var axisTurn = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        var turn = Quaternion.Normalize(rotation * axisTurn);
        var offset = position + Vector3.Transform(center * scale, rotation);
        output.Add(IsIdentity(offset, turn)
            ? new ColliderCapsuleShape(this, r, length)
            : Placed(this, new CapsuleShape(r, length), offset, turn));
    }
}
