using System.Collections.Concurrent;
using System.Numerics;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.LevelArt;

/// <summary>
/// Meshes of the level elements, named in content as "element_mesh:NAME" ("coin", "checkpoint_flag").
/// Colours are in the vertex colours: draw them with a white material.
/// </summary>
public static class ElementMeshes
{
    public const string Kind = "element_mesh";

    public static readonly IReadOnlyList<string> Names = ["coin", "checkpoint_flag"];

    private static readonly ConcurrentDictionary<string, Mesh> Made = new(StringComparer.Ordinal);

    private static readonly Color Gold = Color.FromBytes(255, 200, 40);
    private static readonly Color GoldDeep = Color.FromBytes(232, 150, 20);
    private static readonly Color Pole = Color.FromBytes(250, 245, 235);
    private static readonly Color Pennant = Color.FromBytes(255, 90, 110);

    /// <summary>The mesh of <paramref name="name"/>, made once per process; null for an unknown name.</summary>
    [AssetKind(Kind)]
    public static Asset? Resolve(string name)
    {
        if (Made.TryGetValue(name, out var m)) return m;
        Mesh? made = name switch
        {
            "coin" => Coin(),
            "checkpoint_flag" => Flag(),
            _ => null,
        };
        if (made is null) return null;
        made.Name = name;
        return Made.GetOrAdd(name, made);
    }

    /// <summary>A gold coin 0.6 across standing upright (its faces along z), centred on its origin.</summary>
    private static Mesh Coin()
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

    /// <summary>A pole 2 high with a pennant at its top, standing on its origin.</summary>
    private static Mesh Flag()
    {
        var pole = MeshFactory.Cylinder(0.05f, 2f, 12);
        var cloth = MeshFactory.Box(new Vector3(0.7f, 0.45f, 0.04f));
        var knob = MeshFactory.Sphere(0.09f, 12, 8);
        return MeshFactory.Merge(
            MeshPart.At(pole, new Vector3(0f, 1f, 0f), Pole),
            MeshPart.At(cloth, new Vector3(0.38f, 1.72f, 0f), Pennant),
            MeshPart.At(knob, new Vector3(0f, 2.03f, 0f), Pole));
    }
}
