/*
 * Builds accessory models out of small coloured primitives, on request by name. Resolve asks the
 * Made cache, whose factory Make offers the name to Hat, Glass, Face and Stuff in that order and
 * merges the parts of the first one that knows it into a single mesh. Hat and Stuff place their
 * parts directly in bone space, while Glass and Face lay theirs out in a face frame and pass them
 * through InFace at the end. Head size, eye spread and face yaw are read from one shared Shape,
 * and P is the common helper that places and colours a primitive.
 */
using System.Numerics;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Game.Hamster;
using static Wobble.Engine.Rendering.MeshFactory;

namespace Wobble.Game.Skins.Art;

/// <summary>
/// The accessories' models, named in content as "skin_mesh:NAME", colours in the vertex colours.
/// Each is built in the space of the bone it sits on at the hamster's authored proportions:
/// hats on "Head/HeadPivot" (the head's centre, world axes at rest), glasses and face pieces on
/// the face bone, "stuff" on "Spine_1" (the chest). Made once and shared.
/// </summary>
public static class AccessoryMeshes
{
    /// <summary>
    /// Has to be a compile-time constant, because the AssetKind attribute on Resolve takes it as an
    /// argument.
    /// </summary>
    public const string Kind = "skin_mesh";

    /// <summary>
    /// These lists and the switch arms below are kept in step by hand: a name listed here without a
    /// matching arm makes Make return null, and an arm that is not listed can still be resolved but
    /// is absent from Names.
    /// </summary>
    public static readonly IReadOnlyList<string> Hats = ["top_hat", "party", "crown", "cowboy", "beanie", "chef", "propeller", "viking"];
    public static readonly IReadOnlyList<string> Glasses = ["round", "square", "heart", "star", "shades", "3d", "monocle", "goggles"];
    public static readonly IReadOnlyList<string> Faces = ["moustache", "clown_nose", "pacifier", "mask", "beard", "teeth", "hearts", "lollipop"];
    public static readonly IReadOnlyList<string> Stuffs = ["backpack", "cape", "wings", "bowtie", "scarf", "balloon", "shell", "jetpack"];
    /// <summary>Every accessory model there is a recipe for.</summary>
    public static readonly IReadOnlyList<string> Names = [.. Hats, .. Glasses, .. Faces, .. Stuffs];

    private static readonly AssetCache<Mesh> Made = new(Make);
    /// <summary>
    /// Must stay above ToFaceBone. Static initialisers run in textual order, and that one reads
    /// Shape.FaceYaw, so moving it up would meet a null Shape and fail the whole type's
    /// initialisation.
    /// </summary>
    private static readonly HamsterShape Shape = new();

    [AssetKind(Kind)]
    public static Mesh? Resolve(string name) => Made.Get(name);

    private static Mesh? Make(string name)
    {
        // A null from one recipe means "not mine" and passes the name on, so "beard" falls through
        // Hat and Glass before Face answers. Names must therefore be unique across the slots: a
        // repeated one would give the earlier recipe's model. If none answers, the result is null
        // and nothing is thrown.
        var parts = Hat(name) ?? Glass(name) ?? Face(name) ?? Stuff(name);
        if (parts is null) return null;
        var mesh = Merge(parts);
        mesh.Name = name;
        return mesh;
    }

    /// <summary>
    /// A string that does not parse gives white instead of an error, so a mistyped colour shows up
    /// only as a white piece.
    /// </summary>
    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>
    /// Angles are in degrees. The optional vectors are nullable because Vector3.One cannot be a
    /// default argument; leaving them out means no turn and full size. Scale comes after euler, so
    /// a part that is stretched but not turned passes null in between, as the balloon does.
    /// </summary>
    private static MeshPart P(Mesh m, Vector3 at, string color, Vector3? euler = null, Vector3? scale = null) =>
        MeshPart.At(m, at, euler ?? Vector3.Zero, scale ?? Vector3.One, Hex(color));

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    // ---- hats: the head's centre, +y up, +x the way the hamster faces ----

    private static float Top => Shape.HeadRadii.Y;

    /// <summary>
    /// Returns null for a name that is not a hat. Parts need no later conversion, since the head
    /// bone's space is the one they are written in.
    /// </summary>
    private static MeshPart[]? Hat(string name)
    {
        // The base height is 82% of the head's upward radius, below the very top, so hats sink
        // onto the head instead of balancing on a point. Other heights here are offsets from it.
        // The tilt turns a part without moving it, so upper parts are also shifted back in x by
        // hand: the top hat's tall cylinder, 0.18 up, goes back 0.02, close to 0.18 × tan 8° ≈
        // 0.025.
        float y = Top * 0.82f;
        var tilt = V(0, 0, 8); // a little back off the brow
        MeshPart[]? parts = name switch
        {
            "top_hat" =>
            [
                P(Cylinder(0.34f, 0.035f), V(0, y, 0), "#1e1e26", tilt),
                P(Cylinder(0.2f, 0.36f), V(-0.02f, y + 0.18f, 0), "#24242e", tilt),
                P(Cylinder(0.205f, 0.07f), V(-0.005f, y + 0.06f, 0), "#e8323c", tilt),
            ],
            "party" =>
            [
                P(Cone(0.19f, 0.48f), V(0, y - 0.02f, 0), "#ff5fa8", V(0, 0, 6)),
                P(Torus(0.15f, 0.025f), V(0, y + 0.08f, 0), "#ffe14a", V(0, 0, 6)),
                P(Sphere(0.07f), V(-0.05f, y + 0.47f, 0), "#4ad8ff"),
            ],
            "crown" => Crown(y),
            "cowboy" =>
            [
                P(Cylinder(0.44f, 0.03f), V(0, y, 0), "#9a5b2c", tilt, V(1, 1, 0.9f)),
                P(Sphere(0.24f), V(0, y + 0.1f, 0), "#a8693a", tilt, V(1, 0.8f, 0.85f)),
                P(Cylinder(0.225f, 0.05f), V(0, y + 0.05f, 0), "#5a3218", tilt),
            ],
            "beanie" =>
            [
                P(Sphere(0.36f), V(0, y - 0.1f, 0), "#3a78e0", tilt, V(1, 0.72f, 1)),
                P(Torus(0.33f, 0.06f), V(0, y - 0.1f, 0), "#f3f5f8", tilt),
                P(Sphere(0.1f), V(-0.04f, y + 0.17f, 0), "#f3f5f8"),
            ],
            "chef" =>
            [
                P(Cylinder(0.22f, 0.18f), V(0, y + 0.04f, 0), "#fbfbfb", tilt),
                P(Sphere(0.15f), V(0.1f, y + 0.22f, 0), "#ffffff"),
                P(Sphere(0.16f), V(-0.1f, y + 0.24f, 0.06f), "#f6f6f6"),
                P(Sphere(0.15f), V(0, y + 0.25f, -0.11f), "#ffffff"),
                P(Sphere(0.14f), V(0, y + 0.22f, 0.12f), "#f4f4f4"),
            ],
            "propeller" =>
            [
                P(Sphere(0.3f), V(0, y - 0.08f, 0), "#e8323c", tilt, V(1, 0.6f, 1)),
                P(Cylinder(0.31f, 0.03f), V(0.03f, y - 0.08f, 0), "#ffd23a", tilt),
                P(Cylinder(0.02f, 0.16f), V(-0.02f, y + 0.16f, 0), "#5a5a66"),
                P(Box(V(0.5f, 0.02f, 0.08f)), V(-0.02f, y + 0.25f, 0), "#3a78e0", V(0, 25, 0)),
                P(Box(V(0.08f, 0.02f, 0.5f)), V(-0.02f, y + 0.25f, 0), "#3fbe5e", V(0, 25, 0)),
            ],
            "viking" =>
            [
                P(Sphere(0.34f), V(0, y - 0.12f, 0), "#9aa3b0", tilt, V(1, 0.75f, 1)),
                P(Torus(0.32f, 0.04f), V(0, y - 0.12f, 0), "#c99a3a", tilt),
                P(Cone(0.07f, 0.32f), V(0, y, -0.3f), "#fff1d6", V(-60, 0, 0)),
                P(Cone(0.07f, 0.32f), V(0, y, 0.3f), "#fff1d6", V(60, 0, 0)),
            ],
            _ => null,
        };
        return parts;
    }

    /// <summary>
    /// Stands upright, without the tilt that many of the other hats use, so its ring of points can
    /// be computed round a vertical axis.
    /// </summary>
    private static MeshPart[] Crown(float y)
    {
        var parts = new List<MeshPart> { P(Cylinder(0.22f, 0.13f), V(0, y + 0.04f, 0), "#ffc21f") };
        for (int i = 0; i < 6; i++)
        {
            // Six steps of 60° close the circle. For i = 1 the direction d is (0.1, 0, 0.173), at
            // radius 0.2, just inside the band's 0.22.
            float a = i * MathF.PI / 3f;
            var d = V(MathF.Cos(a) * 0.2f, 0, MathF.Sin(a) * 0.2f);
            parts.Add(P(Cone(0.06f, 0.14f), d + V(0, y + 0.1f, 0), "#ffc21f"));
            // Gems sit at 0.2 × 1.08 = 0.216 from the axis, so with their radius of 0.028 they
            // reach 0.244 and bulge about 0.024 out of the band. Colours alternate by parity,
            // which needs an even number of points to avoid two equal neighbours where the circle
            // closes.
            parts.Add(P(Sphere(0.028f), d * 1.08f + V(0, y + 0.04f, 0), i % 2 == 0 ? "#e8323c" : "#3a78e0"));
        }
        return parts.ToArray();
    }

    // ---- glasses and face pieces: built looking out along +z from the head's centre, then turned to the face ----

    /// <summary>From the face's own frame (+z out of the face, +y up) into the face bone's space.</summary>
    private static readonly Matrix4x4 ToFaceBone =
        Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(HamsterAssets.FaceRotation) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, (90f + Shape.FaceYaw) * EulerMath.Deg2Rad));

    /// <summary>The eyes' centres in the face frame (left −x, right +x).</summary>
    private static Vector3 Eye(float side)
    {
        // The eye lies on a sphere a little inside the head's x radius, so that lenses follow a
        // change of head size.
        float r = Shape.HeadRadii.X * 0.86f;
        float yaw = Shape.EyeSpread * EulerMath.Deg2Rad, pitch = 14f * EulerMath.Deg2Rad;
        // Yaw spreads the eyes sideways and the fixed 14° pitch lifts them to sin 14° ≈ 0.24 of r.
        // The side factor touches x only, so it must be −1 or 1 for the point to stay on the
        // sphere, and both eyes share the same y and z.
        return V(side * MathF.Sin(yaw) * MathF.Cos(pitch) * r, MathF.Sin(pitch) * r, MathF.Cos(yaw) * MathF.Cos(pitch) * r);
    }

    /// <summary>
    /// Plain numbers in the face frame, not derived from Shape as Eye is: after a change of head
    /// size, check the pieces placed from here by eye.
    /// </summary>
    private static Vector3 Nose => V(0, -0.066f, 0.5f);

    /// <summary>
    /// Row-vector order: the part's own placement applies first, then the turn to the face.
    /// Swapped, the part would be turned but its offset would stay in the wrong frame. ToFaceBone
    /// first swings +z by 90° plus the face yaw, which at zero yaw points it along +x, the way the
    /// hamster faces, then removes the bone's own rotation. Apply it once per part; the input parts
    /// are left as they were.
    /// </summary>
    private static MeshPart[] InFace(params MeshPart[] parts) =>
        parts.Select(p => p with { Transform = p.Transform * ToFaceBone }).ToArray();

    /// <summary>A flat shape facing +z: rings and discs are turned from the x-z plane.</summary>
    private static readonly Vector3 Facing = V(90, 0, 0);

    /// <summary>
    /// Pushed out along z, not along the eye's own direction, so both lenses lie in one flat plane.
    /// Their midpoint has x = 0, which the bridge and the crossbars rely on.
    /// </summary>
    private static Vector3 Lens(float side) => Eye(side) + V(0, 0, 0.1f);

    private static MeshPart[]? Glass(string name)
    {
        // A torus is made lying flat, so Facing stands it upright round the eye. Discs use the
        // same turn, with a slightly smaller radius to fit inside their ring.
        MeshPart Ring(float side, float r, string c) => P(Torus(r, 0.018f), Lens(side), c, Facing);
        MeshPart Disc(float side, float r, string c) => P(Cylinder(r, 0.01f), Lens(side) + V(0, 0, -0.005f), c, Facing);
        // Cylinders run along y; the 90° roll lays this one across the nose. It is built on every
        // call, before the name is known, and arms that don't need it leave it out.
        var bridge = P(Cylinder(0.014f, 0.17f), (Lens(-1) + Lens(1)) * 0.5f + V(0, 0.02f, 0.02f), "#2a2a33", V(0, 0, 90));
        // Side −1 is left and 1 is right in the face frame. The goggles' strap skips Facing on
        // purpose of shape: it stays level and circles the head at eye height.
        MeshPart[]? parts = name switch
        {
            "round" => [Ring(-1, 0.1f, "#2a2a33"), Ring(1, 0.1f, "#2a2a33"), Disc(-1, 0.095f, "#cfe8ff"), Disc(1, 0.095f, "#cfe8ff"), bridge],
            "square" => [.. Frame(-1, "#7a3fd0"), .. Frame(1, "#7a3fd0"), bridge with { Color = Hex("#7a3fd0") }],
            "heart" => [P(Extrude(HeartOutline(0.13f), 0.02f), Lens(-1), "#ff4f8f"), P(Extrude(HeartOutline(0.13f), 0.02f), Lens(1), "#ff4f8f"), bridge],
            "star" => [P(Extrude(StarOutline(0.14f), 0.02f), Lens(-1), "#ffcf1f"), P(Extrude(StarOutline(0.14f), 0.02f), Lens(1), "#ffcf1f"), bridge],
            "shades" =>
            [
                P(Box(V(0.19f, 0.12f, 0.02f)), Lens(-1), "#15151c"), P(Box(V(0.19f, 0.12f, 0.02f)), Lens(1), "#15151c"),
                P(Box(V(0.5f, 0.025f, 0.02f)), (Lens(-1) + Lens(1)) * 0.5f + V(0, 0.055f, 0), "#c99a3a"),
            ],
            "3d" =>
            [
                P(Box(V(0.18f, 0.12f, 0.015f)), Lens(-1), "#e8323c"), P(Box(V(0.18f, 0.12f, 0.015f)), Lens(1), "#2fd2ff"),
                P(Box(V(0.56f, 0.04f, 0.025f)), (Lens(-1) + Lens(1)) * 0.5f + V(0, 0.075f, 0), "#fbfbfb"),
                P(Box(V(0.56f, 0.03f, 0.025f)), (Lens(-1) + Lens(1)) * 0.5f + V(0, -0.07f, 0), "#fbfbfb"),
            ],
            "monocle" =>
            [
                P(Torus(0.1f, 0.02f), Lens(1), "#d9a520", Facing), P(Cylinder(0.095f, 0.01f), Lens(1), "#e8f4ff", Facing),
                P(Cylinder(0.008f, 0.3f), Lens(1) + V(0.08f, -0.2f, -0.02f), "#d9a520", V(0, 0, 20)),
            ],
            "goggles" =>
            [
                P(Torus(0.12f, 0.035f), Lens(-1), "#ff8a1f", Facing), P(Torus(0.12f, 0.035f), Lens(1), "#ff8a1f", Facing),
                Disc(-1, 0.115f, "#9fe3ff"), Disc(1, 0.115f, "#9fe3ff"),
                P(Torus(Shape.HeadRadii.X * 0.98f, 0.03f), V(0, Eye(1).Y, 0), "#5a3218", V(-4, 0, 0)),
            ],
            _ => null,
        };
        // Null has to come back as null so that Make goes on to the next recipe; InFace would
        // throw on it.
        return parts is null ? null : InFace(parts);
    }

    private static MeshPart[] Frame(float side, string c)
    {
        // Bars at ±0.09 and ±0.07, each 0.03 thick, leave an opening of 0.15 by 0.11. The pane is
        // 0.16 by 0.12, so it runs 0.005 under each bar and leaves no gap.
        var at = Lens(side);
        return
        [
            P(Box(V(0.2f, 0.03f, 0.02f)), at + V(0, 0.07f, 0), c), P(Box(V(0.2f, 0.03f, 0.02f)), at + V(0, -0.07f, 0), c),
            P(Box(V(0.03f, 0.17f, 0.02f)), at + V(-0.09f, 0, 0), c), P(Box(V(0.03f, 0.17f, 0.02f)), at + V(0.09f, 0, 0), c),
            P(Box(V(0.16f, 0.12f, 0.005f)), at, "#e3f1ff"),
        ];
    }

    private static MeshPart[]? Face(string name)
    {
        var nose = Nose;
        // Works out to (0, −0.166, 0.48), so moving Nose carries the mouth pieces along too.
        var mouth = nose + V(0, -0.1f, -0.02f);
        // Paired parts mirror by negating both the x offset and the turn: the moustache halves
        // roll by 18° and −18°, so both outer ends droop. The cheek hearts turn by 38° because
        // atan(0.27 / 0.34) ≈ 38°, which makes them face straight out from the head's axis.
        MeshPart[]? parts = name switch
        {
            "moustache" =>
            [
                P(Sphere(0.1f), nose + V(-0.08f, -0.055f, -0.01f), "#3a2416", V(0, 0, 18), V(1.1f, 0.35f, 0.4f)),
                P(Sphere(0.1f), nose + V(0.08f, -0.055f, -0.01f), "#3a2416", V(0, 0, -18), V(1.1f, 0.35f, 0.4f)),
            ],
            "clown_nose" => [P(Sphere(0.1f), nose + V(0, 0, 0.02f), "#ff2a3a")],
            "pacifier" =>
            [
                P(Cylinder(0.09f, 0.02f), mouth + V(0, 0, 0.03f), "#7fd0ff", Facing, V(1.2f, 1, 1)),
                P(Torus(0.06f, 0.018f), mouth + V(0, -0.02f, 0.06f), "#ff8fc2"),
            ],
            "mask" =>
            [
                P(Box(V(0.7f, 0.15f, 0.04f)), (Lens(-1) + Lens(1)) * 0.5f + V(0, 0, -0.05f), "#1b1a22"),
                P(Sphere(0.045f), Lens(-1) + V(0, 0, -0.02f), "#f5f5f5"), P(Sphere(0.045f), Lens(1) + V(0, 0, -0.02f), "#f5f5f5"),
                P(Sphere(0.025f), Lens(-1) + V(0, 0, 0.02f), "#111111"), P(Sphere(0.025f), Lens(1) + V(0, 0, 0.02f), "#111111"),
            ],
            "beard" =>
            [
                P(Sphere(0.15f), V(0, -0.3f, 0.32f), "#fbfbfb"), P(Sphere(0.12f), V(-0.12f, -0.24f, 0.33f), "#f4f4f4"),
                P(Sphere(0.12f), V(0.12f, -0.24f, 0.33f), "#f4f4f4"), P(Sphere(0.09f), V(0, -0.42f, 0.27f), "#ffffff"),
            ],
            "teeth" =>
            [
                P(RoundedBox(V(0.055f, 0.085f, 0.03f), 0.01f), mouth + V(-0.03f, -0.02f, 0.01f), "#ffffff"),
                P(RoundedBox(V(0.055f, 0.085f, 0.03f), 0.01f), mouth + V(0.03f, -0.02f, 0.01f), "#ffffff"),
            ],
            "hearts" =>
            [
                P(Extrude(HeartOutline(0.09f), 0.015f), V(-0.27f, -0.12f, 0.34f), "#ff4f8f", V(0, -38, 0)),
                P(Extrude(HeartOutline(0.09f), 0.015f), V(0.27f, -0.12f, 0.34f), "#ff4f8f", V(0, 38, 0)),
            ],
            "lollipop" =>
            [
                P(Cylinder(0.012f, 0.3f), mouth + V(0.12f, -0.05f, 0.05f), "#fbfbfb", V(0, 0, -60)),
                P(Cylinder(0.11f, 0.03f), mouth + V(0.27f, 0.04f, 0.08f), "#ff4f8f", Facing),
                P(Torus(0.07f, 0.02f), mouth + V(0.27f, 0.04f, 0.1f), "#ffe14a", Facing),
            ],
            _ => null,
        };
        return parts is null ? null : InFace(parts);
    }

    // ---- stuff: the chest body's centre, world axes at rest ----

    private static MeshPart[]? Stuff(string name)
    {
        // The bow's reference point, on the chest side (+x). The knot sits at −0.06 in z from it,
        // halfway between the two cones at −0.12 and 0.
        var neck = V(0.28f, 0.0f, -0.16f);
        // Things worn on the back have negative x, since +x is forward. Rolled parts must meet by
        // their turned ends: the balloon's string, 1.1 long and rolled 10°, has its top at x =
        // −0.42 − 0.55 × sin 10° ≈ −0.516, which is why the balloon is at −0.52.
        return name switch
        {
            "backpack" =>
            [
                P(RoundedBox(V(0.3f, 0.45f, 0.5f), 0.08f), V(-0.5f, -0.2f, -0.04f), "#ff8a1f"),
                P(RoundedBox(V(0.12f, 0.22f, 0.34f), 0.04f), V(-0.66f, -0.28f, -0.04f), "#e06a10"),
                P(Box(V(0.06f, 0.5f, 0.05f)), V(-0.25f, -0.15f, -0.3f), "#5a3218", V(0, 0, -15)),
            ],
            "cape" =>
            [
                P(Cone(0.42f, 0.95f), V(-0.38f, -0.85f, 0), "#d8203a", V(0, 0, -8), V(0.45f, 1, 1.1f)),
                P(Torus(0.3f, 0.045f), V(0.05f, 0.12f, 0), "#ffd23a", V(0, 0, -20)),
            ],
            "wings" =>
            [
                P(Sphere(0.3f), V(-0.4f, 0.15f, -0.32f), "#ffffff", V(0, 0, 35), V(0.35f, 1.2f, 0.25f)),
                P(Sphere(0.3f), V(-0.4f, 0.15f, 0.32f), "#f2f2f7", V(0, 0, 35), V(0.35f, 1.2f, 0.25f)),
                P(Sphere(0.2f), V(-0.5f, 0.05f, -0.36f), "#e9f3ff", V(0, 0, 60), V(0.3f, 1f, 0.22f)),
            ],
            "bowtie" =>
            [
                P(Cone(0.1f, 0.14f), neck + V(0, 0, -0.12f), "#d8203a", V(-90, 0, 0)),
                P(Cone(0.1f, 0.14f), neck + V(0, 0, 0.0f), "#d8203a", V(90, 0, 0)) with { },
                P(Sphere(0.045f), neck + V(0, 0, -0.06f), "#a8101f"),
            ],
            "scarf" =>
            [
                P(Torus(0.34f, 0.09f), V(0.18f, 0.06f, 0), "#3fbe5e", V(0, 0, -25)),
                P(RoundedBox(V(0.14f, 0.42f, 0.06f), 0.03f), V(0.32f, -0.2f, -0.32f), "#3fbe5e", V(0, 0, 10)),
                P(Box(V(0.15f, 0.05f, 0.065f)), V(0.34f, -0.36f, -0.32f), "#ffe14a", V(0, 0, 10)),
            ],
            "balloon" =>
            [
                P(Cylinder(0.008f, 1.1f), V(-0.42f, 0.5f, -0.12f), "#fbfbfb", V(0, 0, 10)),
                P(Sphere(0.24f), V(-0.52f, 1.15f, -0.12f), "#ff3a5a", null, V(1, 1.15f, 1)),
                P(Cone(0.04f, 0.06f), V(-0.5f, 0.88f, -0.12f), "#ff3a5a"),
            ],
            "shell" =>
            [
                P(Sphere(0.42f), V(-0.36f, -0.22f, 0), "#3f8c3a", V(0, 0, 25), V(0.75f, 0.95f, 1.05f)),
                P(Sphere(0.12f), V(-0.6f, -0.12f, -0.22f), "#6bbf4e", null, V(0.5f, 1, 1)),
                P(Sphere(0.12f), V(-0.55f, -0.4f, -0.28f), "#6bbf4e", null, V(0.5f, 1, 1)),
                P(Sphere(0.12f), V(-0.66f, -0.28f, 0.05f), "#6bbf4e", null, V(0.5f, 1, 1)),
            ],
            "jetpack" =>
            [
                P(Cylinder(0.12f, 0.5f), V(-0.5f, -0.18f, -0.16f), "#b9bfca"), P(Cylinder(0.12f, 0.5f), V(-0.5f, -0.18f, 0.16f), "#b9bfca"),
                P(Cone(0.12f, 0.12f), V(-0.5f, 0.07f, -0.16f), "#e8323c"), P(Cone(0.12f, 0.12f), V(-0.5f, 0.07f, 0.16f), "#e8323c"),
                P(Cone(0.09f, 0.28f), V(-0.5f, -0.44f, -0.16f), "#ffb21f", V(180, 0, 0)), P(Cone(0.09f, 0.28f), V(-0.5f, -0.44f, 0.16f), "#ffb21f", V(180, 0, 0)),
            ],
            _ => null,
        };
    }

    private static Vector2[] HeartOutline(float size)
    {
        // Forty samples round the curve; dividing by the count keeps the last point short of a
        // full turn, so the first is not repeated.
        var pts = new Vector2[40];
        for (int i = 0; i < pts.Length; i++)
        {
            float t = i / (float)pts.Length * MathF.Tau;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3f);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2f * t) - 2f * MathF.Cos(3f * t) - MathF.Cos(4f * t);
            // The curve spans −16 to 16 in x, so dividing by 32 makes size the full width. For
            // 0.13, sample 10 (a quarter turn) is (16, 4) before scaling and (0.065, 0.016) after.
            pts[i] = new Vector2(x, y) * (size / 32f);
        }
        return pts;
    }

    private static Vector2[] StarOutline(float size)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at the top and steps 36°, so even points are tips and odd ones notches.
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            // Size is the diameter through the tips: 0.14 gives tips at 0.07 and notches at 0.031.
            float r = i % 2 == 0 ? size * 0.5f : size * 0.22f;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }
}
