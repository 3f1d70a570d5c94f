using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.LevelArt;

/// <summary>
/// The meshes levels are built from, named in content as "level_mesh:NAME". Course pieces are
/// sized in their name ("block_8x2x4": 8 long, 2 high, 4 deep; "block_" is grass on soil,
/// "plank_" wood, "stone_" stone, "slab_" white for a material to tint) and have their origin at the
/// start edge of their top face, so a piece placed at (x, y) runs from x to x + length with
/// its walkable top at y. Props carry their colours in the vertex colours (draw them with a
/// white material) and stand on their origin.
/// </summary>
public static class LevelMeshes
{
    public const string Kind = "level_mesh";

    /// <summary>The props; pieces ("block_", "plank_", "stone_", "slab_", "post_") are sized in the name instead.</summary>
    public static readonly IReadOnlyList<string> PropNames =
    [
        "cheese", "sunflower_seed", "flower_pink", "flower_yellow", "flower_blue", "cloud", "fence",
        "tree", "bush", "mushroom", "finish_arch", "flag_banner",
    ];

    private static readonly ConcurrentDictionary<string, Mesh> Made = new(StringComparer.Ordinal);

    // toy palette
    internal static readonly Color Grass = Hex("#7ccf4e");
    internal static readonly Color GrassLight = Hex("#a6e36b");
    internal static readonly Color Soil = Hex("#e0a86a");
    internal static readonly Color Wood = Hex("#c98a4b");
    internal static readonly Color WoodDark = Hex("#9c6434");
    internal static readonly Color CheeseYellow = Hex("#ffd24a");
    internal static readonly Color CheeseHole = Hex("#e8a92a");
    internal static readonly Color Leaf = Hex("#58b947");
    internal static readonly Color Stem = Hex("#4c9a3a");
    internal static readonly Color SeedDark = Hex("#3b3a40");
    internal static readonly Color SeedStripe = Hex("#e9e4d4");
    internal static readonly Color CloudWhite = Hex("#ffffff");
    internal static readonly Color Bark = Hex("#a8703f");
    internal static readonly Color Stone = Hex("#a9b4d6");
    internal static readonly Color StoneTop = Hex("#d3dcf5");

    /// <summary>The mesh of <paramref name="name"/>, made once per process; null for an unknown name.</summary>
    [AssetKind(Kind)]
    public static Asset? Resolve(string name)
    {
        if (Made.TryGetValue(name, out var m)) return m;
        var made = Make(name);
        if (made is null) return null;
        made.Name = name;
        return Made.GetOrAdd(name, made);
    }

    /// <summary>The mesh of a name, or an exception naming the known ones.</summary>
    public static Mesh Get(string name) => Resolve(name) as Mesh
        ?? throw new ArgumentException($"no level mesh '{name}'; use block_, plank_, stone_, slab_ or post_ with LxHxD or one of {string.Join(", ", PropNames)}", nameof(name));

    private static Mesh? Make(string name)
    {
        if (TrySized(name, "block_", out var size)) return Block(size, Grass, Soil);
        if (TrySized(name, "plank_", out size)) return Block(size, Wood, WoodDark);
        if (TrySized(name, "stone_", out size)) return Block(size, StoneTop, Stone);
        if (TrySized(name, "slab_", out size)) return Block(size, Color.White, Color.White);
        if (TrySized(name, "post_", out size)) return Post(size, Stone);
        return name switch
        {
            "cheese" => Cheese(),
            "sunflower_seed" => Seed(),
            "flower_pink" => Flower(Hex("#ff8fc2")),
            "flower_yellow" => Flower(Hex("#ffe066")),
            "flower_blue" => Flower(Hex("#8fc7ff")),
            "cloud" => Cloud(),
            "fence" => Fence(),
            "tree" => Tree(),
            "bush" => Bush(),
            "mushroom" => Mushroom(),
            "finish_arch" => FinishArch(),
            "flag_banner" => FlagBanner(),
            _ => null,
        };
    }

    /// <summary>"block_8x2x4" → (8, 2, 4); sizes between 0.05 and 200 units.</summary>
    private static bool TrySized(string name, string prefix, out Vector3 size)
    {
        size = default;
        if (!name.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var parts = name[prefix.Length..].Split('x');
        if (parts.Length != 3) return false;
        var v = new float[3];
        for (int i = 0; i < 3; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i])) return false;
            if (!(v[i] >= 0.05f && v[i] <= 200f)) return false;
        }
        size = new Vector3(v[0], v[1], v[2]);
        return true;
    }

    /// <summary>A rounded box from x 0…L, y −H…0, z −D/2…D/2, its top cap one colour and its sides another.</summary>
    private static Mesh Block(Vector3 size, Color topColor, Color sideColor)
    {
        float r = MathF.Min(0.22f, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.3f);
        var box = MeshFactory.RoundedBox(size, r);
        var offset = new Vector3(size.X / 2, -size.Y / 2, 0);
        var colors = new Color[box.VertexCount];
        for (int i = 0; i < box.VertexCount; i++)
        {
            var p = box.Vertices[i];
            // the cap reaches a little below the rounded top edge; grass gets a soft two-tone ripple
            bool top = p.Y > size.Y / 2 - r * 1.4f;
            var cap = topColor == Grass ? Color.Lerp(Grass, GrassLight, 0.5f + 0.5f * MathF.Sin(p.X * 1.7f + p.Z)) : topColor;
            colors[i] = top ? cap : sideColor;
            box.Vertices[i] = p + offset;
        }
        box.Colors = colors;
        return box;
    }

    /// <summary>An upright post from y 0 to H (for walls and pillars), centred on x and z.</summary>
    private static Mesh Post(Vector3 size, Color color)
    {
        float r = MathF.Min(0.2f, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.3f);
        return MeshFactory.Merge(MeshPart.At(MeshFactory.RoundedBox(size, r), new Vector3(0, size.Y / 2, 0), color));
    }

    private static Mesh Cheese()
    {
        // a wedge: the right angle at the back, the thin edge pointing +x
        Vector2[] outline = [new(-0.6f, 0f), new(0.7f, 0f), new(-0.6f, 0.75f)];
        var wedge = MeshFactory.Extrude(outline, 0.9f);
        var hole = MeshFactory.Sphere(0.5f, 12, 8);
        return MeshFactory.Merge(
            new MeshPart(wedge, Matrix4x4.Identity, CheeseYellow),
            MeshPart.At(hole, new Vector3(-0.25f, 0.25f, -0.45f), Vector3.Zero, new Vector3(0.22f, 0.22f, 0.06f), CheeseHole),
            MeshPart.At(hole, new Vector3(0.15f, 0.12f, -0.45f), Vector3.Zero, new Vector3(0.14f, 0.14f, 0.05f), CheeseHole),
            MeshPart.At(hole, new Vector3(-0.4f, 0.55f, -0.45f), Vector3.Zero, new Vector3(0.12f, 0.12f, 0.05f), CheeseHole),
            MeshPart.At(hole, new Vector3(-0.05f, 0.3f, 0.45f), Vector3.Zero, new Vector3(0.18f, 0.18f, 0.05f), CheeseHole));
    }

    private static Mesh Seed()
    {
        // a sunflower seed lying on its side: a flattened teardrop with pale stripes
        Vector2[] profile = [new(0f, -0.5f), new(0.18f, -0.35f), new(0.26f, -0.05f), new(0.22f, 0.25f), new(0.1f, 0.45f), new(0f, 0.52f)];
        var body = MeshFactory.Lathe(profile, 18);
        var stripe = MeshFactory.Lathe([new(0f, -0.48f), new(0.19f, -0.3f), new(0.27f, -0.05f), new(0.23f, 0.25f), new(0f, 0.5f)], 18);
        var lying = new Vector3(0, 0, 90);
        return MeshFactory.Merge(
            MeshPart.At(body, new Vector3(0, 0.2f, 0), lying, new Vector3(1f, 1f, 0.6f), SeedDark),
            MeshPart.At(stripe, new Vector3(0, 0.2f, -0.01f), lying, new Vector3(0.35f, 1f, 0.62f), SeedStripe));
    }

    private static Mesh Flower(Color petal)
    {
        var parts = new List<MeshPart>
        {
            MeshPart.At(MeshFactory.Cylinder(0.05f, 1f, 8), new Vector3(0, 0.5f, 0), Stem),
            MeshPart.At(MeshFactory.Sphere(0.5f, 10, 6), new Vector3(0.12f, 0.35f, 0), new Vector3(0, 0, -30), new Vector3(0.3f, 0.1f, 0.16f), Leaf),
            MeshPart.At(MeshFactory.Sphere(0.13f, 14, 10), new Vector3(0, 1.05f, -0.04f), Hex("#ffb833")),
        };
        var petalMesh = MeshFactory.Sphere(0.5f, 12, 8);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            parts.Add(MeshPart.At(petalMesh, new Vector3(MathF.Cos(a) * 0.2f, 1.05f + MathF.Sin(a) * 0.2f, 0), new Vector3(0, 0, a * 180f / MathF.PI), new Vector3(0.26f, 0.16f, 0.08f), petal));
        }
        return MeshFactory.Merge(parts.ToArray());
    }

    private static Mesh Cloud()
    {
        var s = MeshFactory.Sphere(0.5f, 16, 12);
        var shade = Hex("#eef4ff");
        return MeshFactory.Merge(
            MeshPart.At(s, new Vector3(0, 0.5f, 0), Vector3.Zero, new Vector3(2.2f, 1.3f, 1.2f), CloudWhite),
            MeshPart.At(s, new Vector3(-1.0f, 0.35f, 0.1f), Vector3.Zero, new Vector3(1.5f, 1.0f, 1f), shade),
            MeshPart.At(s, new Vector3(1.1f, 0.4f, 0.1f), Vector3.Zero, new Vector3(1.6f, 1.1f, 1f), shade),
            MeshPart.At(s, new Vector3(0.4f, 0.95f, 0.05f), Vector3.Zero, new Vector3(1.3f, 1.1f, 1f), CloudWhite));
    }

    private static Mesh Fence()
    {
        // 4 units along x from its origin: five posts and two rails
        var post = MeshFactory.RoundedBox(new Vector3(0.18f, 0.9f, 0.12f), 0.05f);
        var rail = MeshFactory.RoundedBox(new Vector3(4.1f, 0.12f, 0.08f), 0.04f);
        var parts = new List<MeshPart>();
        for (int i = 0; i < 5; i++) parts.Add(MeshPart.At(post, new Vector3(i * 1f, 0.45f, 0), Wood));
        parts.Add(MeshPart.At(rail, new Vector3(2f, 0.65f, -0.08f), WoodDark));
        parts.Add(MeshPart.At(rail, new Vector3(2f, 0.3f, -0.08f), WoodDark));
        return MeshFactory.Merge(parts.ToArray());
    }

    private static Mesh Tree()
    {
        var crown = MeshFactory.Sphere(0.5f, 16, 12);
        return MeshFactory.Merge(
            MeshPart.At(MeshFactory.Cylinder(0.22f, 2f, 12), new Vector3(0, 1f, 0), Bark),
            MeshPart.At(crown, new Vector3(0, 2.6f, 0), Vector3.Zero, new Vector3(2.2f, 2f, 2f), Leaf),
            MeshPart.At(crown, new Vector3(-0.7f, 2.1f, -0.3f), Vector3.Zero, new Vector3(1.4f, 1.3f, 1.3f), Grass),
            MeshPart.At(crown, new Vector3(0.75f, 2.2f, -0.2f), Vector3.Zero, new Vector3(1.4f, 1.3f, 1.3f), Grass));
    }

    private static Mesh Bush()
    {
        var s = MeshFactory.Sphere(0.5f, 14, 10);
        return MeshFactory.Merge(
            MeshPart.At(s, new Vector3(0, 0.35f, 0), Vector3.Zero, new Vector3(1f, 0.8f, 0.8f), Leaf),
            MeshPart.At(s, new Vector3(-0.45f, 0.25f, 0.05f), Vector3.Zero, new Vector3(0.7f, 0.55f, 0.6f), Grass),
            MeshPart.At(s, new Vector3(0.45f, 0.25f, 0.05f), Vector3.Zero, new Vector3(0.7f, 0.6f, 0.6f), Grass));
    }

    private static Mesh Mushroom()
    {
        var dot = MeshFactory.Sphere(0.5f, 8, 6);
        return MeshFactory.Merge(
            MeshPart.At(MeshFactory.Cylinder(0.14f, 0.5f, 12), new Vector3(0, 0.25f, 0), Hex("#fff3df")),
            MeshPart.At(MeshFactory.Sphere(0.5f, 16, 10), new Vector3(0, 0.5f, 0), Vector3.Zero, new Vector3(0.8f, 0.45f, 0.8f), Hex("#ff6b6b")),
            MeshPart.At(dot, new Vector3(-0.15f, 0.62f, -0.3f), Vector3.Zero, new Vector3(0.12f, 0.1f, 0.06f), Color.White),
            MeshPart.At(dot, new Vector3(0.17f, 0.58f, -0.3f), Vector3.Zero, new Vector3(0.1f, 0.08f, 0.06f), Color.White));
    }

    /// <summary>Two striped posts 4 units apart (z −2 and +2) and a bar on top, 3.2 units high; the banner is drawn separately.</summary>
    private static Mesh FinishArch()
    {
        var post = MeshFactory.Cylinder(0.14f, 3.2f, 12);
        var knob = MeshFactory.Sphere(0.22f, 12, 8);
        var red = Hex("#ff5d5d");
        return MeshFactory.Merge(
            MeshPart.At(post, new Vector3(0, 1.6f, -2f), Color.White),
            MeshPart.At(post, new Vector3(0, 1.6f, 2f), Color.White),
            MeshPart.At(knob, new Vector3(0, 3.25f, -2f), red),
            MeshPart.At(knob, new Vector3(0, 3.25f, 2f), red));
    }

    /// <summary>A checkered banner 0.6 high across z −2…2, hanging from y 0 down, for the finish arch.</summary>
    private static Mesh FlagBanner()
    {
        var cell = MeshFactory.Box(new Vector3(0.08f, 0.3f, 0.5f));
        var dark = Hex("#2d2a3a");
        var parts = new List<MeshPart> { MeshPart.At(MeshFactory.Cylinder(0.06f, 4.2f, 10), new Vector3(0, 0.05f, 0), new Vector3(90, 0, 0), Vector3.One, Color.White) };
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 8; col++)
                parts.Add(MeshPart.At(cell, new Vector3(0, -0.15f - row * 0.3f, -1.75f + col * 0.5f), ((row + col) & 1) == 0 ? dark : Color.White));
        return MeshFactory.Merge(parts.ToArray());
    }

    internal static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException($"bad colour {hex}", nameof(hex));
}
