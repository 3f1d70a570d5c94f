using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.LevelElements.Movers;

/// <summary>The lift's platform ("level_mesh:lift_platform") and its guide post ("level_mesh:lift_post"); colours in the vertex colours.</summary>
public static class LiftMesh
{
    private static readonly Color Deck = Color.FromBytes(110, 200, 255);
    private static readonly Color Edge = Color.FromBytes(255, 255, 255);
    private static readonly Color Post = Color.FromBytes(200, 205, 225);
    private static readonly Color Band = Color.FromBytes(255, 110, 110);

    /// <summary>A platform 2.4 long, 0.3 thick, 2 deep with a white lip; origin at the middle of its top face.</summary>
    public static Mesh Build()
    {
        var deck = MeshFactory.RoundedBox(new Vector3(2.4f, 0.3f, 2f), 0.08f, 2);
        var lip = MeshFactory.RoundedBox(new Vector3(2.5f, 0.08f, 2.1f), 0.04f, 1);
        return MeshFactory.Merge(
            MeshPart.At(deck, new Vector3(0f, -0.15f, 0f), Deck),
            MeshPart.At(lip, new Vector3(0f, -0.04f, 0f), Edge));
    }

    /// <summary>A post 0.3 across and 6 high standing on its origin, banded red every unit.</summary>
    public static Mesh BuildPost()
    {
        var parts = new List<MeshPart> { MeshPart.At(MeshFactory.Cylinder(0.15f, 6f, 16), new Vector3(0f, 3f, 0f), Post) };
        var band = MeshFactory.Cylinder(0.17f, 0.12f, 16);
        for (int i = 1; i < 6; i++) parts.Add(MeshPart.At(band, new Vector3(0f, i, 0f), Band));
        return MeshFactory.Merge(parts.ToArray());
    }
}
