using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.LevelElements.Movers;

/// <summary>
/// The glowing push pad ("level_mesh:force_pad") and its arrows ("level_mesh:force_pad_arrows",
/// drawn unlit so they glow); colours are in the vertex colours.
/// </summary>
public static class ForcePlatformMesh
{
    private static readonly Color Base = Color.FromBytes(60, 70, 110);
    private static readonly Color Border = Color.FromBytes(255, 190, 60);
    private static readonly Color Glow = Color.FromBytes(120, 255, 200);

    /// <summary>A pad 2 long, 0.16 thick, 1.8 deep; origin at the middle of its top face.</summary>
    public static Mesh Build()
    {
        var slab = MeshFactory.RoundedBox(new Vector3(2f, 0.16f, 1.8f), 0.06f, 2);
        var lip = MeshFactory.RoundedBox(new Vector3(2.06f, 0.06f, 1.86f), 0.03f, 1);
        return MeshFactory.Merge(
            MeshPart.At(lip, new Vector3(0f, -0.14f, 0f), Border),
            MeshPart.At(slab, new Vector3(0f, -0.08f, 0f), Base));
    }

    /// <summary>Three flat chevrons pointing along +z (the direction's forward), lying on y = 0.</summary>
    public static Mesh BuildArrows()
    {
        Vector2[] chevron = [new(-0.35f, -0.12f), new(0f, 0.18f), new(0.35f, -0.12f), new(0.35f, 0.04f), new(0f, 0.34f), new(-0.35f, 0.04f)];
        var flat = MeshFactory.Extrude(chevron, 0.03f);
        var parts = new MeshPart[3];
        for (int i = 0; i < 3; i++)
            parts[i] = MeshPart.At(flat, new Vector3(0f, 0.02f, -0.55f + i * 0.45f), new Vector3(90f, 0f, 0f), Vector3.One, Glow);
        return MeshFactory.Merge(parts);
    }
}
