using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using static Wobble.Game.LevelArt.LevelPalette;

namespace Wobble.Game.LevelArt;

/// <summary>
/// The orchard chapter's props: apple trees in leaf and in autumn, hay bales, apple crates,
/// beehives, pumpkins and a barn for the back of the farmyard. Like the other props they carry
/// their colours in the vertex colours, stand on their origin and show their face to the camera
/// (−z); listed by name in <see cref="LevelMeshes"/>.
/// </summary>
internal static class OrchardProps
{
    internal static readonly Color AppleRed = Hex("#e8413a");
    internal static readonly Color AppleGold = Hex("#f4c53c");
    internal static readonly Color Straw = Hex("#f0cf6a");
    internal static readonly Color StrawDark = Hex("#c9a243");

    /// <summary>A wide-crowned fruit tree about 3.8 tall, apples hung on the side facing the course.</summary>
    internal static Mesh AppleTree(Color leaf, Color leafDark, Color apple)
    {
        var crown = MeshFactory.Sphere(0.5f, 16, 12);
        var fruit = MeshFactory.Sphere(0.5f, 10, 8);
        var parts = new List<MeshPart>
        {
            MeshPart.At(MeshFactory.Cylinder(0.2f, 1.9f, 12), new Vector3(0, 0.95f, 0), Bark),
            // two boughs forking out under the crown
            MeshPart.At(MeshFactory.Cylinder(0.09f, 1.1f, 8), new Vector3(-0.35f, 1.95f, 0), new Vector3(0, 0, 35), Vector3.One, Bark),
            MeshPart.At(MeshFactory.Cylinder(0.09f, 1.1f, 8), new Vector3(0.35f, 1.95f, 0), new Vector3(0, 0, -35), Vector3.One, Bark),
            MeshPart.At(crown, new Vector3(0, 2.75f, 0), Vector3.Zero, new Vector3(2.9f, 1.9f, 2.2f), leaf),
            MeshPart.At(crown, new Vector3(-1.0f, 2.4f, -0.2f), Vector3.Zero, new Vector3(1.5f, 1.3f, 1.4f), leafDark),
            MeshPart.At(crown, new Vector3(1.05f, 2.45f, -0.15f), Vector3.Zero, new Vector3(1.5f, 1.3f, 1.4f), leafDark),
        };
        // apples on the front of the crown, a few hanging low under it
        (float x, float y)[] at = [(-0.9f, 2.2f), (-0.3f, 2.9f), (0.4f, 2.3f), (0.9f, 2.85f), (-0.5f, 1.9f), (1.2f, 2.0f), (0.05f, 3.3f)];
        foreach (var (x, y) in at)
        {
            float r = 0.5f * MathF.Sqrt(MathF.Max(0f, 1f - (x * x) / (1.6f * 1.6f) - ((y - 2.6f) * (y - 2.6f)) / (1.1f * 1.1f)));
            float z = -MathF.Max(0.55f, r * 2.1f);
            parts.Add(MeshPart.At(fruit, new Vector3(x, y, z), Vector3.Zero, new Vector3(0.24f, 0.22f, 0.24f), apple));
        }
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>A round hay bale lying on its side, 1.2 across and 1.4 long, two twine bands.</summary>
    internal static Mesh HayBale()
    {
        var roll = MeshFactory.Cylinder(0.6f, 1.4f, 20);
        var band = MeshFactory.Cylinder(0.615f, 0.06f, 20);
        var side = new Vector3(90, 0, 0);
        return MeshFactory.Merge(
            MeshPart.At(roll, new Vector3(0, 0.6f, 0), side, Vector3.One, Straw),
            MeshPart.At(MeshFactory.Cylinder(0.45f, 1.42f, 16), new Vector3(0, 0.6f, 0), side, Vector3.One, StrawDark),
            MeshPart.At(band, new Vector3(0, 0.6f, -0.35f), side, Vector3.One, Hex("#b5523a")),
            MeshPart.At(band, new Vector3(0, 0.6f, 0.35f), side, Vector3.One, Hex("#b5523a")));
    }

    /// <summary>A slatted wooden crate 1 wide, 0.6 high, heaped with apples.</summary>
    internal static Mesh AppleCrate()
    {
        var slat = MeshFactory.RoundedBox(new Vector3(1f, 0.16f, 0.7f), 0.03f);
        var fruit = MeshFactory.Sphere(0.5f, 10, 8);
        var parts = new List<MeshPart>();
        for (int i = 0; i < 3; i++) parts.Add(MeshPart.At(slat, new Vector3(0, 0.1f + i * 0.2f, 0), i % 2 == 0 ? Wood : WoodDark));
        (float x, float z, bool gold)[] heap = [(-0.3f, -0.15f, false), (0f, -0.18f, true), (0.3f, -0.12f, false), (-0.15f, 0.15f, false), (0.18f, 0.12f, true)];
        foreach (var (x, z, gold) in heap)
            parts.Add(MeshPart.At(fruit, new Vector3(x, 0.74f, z), Vector3.Zero, new Vector3(0.28f, 0.26f, 0.28f), gold ? AppleGold : AppleRed));
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>A straw skep hive 0.9 tall on a little stand, its door at the front.</summary>
    internal static Mesh Beehive()
    {
        Vector2[] profile = [new(0f, 0f), new(0.42f, 0f), new(0.45f, 0.2f), new(0.42f, 0.45f), new(0.33f, 0.65f), new(0.18f, 0.8f), new(0f, 0.86f)];
        var parts = new List<MeshPart>
        {
            MeshPart.At(MeshFactory.Lathe(profile, 18), new Vector3(0, 0.2f, 0), Straw),
            MeshPart.At(MeshFactory.Box(new Vector3(0.9f, 0.2f, 0.9f)), new Vector3(0, 0.1f, 0), WoodDark),
            MeshPart.At(MeshFactory.Sphere(0.5f, 8, 6), new Vector3(0, 0.32f, -0.4f), Vector3.Zero, new Vector3(0.18f, 0.14f, 0.08f), Hex("#4a3520")),
        };
        // the coils of straw as darker rings
        (float y, float r)[] coils = [(0.3f, 0.45f), (0.48f, 0.435f), (0.65f, 0.375f), (0.82f, 0.27f)];
        foreach (var (y, r) in coils)
            parts.Add(MeshPart.At(MeshFactory.Torus(r, 0.05f, 18, 6), new Vector3(0, y, 0), Hex("#a8802c")));
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>A ribbed pumpkin 0.8 across with a curled stem.</summary>
    internal static Mesh Pumpkin()
    {
        var lobe = MeshFactory.Sphere(0.5f, 12, 10);
        var orange = Hex("#f08a24");
        var parts = new List<MeshPart>();
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            parts.Add(MeshPart.At(lobe, new Vector3(MathF.Cos(a) * 0.17f, 0.3f, MathF.Sin(a) * 0.17f), new Vector3(0, -a * 180f / MathF.PI, 0), new Vector3(0.45f, 0.6f, 0.55f), i % 2 == 0 ? orange : Hex("#e07418")));
        }
        parts.Add(MeshPart.At(MeshFactory.Cylinder(0.05f, 0.22f, 8), new Vector3(0.02f, 0.66f, 0), new Vector3(0, 0, -15), Vector3.One, Stem));
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>A red barn 6 wide, 5.2 to the ridge and 4 deep, white-trimmed doors and a hay loft window.</summary>
    internal static Mesh Barn()
    {
        var red = Hex("#b8342c");
        var trim = Hex("#fff6ea");
        Vector2[] gable = [new(-3f, 0f), new(3f, 0f), new(3f, 3.2f), new(0f, 5.2f), new(-3f, 3.2f)];
        Vector2[] roofLeft = [new(-3.3f, 3.05f), new(0f, 5.25f), new(0f, 5.5f), new(-3.3f, 3.3f)];
        Vector2[] roofRight = [new(3.3f, 3.05f), new(3.3f, 3.3f), new(0f, 5.5f), new(0f, 5.25f)];
        var roof = Hex("#5a4a52");
        var door = MeshFactory.Box(new Vector3(1f, 1f, 0.06f));
        return MeshFactory.Merge(
            MeshPart.At(MeshFactory.Extrude(gable, 4f), Vector3.Zero, red),
            MeshPart.At(MeshFactory.Extrude(roofLeft, 4.4f), Vector3.Zero, roof),
            MeshPart.At(MeshFactory.Extrude(roofRight, 4.4f), Vector3.Zero, roof),
            // the doors: white frame, red leaves, the white cross
            MeshPart.At(door, new Vector3(0, 1.3f, -2.02f), Vector3.Zero, new Vector3(2.6f, 2.6f, 1f), trim),
            MeshPart.At(door, new Vector3(-0.62f, 1.25f, -2.05f), Vector3.Zero, new Vector3(1.1f, 2.3f, 1f), Hex("#9e2a24")),
            MeshPart.At(door, new Vector3(0.62f, 1.25f, -2.05f), Vector3.Zero, new Vector3(1.1f, 2.3f, 1f), Hex("#9e2a24")),
            MeshPart.At(door, new Vector3(-0.62f, 1.25f, -2.08f), new Vector3(0, 0, 64), new Vector3(2.5f, 0.14f, 1f), trim),
            MeshPart.At(door, new Vector3(0.62f, 1.25f, -2.08f), new Vector3(0, 0, -64), new Vector3(2.5f, 0.14f, 1f), trim),
            // the hay loft: a dark window with straw showing
            MeshPart.At(door, new Vector3(0, 3.6f, -2.02f), Vector3.Zero, new Vector3(1.3f, 1.1f, 1f), trim),
            MeshPart.At(door, new Vector3(0, 3.6f, -2.05f), Vector3.Zero, new Vector3(1.05f, 0.85f, 1f), Hex("#3a2a22")),
            MeshPart.At(door, new Vector3(0, 3.3f, -2.08f), Vector3.Zero, new Vector3(1.0f, 0.3f, 1f), Straw));
    }

    /// <summary>A flat disc 2 across facing the camera, white for a material to tint: a low sun or a moon.</summary>
    internal static Mesh Disc() =>
        MeshFactory.Merge(MeshPart.At(MeshFactory.Cylinder(1f, 0.1f, 32), Vector3.Zero, new Vector3(90, 0, 0), Vector3.One, Color.White));
}
