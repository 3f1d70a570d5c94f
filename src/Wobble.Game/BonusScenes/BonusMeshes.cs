using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using static Wobble.Game.LevelArt.LevelPalette;

namespace Wobble.Game.BonusScenes;

/// <summary>
/// The endings' meshes: the food tube and its bowl, the gift box's stages, the rescue cage with
/// its door and padlock, and the hologram projector. Colours are in the vertex colours; each is
/// listed by name in <see cref="All"/>, which <see cref="LevelArt.LevelMeshes"/> takes in.
/// </summary>
public static class BonusMeshes
{
    /// <summary>The endings' named meshes.</summary>
    public static readonly IReadOnlyDictionary<string, Func<Mesh>> All = new Dictionary<string, Func<Mesh>>(StringComparer.Ordinal)
    {
        ["food_tube"] = () => Tube(false),
        ["food_tube_gold"] = () => Tube(true),
        ["food_bowl"] = Bowl,
        ["gift_0"] = () => Gift(0),
        ["gift_1"] = () => Gift(1),
        ["gift_2"] = () => Gift(2),
        ["gift_3"] = () => Gift(3),
        ["gift_4"] = () => Gift(4),
        ["gift_5"] = () => Gift(5),
        ["rescue_cage"] = Cage,
        ["rescue_cage_door"] = CageDoor,
        ["rescue_padlock"] = Padlock,
        ["rescue_padlock_shackle"] = Shackle,
        ["holo_projector"] = Projector,
        ["holo_beam"] = Beam,
    };

    private static readonly Color TubeRed = Hex("#ff5a6e"), TubeWhite = Hex("#fff4ea"), TubeGold = Hex("#ffc93a"), TubeGoldDeep = Hex("#e89a14");
    private static readonly Color BoxPink = Hex("#ff7ab0"), Ribbon = Hex("#ffd23f"), BoxInside = Hex("#c2467e");
    private static readonly Color Bars = Hex("#8a94a8"), BarsDark = Hex("#5b6478"), LockGold = Hex("#ffbf2e"), LockDark = Hex("#7a5a14");
    private static readonly Color Holo = Hex("#4fe3ff"), HoloDeep = Hex("#2a6f9e"), Metal = Hex("#c9d2e0");

    /// <summary>
    /// The tube: its mouth at the origin pointing down, a candy-striped pipe rising 9 units above
    /// it; <paramref name="gold"/> is the look of the triple offer.
    /// </summary>
    public static Mesh Tube(bool gold)
    {
        var a = gold ? TubeGold : TubeRed;
        var b = gold ? TubeGoldDeep : TubeWhite;
        var ring = MeshFactory.Cylinder(0.42f, 0.5f, 20);
        var parts = new List<MeshPart>
        {
            MeshPart.At(MeshFactory.Torus(0.42f, 0.1f, 24, 8), new Vector3(0, 0.02f, 0), a),
        };
        for (int i = 0; i < 18; i++)
            parts.Add(MeshPart.At(ring, new Vector3(0, 0.25f + i * 0.5f, 0), Vector3.Zero, Vector3.One, i % 2 == 0 ? a : b));
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>A wide bowl standing on its origin, 1.6 across.</summary>
    public static Mesh Bowl()
    {
        Vector2[] outer = [new(0f, 0f), new(0.5f, 0f), new(0.7f, 0.1f), new(0.8f, 0.35f), new(0.82f, 0.45f)];
        Vector2[] inner = [new(0.74f, 0.45f), new(0.7f, 0.3f), new(0.55f, 0.14f), new(0f, 0.12f)];
        return MeshFactory.Merge(
            MeshPart.At(MeshFactory.Lathe(outer, 28), Vector3.Zero, Hex("#5fb0ff")),
            MeshPart.At(MeshFactory.Lathe(inner, 28), Vector3.Zero, Hex("#ffffff")),
            MeshPart.At(MeshFactory.Torus(0.78f, 0.05f, 28, 8), new Vector3(0, 0.45f, 0), Hex("#ffffff")));
    }

    /// <summary>
    /// The gift box, a unit cube on its centre, at stage <paramref name="stage"/>: 0 closed; 1 to 4
    /// the lid lifting and the ribbon loosening a little more each tap; 5 open.
    /// </summary>
    public static Mesh Gift(int stage)
    {
        float lift = stage switch { 0 => 0f, 1 => 0.04f, 2 => 0.09f, 3 => 0.15f, 4 => 0.24f, _ => 0.55f };
        float tilt = stage switch { 0 => 0f, 1 => 4f, 2 => -7f, 3 => 10f, 4 => -14f, _ => 35f };
        var box = MeshFactory.RoundedBox(new Vector3(0.9f, 0.75f, 0.9f), 0.05f, 3);
        var lid = MeshFactory.RoundedBox(new Vector3(1f, 0.22f, 1f), 0.05f, 3);
        var band = MeshFactory.Box(Vector3.One);
        var bow = MeshFactory.Torus(0.16f, 0.06f, 14, 8);
        var lidAt = new Vector3(0f, 0.39f + lift, 0f);
        var lidTurn = new Vector3(0f, 0f, tilt);
        var parts = new List<MeshPart>
        {
            MeshPart.At(box, new Vector3(0, -0.12f, 0), Vector3.Zero, Vector3.One, BoxPink),
            MeshPart.At(band, new Vector3(0, -0.12f, 0), Vector3.Zero, new Vector3(0.2f, 0.76f, 0.92f), Ribbon),
            MeshPart.At(band, new Vector3(0, -0.12f, 0), Vector3.Zero, new Vector3(0.92f, 0.76f, 0.2f), Ribbon),
            MeshPart.At(lid, lidAt, lidTurn, Vector3.One, BoxPink),
            MeshPart.At(band, lidAt, lidTurn, new Vector3(0.22f, 0.24f, 1.02f), Ribbon),
        };
        if (stage < 5)
        {
            parts.Add(MeshPart.At(bow, lidAt + new Vector3(-0.13f, 0.2f, 0), new Vector3(90, 0, 30 + tilt), Vector3.One, Ribbon));
            parts.Add(MeshPart.At(bow, lidAt + new Vector3(0.13f, 0.2f, 0), new Vector3(90, 0, -30 + tilt), Vector3.One, Ribbon));
        }
        else parts.Add(MeshPart.At(MeshFactory.Box(Vector3.One), new Vector3(0, 0.24f, 0), Vector3.Zero, new Vector3(0.8f, 0.02f, 0.8f), BoxInside));
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>The cage without its door: a base and a roof 3 across and 2.6 high joined by bars, open on +x.</summary>
    public static Mesh Cage()
    {
        var bar = MeshFactory.Cylinder(0.05f, 2.4f, 8);
        var slab = MeshFactory.RoundedBox(new Vector3(3.1f, 0.16f, 2.6f), 0.05f, 2);
        var parts = new List<MeshPart>
        {
            MeshPart.At(slab, new Vector3(0, 0.08f, 0), BarsDark),
            MeshPart.At(slab, new Vector3(0, 2.56f, 0), BarsDark),
            MeshPart.At(MeshFactory.Torus(0.25f, 0.05f, 16, 6), new Vector3(0, 2.9f, 0), new Vector3(90, 0, 0), Vector3.One, Bars),
        };
        for (int i = 0; i < 7; i++)
        {
            float x = -1.45f + i * 0.45f;
            parts.Add(MeshPart.At(bar, new Vector3(x, 1.32f, -1.2f), Bars));
            parts.Add(MeshPart.At(bar, new Vector3(x, 1.32f, 1.2f), Bars));
        }
        for (int i = 1; i < 5; i++)
            parts.Add(MeshPart.At(bar, new Vector3(-1.45f, 1.32f, -1.2f + i * 0.48f), Bars));
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>The cage door: bars 2.4 wide, hinged on its origin and running along +z from it.</summary>
    public static Mesh CageDoor()
    {
        var bar = MeshFactory.Cylinder(0.05f, 2.3f, 8);
        var rail = MeshFactory.Box(Vector3.One);
        var parts = new List<MeshPart>
        {
            MeshPart.At(rail, new Vector3(0, 0.25f, 1.2f), Vector3.Zero, new Vector3(0.08f, 0.08f, 2.4f), BarsDark),
            MeshPart.At(rail, new Vector3(0, 2.35f, 1.2f), Vector3.Zero, new Vector3(0.08f, 0.08f, 2.4f), BarsDark),
        };
        for (int i = 0; i < 6; i++) parts.Add(MeshPart.At(bar, new Vector3(0, 1.3f, 0.1f + i * 0.44f), Bars));
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>A padlock's body, 1 across, centred on its origin, with a keyhole facing −z.</summary>
    public static Mesh Padlock() => MeshFactory.Merge(
        MeshPart.At(MeshFactory.RoundedBox(new Vector3(1f, 0.85f, 0.4f), 0.12f, 3), Vector3.Zero, LockGold),
        MeshPart.At(MeshFactory.Cylinder(0.1f, 0.1f, 12), new Vector3(0, 0.08f, -0.2f), new Vector3(90, 0, 0), Vector3.One, LockDark),
        MeshPart.At(MeshFactory.Box(Vector3.One), new Vector3(0, -0.1f, -0.2f), Vector3.Zero, new Vector3(0.07f, 0.22f, 0.04f), LockDark));

    /// <summary>The padlock's shackle: an arch standing on its origin (the top of the body).</summary>
    public static Mesh Shackle()
    {
        var parts = new List<MeshPart>();
        var bit = MeshFactory.Sphere(0.09f, 8, 6);
        for (int i = 0; i <= 16; i++)
        {
            float a = MathF.PI * i / 16f;
            parts.Add(MeshPart.At(bit, new Vector3(MathF.Cos(a) * 0.3f, 0.25f + MathF.Sin(a) * 0.3f, 0), Metal));
        }
        parts.Add(MeshPart.At(MeshFactory.Cylinder(0.09f, 0.3f, 10), new Vector3(0.3f, 0.1f, 0), Metal));
        parts.Add(MeshPart.At(MeshFactory.Cylinder(0.09f, 0.3f, 10), new Vector3(-0.3f, 0.1f, 0), Metal));
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>The hologram projector: a round metal pad 1.6 across on its origin with a glowing ring.</summary>
    public static Mesh Projector() => MeshFactory.Merge(
        MeshPart.At(MeshFactory.Cylinder(0.8f, 0.25f, 28), new Vector3(0, 0.125f, 0), Metal),
        MeshPart.At(MeshFactory.Cylinder(0.55f, 0.06f, 28), new Vector3(0, 0.28f, 0), HoloDeep),
        MeshPart.At(MeshFactory.Torus(0.62f, 0.05f, 28, 8), new Vector3(0, 0.27f, 0), Holo));

    /// <summary>The beam: an open cone of light 2.4 high widening upwards from the origin (drawn with a see-through material).</summary>
    public static Mesh Beam()
    {
        Vector2[] profile = [new(0.5f, 0f), new(1.3f, 2.4f)];
        return MeshFactory.Merge(MeshPart.At(MeshFactory.Lathe(profile, 32), Vector3.Zero, Holo));
    }
}
