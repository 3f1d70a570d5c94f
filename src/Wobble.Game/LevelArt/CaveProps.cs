using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.LevelArt;

/// <summary>Props for caves. White in the vertex colours: a level tints them with an unlit material so they glow.</summary>
internal static class CaveProps
{
    /// <summary>A cluster of six-sided crystals leaning out of one root, about 1.6 tall, standing on its origin.</summary>
    internal static Mesh CrystalCluster()
    {
        // (where it stands, its lean in degrees, its radius, the height of its shaft)
        (Vector3 At, Vector3 Lean, float R, float H)[] shafts =
        [
            (new(0f, 0f, 0f), new(0, 10, 4), 0.2f, 1.1f),
            (new(0.22f, 0f, 0.05f), new(8, 40, -28), 0.14f, 0.7f),
            (new(-0.2f, 0f, -0.06f), new(-6, 0, 30), 0.15f, 0.8f),
            (new(0.05f, 0f, -0.2f), new(-30, 20, -8), 0.11f, 0.5f),
        ];
        var parts = new List<MeshPart>();
        var tint = new Color(0.92f, 0.96f, 1f);
        foreach (var (at, lean, r, h) in shafts)
        {
            var turn = Matrix4x4.CreateFromQuaternion(EulerMath.FromEulerDegrees(lean)) * Matrix4x4.CreateTranslation(at);
            parts.Add(new MeshPart(MeshFactory.Cylinder(r, h, 6), Matrix4x4.CreateTranslation(0, h * 0.5f, 0) * turn, tint));
            parts.Add(new MeshPart(MeshFactory.Cone(r, r * 1.8f, 6), Matrix4x4.CreateTranslation(0, h, 0) * turn, Color.White));
        }
        return MeshFactory.Merge(parts.ToArray());
    }
}
