using System.Numerics;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using static Wobble.Engine.Rendering.MeshFactory;

namespace Wobble.Game.Skins.Art;

/// <summary>The wardrobe room's pieces, named in content as "wardrobe_mesh:NAME"; colours in the vertex colours.</summary>
public static class WardrobeMeshes
{
    public const string Kind = "wardrobe_mesh";

    public static readonly IReadOnlyList<string> Names = ["plinth", "plinth_locked", "floor", "wall", "rug", "shelf_board"];

    private static readonly AssetCache<Mesh> Made = new(Make);

    [AssetKind(Kind)]
    public static Mesh? Resolve(string name) => Made.Get(name);

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    private static Mesh? Make(string name) => name switch
    {
        // a little stand under a shelf card: a gold-rimmed wooden one for what is owned, grey stone for what is not
        "plinth" => Merge(
            MeshPart.At(Cylinder(0.36f, 0.12f, 28), new Vector3(0, 0.06f, 0), Hex("#b77a45")),
            MeshPart.At(Torus(0.36f, 0.025f, 28, 8), new Vector3(0, 0.12f, 0), Hex("#ffc21f"))),
        "plinth_locked" => Merge(
            MeshPart.At(Cylinder(0.36f, 0.12f, 28), new Vector3(0, 0.06f, 0), Hex("#8d8a99")),
            MeshPart.At(Torus(0.36f, 0.02f, 28, 8), new Vector3(0, 0.12f, 0), Hex("#6f6c7c"))),
        "floor" => Tinted(RoundedBox(new Vector3(40f, 1f, 16f), 0.3f, 3), Hex("#f7d9c4")),
        "wall" => Tinted(Box(new Vector3(40f, 20f, 0.5f)), Hex("#c9e6ff")),
        "rug" => Merge(
            MeshPart.At(Cylinder(1.25f, 0.06f, 40), Vector3.Zero, Hex("#ff9ec7")),
            MeshPart.At(Torus(1.22f, 0.07f, 40, 8), new Vector3(0, 0.03f, 0), Hex("#ffffff"))),
        "shelf_board" => Tinted(RoundedBox(new Vector3(1f, 1f, 1f), 0.04f, 2), Hex("#d69a62")),
        _ => null,
    };
}
