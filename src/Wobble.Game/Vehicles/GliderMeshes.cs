using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.Vehicles;

/// <summary>
/// The flight's meshes, colours in the vertex colours: the cannon ("cannon_base", "cannon_barrel",
/// "cannon_door"), the hang-glider ("glider_sail", "glider_frame"), "booster_ring",
/// "bouncer_base", "bouncer_pad" and "fly_wall".
/// </summary>
public static class GliderMeshes
{
    /// <summary>This family's lines of the "level_mesh" names.</summary>
    public static readonly IReadOnlyDictionary<string, Func<Mesh>> All = new Dictionary<string, Func<Mesh>>(StringComparer.Ordinal)
    {
        ["cannon_base"] = Base,
        ["cannon_barrel"] = Barrel,
        ["cannon_door"] = Door,
        ["glider_sail"] = Sail,
        ["glider_frame"] = FrameBars,
        ["booster_ring"] = BoosterRing,
        ["bouncer_base"] = BouncerBase,
        ["bouncer_pad"] = BouncerPad,
        ["fly_wall"] = Wall,
    };

    private static readonly Color Iron = Color.FromBytes(72, 78, 96);
    private static readonly Color IronLight = Color.FromBytes(118, 126, 148);
    private static readonly Color Brass = Color.FromBytes(232, 178, 60);
    private static readonly Color WoodRed = Color.FromBytes(196, 76, 58);
    private static readonly Color WoodDark = Color.FromBytes(128, 60, 44);
    private static readonly Color SailA = Color.FromBytes(255, 96, 96);
    private static readonly Color SailB = Color.FromBytes(255, 236, 120);
    private static readonly Color Frame = Color.FromBytes(70, 70, 80);
    private static readonly Color Glow = Color.FromBytes(80, 240, 255);
    private static readonly Color GlowCore = Color.FromBytes(240, 255, 255);
    private static readonly Color PadRed = Color.FromBytes(255, 84, 120);
    private static readonly Color Spring = Color.FromBytes(200, 206, 220);
    private static readonly Color Rock = Color.FromBytes(150, 128, 110);
    private static readonly Color RockDark = Color.FromBytes(112, 94, 80);

    /// <summary>
    /// The cannon's carriage: a red wheel on each side (at z = ±1.85, clear of the 1.5-round barrel,
    /// so the hamster walks between them), brass hubs and a wooden cheek under each trunnion; origin
    /// on the ground under the pivot, which the cheeks hold 1.25 up.
    /// </summary>
    public static Mesh Base()
    {
        var wheel = MeshFactory.Cylinder(0.85f, 0.3f, 20);
        var hub = MeshFactory.Cylinder(0.25f, 0.42f, 12);
        var spoke = MeshFactory.Box(new Vector3(1.5f, 0.12f, 0.12f));
        var cheek = MeshFactory.RoundedBox(new Vector3(1.6f, 1.1f, 0.3f), 0.1f, 2);
        var trunnion = MeshFactory.Cylinder(0.2f, 0.5f, 12);
        var parts = new List<MeshPart>();
        foreach (float side in new[] { -1f, 1f })
        {
            parts.Add(MeshPart.At(cheek, new Vector3(-0.2f, 0.7f, side * 1.62f), WoodRed));
            parts.Add(MeshPart.At(trunnion, new Vector3(0f, 1.25f, side * 1.55f), new Vector3(90f, 0f, 0f), Vector3.One, Brass));
            parts.Add(MeshPart.At(wheel, new Vector3(-0.4f, 0.85f, side * 1.95f), new Vector3(90f, 0f, 0f), Vector3.One, WoodDark));
            parts.Add(MeshPart.At(hub, new Vector3(-0.4f, 0.85f, side * 1.95f), new Vector3(90f, 0f, 0f), Vector3.One, Brass));
            foreach (float a in new[] { 0f, 60f, 120f })
                parts.Add(MeshPart.At(spoke, new Vector3(-0.4f, 0.85f, side * 2.0f), new Vector3(0f, 0f, a), Vector3.One, Brass));
        }
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>
    /// The barrel: a fat iron tube along +x from its pivot (the origin), 4.3 long, 1.2 round inside a
    /// brass-banded 1.5 outside, with a flared muzzle at +x and an open breech at −x that the door closes.
    /// </summary>
    public static Mesh Barrel()
    {
        // a tube turned about x: the lathe turns about y, so build it upright and lay it down
        Vector2[] profile =
        [
            new(1.2f, -1.3f), new(1.62f, -1.3f), new(1.62f, -1.05f), new(1.5f, -1.0f), new(1.5f, 2.6f), new(1.72f, 2.7f),
            new(1.72f, 3.0f), new(1.35f, 3.05f), new(1.2f, 3.0f), new(1.2f, -1.3f),
        ];
        var tube = MeshFactory.Lathe(profile, 28, caps: false);
        var band = MeshFactory.Torus(1.53f, 0.09f, 28, 8);
        return MeshFactory.Merge(
            MeshPart.At(tube, Vector3.Zero, new Vector3(0f, 0f, -90f), Vector3.One, Iron),
            MeshPart.At(band, new Vector3(0.6f, 0f, 0f), new Vector3(0f, 0f, 90f), Vector3.One, Brass),
            MeshPart.At(band, new Vector3(1.8f, 0f, 0f), new Vector3(0f, 0f, 90f), Vector3.One, Brass));
    }

    /// <summary>The door over the cannon's breech: a brass-rimmed iron lid 3.3 round, hinged at its top edge (the origin), facing along x.</summary>
    public static Mesh Door()
    {
        var lid = MeshFactory.Cylinder(1.65f, 0.18f, 28);
        var rim = MeshFactory.Torus(1.62f, 0.09f, 28, 6);
        var knob = MeshFactory.Sphere(0.18f, 10, 6);
        var rivet = MeshFactory.Sphere(0.07f, 6, 4);
        var parts = new List<MeshPart>
        {
            MeshPart.At(lid, new Vector3(0f, -1.65f, 0f), new Vector3(0f, 0f, 90f), Vector3.One, IronLight),
            MeshPart.At(rim, new Vector3(0f, -1.65f, 0f), new Vector3(0f, 0f, 90f), Vector3.One, Brass),
            MeshPart.At(knob, new Vector3(-0.15f, -2.4f, 0f), Brass),
        };
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            parts.Add(MeshPart.At(rivet, new Vector3(-0.1f, -1.65f + MathF.Cos(a) * 1.25f, MathF.Sin(a) * 1.25f), Brass));
        }
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>
    /// The sail: a delta 3.6 wide (along z, the span) and 1.8 deep (along x), its nose at +x, in
    /// red and yellow stripes from nose to trailing edge; origin at its centre.
    /// </summary>
    public static Mesh Sail()
    {
        const int stripes = 6;
        var parts = new List<MeshPart>();
        for (int i = 0; i < stripes; i++)
        {
            // each stripe is a slice of the delta between two spans
            float x0 = 0.9f - 1.8f * i / stripes, x1 = 0.9f - 1.8f * (i + 1) / stripes;
            float s0 = 1.8f * (i + 0.0f) / stripes + 0.05f, s1 = 1.8f * (i + 1f) / stripes + 0.05f;
            Vector2[] outline = [new(x0, -s0), new(x1, -s1), new(x1, s1), new(x0, s0)];
            var slice = MeshFactory.Extrude(outline, 0.04f);
            // extrude runs along z; the sail lies flat, span along z
            parts.Add(MeshPart.At(slice, Vector3.Zero, new Vector3(90f, 0f, 0f), Vector3.One, i % 2 == 0 ? SailA : SailB));
        }
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>The frame under the sail: a keel, a cross spar and the A-frame with its bar the hamster holds, 1.1 below.</summary>
    public static Mesh FrameBars()
    {
        var tube = MeshFactory.Cylinder(0.035f, 1f, 8);
        Vector3 bar = new(0.1f, -1.1f, 0f);
        var parts = new List<MeshPart>
        {
            MeshPart.At(tube, new Vector3(0f, -0.03f, 0f), new Vector3(0f, 0f, 90f), new Vector3(1f, 1.9f, 1f), Frame),
            MeshPart.At(tube, new Vector3(-0.1f, -0.03f, 0f), new Vector3(90f, 0f, 0f), new Vector3(1f, 2.6f, 1f), Frame),
            MeshPart.At(tube, bar, new Vector3(90f, 0f, 0f), new Vector3(1.4f, 0.9f, 1.4f), Frame),
        };
        foreach (float z in new[] { -0.45f, 0.45f })
        {
            var mid = (new Vector3(0.1f, -0.03f, 0f) + bar + new Vector3(0f, 0f, z)) * 0.5f;
            float tilt = MathF.Atan2(z, 1.07f) / EulerMath.Deg2Rad;
            parts.Add(MeshPart.At(tube, mid, new Vector3(tilt, 0f, 0f), new Vector3(1f, 1.15f, 1f), Frame));
        }
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>A glowing ring 3 across, upright in the x-y plane's cross-section (its hole along x), with a bright core line.</summary>
    public static Mesh BoosterRing()
    {
        var ring = MeshFactory.Torus(1.5f, 0.16f, 36, 10);
        var core = MeshFactory.Torus(1.5f, 0.06f, 36, 6);
        var chevron = MeshFactory.Cone(0.18f, 0.4f, 8);
        var parts = new List<MeshPart>
        {
            MeshPart.At(ring, Vector3.Zero, new Vector3(0f, 0f, 90f), Vector3.One, Glow),
            MeshPart.At(core, new Vector3(-0.05f, 0f, 0f), new Vector3(0f, 0f, 90f), Vector3.One, GlowCore),
        };
        // arrows round the rim point the way to fly
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            parts.Add(MeshPart.At(chevron, new Vector3(0.1f, MathF.Cos(a) * 1.5f, MathF.Sin(a) * 1.5f), new Vector3(0f, 0f, -90f), Vector3.One, GlowCore));
        }
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>The bouncer's foot: a grey plate with two coil springs rising to 0.6; origin on its underside.</summary>
    public static Mesh BouncerBase()
    {
        var plate = MeshFactory.RoundedBox(new Vector3(2.4f, 0.2f, 1.6f), 0.06f, 2);
        var coil = MeshFactory.Torus(0.22f, 0.05f, 16, 6);
        var parts = new List<MeshPart> { MeshPart.At(plate, new Vector3(0f, 0.1f, 0f), Frame) };
        foreach (float x in new[] { -0.6f, 0.6f })
            for (int k = 0; k < 4; k++)
                parts.Add(MeshPart.At(coil, new Vector3(x, 0.28f + k * 0.1f, 0f), Vector3.Zero, Vector3.One, Spring));
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>The bouncer's pad: a squashy pink cushion 2.2 × 0.35 × 1.5, origin on its underside (it stretches upwards).</summary>
    public static Mesh BouncerPad()
    {
        var pad = MeshFactory.RoundedBox(new Vector3(2.2f, 0.35f, 1.5f), 0.16f, 3);
        var stripe = MeshFactory.RoundedBox(new Vector3(2.24f, 0.08f, 1.54f), 0.03f, 2);
        return MeshFactory.Merge(
            MeshPart.At(pad, new Vector3(0f, 0.175f, 0f), PadRed),
            MeshPart.At(stripe, new Vector3(0f, 0.2f, 0f), Color.White));
    }

    /// <summary>A rock pillar 1.2 wide and 1 tall (scale it), origin at its foot; for the walls a flight weaves through.</summary>
    public static Mesh Wall()
    {
        var block = MeshFactory.RoundedBox(new Vector3(1.2f, 1f, 2.4f), 0.12f, 2);
        var lump = MeshFactory.Sphere(0.35f, 10, 6);
        return MeshFactory.Merge(
            MeshPart.At(block, new Vector3(0f, 0.5f, 0f), Rock),
            MeshPart.At(lump, new Vector3(0.45f, 0.3f, -0.9f), Vector3.Zero, new Vector3(1f, 0.6f, 1f), RockDark),
            MeshPart.At(lump, new Vector3(-0.4f, 0.75f, -0.95f), Vector3.Zero, new Vector3(0.8f, 0.4f, 0.8f), RockDark));
    }
}
