using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.LevelElements.Switches;

/// <summary>The gift-like switch box ("level_mesh:gift_box") and its lid with a bow ("level_mesh:gift_lid"); colours in the vertex colours.</summary>
public static class SwitchBoxMesh
{
    private static readonly Color Paper = Color.FromBytes(120, 200, 255);
    private static readonly Color Ribbon = Color.FromBytes(255, 80, 130);
    private static readonly Color Dots = Color.FromBytes(255, 255, 255);

    /// <summary>A box 1.6 wide, 1.3 high and 1.6 deep standing on its origin, tied with a ribbon, white dots on its front.</summary>
    public static Mesh Build()
    {
        var box = MeshFactory.RoundedBox(new Vector3(1.6f, 1.3f, 1.6f), 0.08f, 2);
        var band = MeshFactory.Box(new Vector3(0.26f, 1.32f, 1.62f));
        var bandAcross = MeshFactory.Box(new Vector3(1.62f, 1.32f, 0.26f));
        var dot = MeshFactory.Sphere(0.07f, 10, 6);
        var parts = new List<MeshPart>
        {
            MeshPart.At(box, new Vector3(0f, 0.65f, 0f), Paper),
            MeshPart.At(band, new Vector3(0f, 0.65f, 0f), Ribbon),
            MeshPart.At(bandAcross, new Vector3(0f, 0.65f, 0f), Ribbon),
        };
        foreach (var (x, y) in new[] { (-0.5f, 0.3f), (-0.45f, 0.95f), (0.5f, 0.4f), (0.42f, 1.05f) })
            parts.Add(MeshPart.At(dot, new Vector3(x, y, -0.8f), Dots));
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>A lid 1.75 wide and 0.3 high sitting on its origin, with a two-loop bow on top.</summary>
    public static Mesh BuildLid()
    {
        var lid = MeshFactory.RoundedBox(new Vector3(1.75f, 0.3f, 1.75f), 0.08f, 2);
        var band = MeshFactory.Box(new Vector3(0.28f, 0.32f, 1.77f));
        var loop = MeshFactory.Torus(0.22f, 0.07f, 20, 8);
        return MeshFactory.Merge(
            MeshPart.At(lid, new Vector3(0f, 0.15f, 0f), Paper),
            MeshPart.At(band, new Vector3(0f, 0.15f, 0f), Ribbon),
            MeshPart.At(loop, new Vector3(-0.22f, 0.45f, 0f), new Vector3(90f, 0f, 30f), Vector3.One, Ribbon),
            MeshPart.At(loop, new Vector3(0.22f, 0.45f, 0f), new Vector3(90f, 0f, -30f), Vector3.One, Ribbon),
            MeshPart.At(MeshFactory.Sphere(0.1f, 12, 8), new Vector3(0f, 0.36f, 0f), Ribbon));
    }
}
