using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.LevelElements.Coins;

/// <summary>The coin's mesh; colours are in the vertex colours. Named "level_mesh:coin" in content (see <see cref="LevelArt.LevelMeshes"/>).</summary>
public static class CoinMesh
{
    private static readonly Color Gold = Color.FromBytes(255, 200, 40);
    private static readonly Color GoldDeep = Color.FromBytes(232, 150, 20);

    /// <summary>A gold coin 0.6 across standing upright (its faces along z), centred on its origin.</summary>
    public static Mesh Build()
    {
        var disc = MeshFactory.Cylinder(0.26f, 0.08f, 28);
        var rim = MeshFactory.Torus(0.27f, 0.045f, 28, 10);
        var face = MeshFactory.Cylinder(0.15f, 0.1f, 20);
        var upright = new Vector3(90f, 0f, 0f);
        return MeshFactory.Merge(
            MeshPart.At(disc, Vector3.Zero, upright, Vector3.One, Gold),
            MeshPart.At(rim, Vector3.Zero, upright, Vector3.One, GoldDeep),
            MeshPart.At(face, Vector3.Zero, upright, Vector3.One, GoldDeep));
    }
}
