using System.Globalization;
using System.Numerics;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Game.BonusScenes;
using Wobble.Game.LevelElements.Basics;
using Wobble.Game.LevelElements.Coins;
using Wobble.Game.LevelElements.Hazards;
using Wobble.Game.LevelElements.Movers;
using Wobble.Game.LevelElements.Pushers;
using Wobble.Game.LevelElements.Switches;
using Wobble.Game.LevelElements.Zones;
using Wobble.Game.Vehicles;
using static Wobble.Game.LevelArt.LevelPalette;

namespace Wobble.Game.LevelArt;

/// <summary>
/// Every mesh a level uses, named in content as "level_mesh:NAME": course pieces, props and the
/// level elements' own meshes. Course pieces are sized in their name ("block_8x2x4": 8 long, 2
/// high, 4 deep; "block_" is grass on soil, "plank_" wood, "stone_" stone, "slab_" white for a
/// material to tint, "post_" an upright stone post) and have their origin at the start edge of
/// their top face, so a piece placed at (x, y) runs from x to x + length with its walkable top at
/// y; "ramp_LxRxHxD" is a grass block whose top rises by R over its length from that edge, on a
/// body H deep, and "slabramp_LxRxHxD" the same in white for a material to tint. Named meshes carry their colours in the vertex colours (draw them with a white material).
/// </summary>
/// <remarks>
/// A new element's mesh is a recipe in its family folder (for example
/// <c>LevelElements/Coins/CoinMesh.cs</c>) and one line in <see cref="Named"/>.
/// </remarks>
public static class LevelMeshes
{
    public const string Kind = "level_mesh";

    /// <summary>The meshes with a fixed name: shared props first, then each element family's.</summary>
    private static readonly Dictionary<string, Func<Mesh>> Named = WithFamilies(new(StringComparer.Ordinal)
    {
        ["cheese"] = PropMeshes.Cheese,
        ["sunflower_seed"] = PropMeshes.Seed,
        ["flower_pink"] = () => PropMeshes.Flower(Hex("#ff8fc2")),
        ["flower_yellow"] = () => PropMeshes.Flower(Hex("#ffe066")),
        ["flower_blue"] = () => PropMeshes.Flower(Hex("#8fc7ff")),
        ["cloud"] = PropMeshes.Cloud,
        ["fence"] = PropMeshes.Fence,
        ["tree"] = PropMeshes.Tree,
        ["bush"] = PropMeshes.Bush,
        ["mushroom"] = PropMeshes.Mushroom,
        ["finish_arch"] = PropMeshes.FinishArch,
        ["flag_banner"] = PropMeshes.FlagBanner,
        ["signpost"] = PropMeshes.Signpost,
        ["apple_tree"] = () => OrchardProps.AppleTree(Leaf, Hex("#3f9a3c"), OrchardProps.AppleRed),
        ["apple_tree_autumn"] = () => OrchardProps.AppleTree(Hex("#f0a030"), Hex("#d9602a"), OrchardProps.AppleGold),
        ["hay_bale"] = OrchardProps.HayBale,
        ["apple_crate"] = OrchardProps.AppleCrate,
        ["beehive"] = OrchardProps.Beehive,
        ["pumpkin"] = OrchardProps.Pumpkin,
        ["barn"] = OrchardProps.Barn,
        ["disc"] = OrchardProps.Disc,
        ["crystal_cluster"] = CaveProps.CrystalCluster,

        // level elements
        ["coin"] = CoinMesh.Build,
        ["checkpoint_flag"] = CheckpointFlagMesh.Build,
    }, HazardMeshes.All, PusherMeshes.All, MoverMeshes.All, SwitchMeshes.All, ZoneMarkerMesh.All, BonusMeshes.All,
        BubbleMeshes.All, GliderMeshes.All, WorkshopProps.All, CandyNightProps.All);

    /// <summary>Adds each element family's own table of meshes to the shared names.</summary>
    private static Dictionary<string, Func<Mesh>> WithFamilies(Dictionary<string, Func<Mesh>> named, params IReadOnlyDictionary<string, Func<Mesh>>[] families)
    {
        foreach (var family in families)
            foreach (var (name, recipe) in family) named.Add(name, recipe);
        return named;
    }

    /// <summary>The fixed names; course pieces ("block_", "plank_", "stone_", "slab_", "post_", "ramp_") are sized in the name instead.</summary>
    public static IReadOnlyCollection<string> Names => Named.Keys;

    private static readonly AssetCache<Mesh> Made = new(Make);

    /// <summary>The mesh of <paramref name="name"/>, made once per process; null for an unknown name.</summary>
    [AssetKind(Kind)]
    public static Asset? Resolve(string name) => Made.Get(name);

    /// <summary>The mesh of a name, or an exception naming the known ones.</summary>
    public static Mesh Get(string name) => Made.Get(name)
        ?? throw new ArgumentException($"no level mesh '{name}'; use block_, plank_, stone_, slab_ or post_ with LxHxD, ramp_ or slabramp_ with LxRxHxD, or one of {string.Join(", ", Names)}", nameof(name));

    private static Mesh? Make(string name)
    {
        if (TrySized(name, "block_", out var size)) return Block(size, Grass, Soil);
        if (TrySized(name, "plank_", out size)) return Block(size, Wood, WoodDark);
        if (TrySized(name, "stone_", out size)) return Block(size, StoneTop, Stone);
        if (TrySized(name, "slab_", out size)) return Block(size, Color.White, Color.White);
        if (TrySized(name, "post_", out size)) return Post(size, Stone);
        if (TryRamp(name, out var length, out var rise, out var height, out var depth)) return Ramp(length, rise, height, depth, Grass, Soil);
        // a white ramp for a material to tint, as "slab_" is to "block_"
        if (name.StartsWith("slab", StringComparison.Ordinal) && TryRamp(name[4..], out length, out rise, out height, out depth))
            return Ramp(length, rise, height, depth, Color.White, Color.White);
        return Named.TryGetValue(name, out var recipe) ? recipe() : null;
    }

    /// <summary>"ramp_4x1x2x4": 4 long, rising 1, on a body 2 deep below its start edge, 4 deep (z).</summary>
    private static bool TryRamp(string name, out float length, out float rise, out float height, out float depth)
    {
        length = rise = height = depth = 0;
        const string prefix = "ramp_";
        if (!name.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var parts = name[prefix.Length..].Split('x');
        if (parts.Length != 4) return false;
        var v = new float[4];
        for (int i = 0; i < 4; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i])) return false;
            if (!(v[i] >= 0.05f && v[i] <= 200f)) return false;
        }
        (length, rise, height, depth) = (v[0], v[1], v[2], v[3]);
        return true;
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
    private static Mesh Block(Vector3 size, Color topColor, Color sideColor) =>
        Shaped(size, topColor, sideColor, p => p, (_, n) => n);

    /// <summary>
    /// A block of length L and depth D whose top rises by R from the start edge (at y 0) to the
    /// far edge, on a body H deep below the start edge: the bottom stays flat, so a ramp is one
    /// solid piece and never shows two faces fighting where a slab would cross a plinth.
    /// </summary>
    private static Mesh Ramp(float length, float rise, float height, float depth, Color topColor, Color sideColor)
    {
        // y' = y + rise · (x / L) · (y + H) / H: the top tilts, the bottom stays put
        float k = rise / (length * height);
        return Shaped(new Vector3(length, height, depth), topColor, sideColor,
            p => new Vector3(p.X, p.Y + k * p.X * (p.Y + height), p.Z),
            (p, n) =>
            {
                // normals go through the inverse transpose of that map's Jacobian
                float a = k * (p.Y + height), b = 1f + k * p.X;
                return Vector3.Normalize(new Vector3(n.X - a / b * n.Y, n.Y / b, n.Z));
            });
    }

    private static Mesh Shaped(Vector3 size, Color topColor, Color sideColor, Func<Vector3, Vector3> move, Func<Vector3, Vector3, Vector3> turn)
    {
        float r = MathF.Min(0.22f, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.3f);
        var box = MeshFactory.RoundedBox(size, r);
        var offset = new Vector3(size.X / 2, -size.Y / 2, 0);
        // the coarse stand-in is what casts the shadow and what is drawn far off: it must be
        // placed and painted like the full mesh, or shadows fall half a block away
        for (var m = box; m is not null; m = m.LowDetail)
        {
            var colors = new Color[m.VertexCount];
            for (int i = 0; i < m.VertexCount; i++)
            {
                var p = m.Vertices[i];
                // the cap reaches a little below the rounded top edge; grass gets a soft two-tone ripple
                bool top = p.Y > size.Y / 2 - r * 1.4f;
                var cap = topColor == Grass ? Color.Lerp(Grass, GrassLight, 0.5f + 0.5f * MathF.Sin(p.X * 1.7f + p.Z)) : topColor;
                colors[i] = top ? cap : sideColor;
                var placed = p + offset;
                m.Vertices[i] = move(placed);
                if (i < m.Normals.Length) m.Normals[i] = turn(placed, m.Normals[i]);
            }
            m.Colors = colors;
        }
        return box;
    }

    /// <summary>An upright post from y 0 to H (for walls and pillars), centred on x and z.</summary>
    private static Mesh Post(Vector3 size, Color color)
    {
        float r = MathF.Min(0.2f, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.3f);
        return MeshFactory.Merge(MeshPart.At(MeshFactory.RoundedBox(size, r), new Vector3(0, size.Y / 2, 0), color));
    }
}
