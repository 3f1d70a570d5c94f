using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Rendering;

/// <summary>One piece of a merged mesh: a mesh placed by <see cref="Transform"/>, tinted by <see cref="Color"/> (multiplied with its vertex colours).</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color Color)
{
    public MeshPart(Mesh mesh) : this(mesh, Matrix4x4.Identity, Color.White) { }

    /// <summary>A piece placed at <paramref name="position"/>, turned by <paramref name="eulerDegrees"/> and scaled.</summary>
    public static MeshPart At(Mesh mesh, Vector3 position, Vector3 eulerDegrees, Vector3 scale, Color color) =>
        new(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(EulerMath.FromEulerDegrees(eulerDegrees)) * Matrix4x4.CreateTranslation(position), color);

    public static MeshPart At(Mesh mesh, Vector3 position, Color color) => new(mesh, Matrix4x4.CreateTranslation(position), color);
}
