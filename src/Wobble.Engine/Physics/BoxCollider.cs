/*
 * Turns a box's size and centre into one simulation shape in its body's frame: the setters mark
 * the shape stale, CreateShapes makes it, and Resize spares a rebuild where only the scale
 * changed.
 */
using Wobble.Engine.Core;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wobble.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full extents) centred at <see cref="Center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 size = Vector3.One;
    [SerializeField] private Vector3 center;

    public Vector3 Size { get => size; set { size = value; MarkDirty(); } }
    public Vector3 Center { get => center; set { center = value; MarkDirty(); } }

    internal override bool Resize(List<RigidBodyShape> shapes, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Only a box at the body's origin takes a new size in place; an off-centre one sits in a
        // wrapper whose offset also depends on the scale.
        if (shapes is not [ColliderBoxShape box] || center != Vector3.Zero || !IsIdentity(position, rotation)) return false;
        box.Size = ScaledSize(scale);
        return true;
    }

    /// <summary>
    /// Size (2, 1, 0) at scale (-3, 1, 1) gives (6, 1, 0.001).
    /// </summary>
    private Vector3 ScaledSize(Vector3 scale) => Vector3.Max(Vector3.Abs(size * scale), new Vector3(MinExtent));

    internal override void CreateShapes(List<RigidBodyShape> output, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var s = ScaledSize(scale);
        var offset = position + Vector3.Transform(center * scale, rotation);
        output.Add(IsIdentity(offset, rotation)
            ? new ColliderBoxShape(this, s)
            : Placed(this, new BoxShape(s), offset, rotation));
    }
}
