/*
 * Builds static scenery meshes by placing simple primitives as coloured parts and merging them
 * into one mesh per prop. The methods share no state and do not call one another, so they can run
 * in any order. Within a method a primitive is usually made once and reused, with each part
 * carrying its own position, turn in degrees, scale and colour. Cylinders and boxes are centred on
 * their own middle, so a part of height h that rests on the ground is lifted by h/2. FinishArch
 * and FlagBanner are built to the same span along z, so a change to one must be matched in the
 * other.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using static Wobble.Game.LevelArt.LevelPalette;

namespace Wobble.Game.LevelArt;

/// <summary>
/// The props levels are dressed with (cheese, seeds, flowers, clouds, fences, trees, the finish
/// arch). Colours are in the vertex colours and each stands on its origin; listed by name in
/// <see cref="LevelMeshes"/>.
/// </summary>
internal static class PropMeshes
{
    internal static Mesh Cheese()
    {
        // a wedge: the right angle at the back, the thin edge pointing +x
        Vector2[] outline = [new(-0.6f, 0f), new(0.7f, 0f), new(-0.6f, 0.75f)];
        var wedge = MeshFactory.Extrude(outline, 0.9f);
        // A sphere of radius 0.5 is one unit across, so the scale given to a part reads directly
        // as its finished size.
        var hole = MeshFactory.Sphere(0.5f, 12, 8);
        // The wedge is 0.9 deep and centred on z, so its faces lie at −0.45 and 0.45. Each hole is
        // a flattened sphere centred on a face: at depth 0.06 it stands only 0.03 proud. A new
        // wedge depth means moving the holes too.
        return MeshFactory.Merge(
            new MeshPart(wedge, Matrix4x4.Identity, CheeseYellow),
            MeshPart.At(hole, new Vector3(-0.25f, 0.25f, -0.45f), Vector3.Zero, new Vector3(0.22f, 0.22f, 0.06f), CheeseHole),
            MeshPart.At(hole, new Vector3(0.15f, 0.12f, -0.45f), Vector3.Zero, new Vector3(0.14f, 0.14f, 0.05f), CheeseHole),
            MeshPart.At(hole, new Vector3(-0.4f, 0.55f, -0.45f), Vector3.Zero, new Vector3(0.12f, 0.12f, 0.05f), CheeseHole),
            MeshPart.At(hole, new Vector3(-0.05f, 0.3f, 0.45f), Vector3.Zero, new Vector3(0.18f, 0.18f, 0.05f), CheeseHole));
    }

    internal static Mesh Seed()
    {
        // a sunflower seed lying on its side: a flattened teardrop with pale stripes
        Vector2[] profile = [new(0f, -0.5f), new(0.18f, -0.35f), new(0.26f, -0.05f), new(0.22f, 0.25f), new(0.1f, 0.45f), new(0f, 0.52f)];
        var body = MeshFactory.Lathe(profile, 18);
        // Slightly wider than the body at its middle (0.27 against 0.26), so once squeezed to 0.35
        // of its height it still breaks through the front as a narrow band: it reaches z −0.177
        // where the body stops at −0.156.
        var stripe = MeshFactory.Lathe([new(0f, -0.48f), new(0.19f, -0.3f), new(0.27f, -0.05f), new(0.23f, 0.25f), new(0f, 0.5f)], 18);
        var lying = new Vector3(0, 0, 90);
        return MeshFactory.Merge(
            MeshPart.At(body, new Vector3(0, 0.2f, 0), lying, new Vector3(1f, 1f, 0.6f), SeedDark),
            MeshPart.At(stripe, new Vector3(0, 0.2f, -0.01f), lying, new Vector3(0.35f, 1f, 0.62f), SeedStripe));
    }

    internal static Mesh Flower(Color petal)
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
            // Steps of 60 degrees put the petals on a ring of radius 0.2 around the flower's
            // centre. The same angle turns each petal so its long axis points outwards: i = 1 sits
            // at (0.1, 1.22) turned by 60. The inner ends, 0.07 from the middle, are hidden by the
            // centre ball of radius 0.13.
            float a = i * MathF.PI / 3f;
            parts.Add(MeshPart.At(petalMesh, new Vector3(MathF.Cos(a) * 0.2f, 1.05f + MathF.Sin(a) * 0.2f, 0), new Vector3(0, 0, a * 180f / MathF.PI), new Vector3(0.26f, 0.16f, 0.08f), petal));
        }
        return MeshFactory.Merge(parts.ToArray());
    }

    internal static Mesh Cloud()
    {
        var s = MeshFactory.Sphere(0.5f, 16, 12);
        var shade = Hex("#eef4ff");
        // The three lower puffs differ in height but all bottom out at y −0.15 (for example 0.5 −
        // 0.65 and 0.4 − 0.55), which keeps the underside level. Changing a puff's height means
        // shifting its centre by half as much.
        return MeshFactory.Merge(
            MeshPart.At(s, new Vector3(0, 0.5f, 0), Vector3.Zero, new Vector3(2.2f, 1.3f, 1.2f), CloudWhite),
            MeshPart.At(s, new Vector3(-1.0f, 0.35f, 0.1f), Vector3.Zero, new Vector3(1.5f, 1.0f, 1f), shade),
            MeshPart.At(s, new Vector3(1.1f, 0.4f, 0.1f), Vector3.Zero, new Vector3(1.6f, 1.1f, 1f), shade),
            MeshPart.At(s, new Vector3(0.4f, 0.95f, 0.05f), Vector3.Zero, new Vector3(1.3f, 1.1f, 1f), CloudWhite));
    }

    internal static Mesh Fence()
    {
        // 4 units along x from its origin: five posts and two rails
        var post = MeshFactory.RoundedBox(new Vector3(0.18f, 0.9f, 0.12f), 0.05f);
        // The extra 0.1 carries the rail 0.05 past the outer post centres at x 0 and 4, still
        // inside the posts' half width of 0.09. Fences set 4 units apart along x therefore meet on
        // a shared post position.
        var rail = MeshFactory.RoundedBox(new Vector3(4.1f, 0.12f, 0.08f), 0.04f);
        var parts = new List<MeshPart>();
        for (int i = 0; i < 5; i++) parts.Add(MeshPart.At(post, new Vector3(i * 1f, 0.45f, 0), Wood));
        parts.Add(MeshPart.At(rail, new Vector3(2f, 0.65f, -0.08f), WoodDark));
        parts.Add(MeshPart.At(rail, new Vector3(2f, 0.3f, -0.08f), WoodDark));
        return MeshFactory.Merge(parts.ToArray());
    }

    internal static Mesh Tree()
    {
        // The trunk ends at y 2 while the main crown starts at 1.6, so its top is buried in the
        // leaves.
        var crown = MeshFactory.Sphere(0.5f, 16, 12);
        return MeshFactory.Merge(
            MeshPart.At(MeshFactory.Cylinder(0.22f, 2f, 12), new Vector3(0, 1f, 0), Bark),
            MeshPart.At(crown, new Vector3(0, 2.6f, 0), Vector3.Zero, new Vector3(2.2f, 2f, 2f), Leaf),
            MeshPart.At(crown, new Vector3(-0.7f, 2.1f, -0.3f), Vector3.Zero, new Vector3(1.4f, 1.3f, 1.3f), Grass),
            MeshPart.At(crown, new Vector3(0.75f, 2.2f, -0.2f), Vector3.Zero, new Vector3(1.4f, 1.3f, 1.3f), Grass));
    }

    internal static Mesh Bush()
    {
        // Each ball dips slightly below y 0 (the largest to −0.05), so no gap shows under the
        // rounded shapes on level ground.
        var s = MeshFactory.Sphere(0.5f, 14, 10);
        return MeshFactory.Merge(
            MeshPart.At(s, new Vector3(0, 0.35f, 0), Vector3.Zero, new Vector3(1f, 0.8f, 0.8f), Leaf),
            MeshPart.At(s, new Vector3(-0.45f, 0.25f, 0.05f), Vector3.Zero, new Vector3(0.7f, 0.55f, 0.6f), Grass),
            MeshPart.At(s, new Vector3(0.45f, 0.25f, 0.05f), Vector3.Zero, new Vector3(0.7f, 0.6f, 0.6f), Grass));
    }

    internal static Mesh Mushroom()
    {
        // Dots have to sit on the curved surface of the cap, so their places depend on its scale:
        // at (−0.15, 0.62) the cap's front is at about z −0.30, and the dot pokes out to −0.33.
        var dot = MeshFactory.Sphere(0.5f, 8, 6);
        return MeshFactory.Merge(
            MeshPart.At(MeshFactory.Cylinder(0.14f, 0.5f, 12), new Vector3(0, 0.25f, 0), Hex("#fff3df")),
            MeshPart.At(MeshFactory.Sphere(0.5f, 16, 10), new Vector3(0, 0.5f, 0), Vector3.Zero, new Vector3(0.8f, 0.45f, 0.8f), Hex("#ff6b6b")),
            MeshPart.At(dot, new Vector3(-0.15f, 0.62f, -0.3f), Vector3.Zero, new Vector3(0.12f, 0.1f, 0.06f), Color.White),
            MeshPart.At(dot, new Vector3(0.17f, 0.58f, -0.3f), Vector3.Zero, new Vector3(0.1f, 0.08f, 0.06f), Color.White));
    }

    /// <summary>Two striped posts 4 units apart (z −2 and +2) and a bar on top, 3.2 units high; the banner is drawn separately.</summary>
    internal static Mesh FinishArch()
    {
        var post = MeshFactory.Cylinder(0.14f, 3.2f, 12);
        // Wider than the post (0.22 against 0.14) and centred just above its top, so it covers the
        // post's flat end.
        var knob = MeshFactory.Sphere(0.22f, 12, 8);
        var red = Hex("#ff5d5d");
        return MeshFactory.Merge(
            MeshPart.At(post, new Vector3(0, 1.6f, -2f), Color.White),
            MeshPart.At(post, new Vector3(0, 1.6f, 2f), Color.White),
            MeshPart.At(knob, new Vector3(0, 3.25f, -2f), red),
            MeshPart.At(knob, new Vector3(0, 3.25f, 2f), red));
    }

    /// <summary>
    /// A wooden sign on a post: the board, 1.3 wide and 0.85 high, is centred 1.35 above the
    /// origin with its face at z −0.07 (towards the camera); the post stands behind it.
    /// </summary>
    internal static Mesh Signpost()
    {
        var plank = Hex("#f2d49b");
        // The layers overlap in depth so that none floats: the post begins at z 0.03, inside the
        // frame, which runs from −0.02 to 0.06. The frame shows as a 0.06 border around the plank,
        // and the post's top at 1.5 stays hidden behind it.
        return MeshFactory.Merge(
            MeshPart.At(MeshFactory.RoundedBox(new Vector3(0.16f, 1.5f, 0.14f), 0.05f), new Vector3(0, 0.75f, 0.1f), WoodDark),
            MeshPart.At(MeshFactory.RoundedBox(new Vector3(1.42f, 0.97f, 0.08f), 0.04f), new Vector3(0, 1.35f, 0.02f), Wood),
            MeshPart.At(MeshFactory.RoundedBox(new Vector3(1.3f, 0.85f, 0.1f), 0.04f), new Vector3(0, 1.35f, -0.02f), plank));
    }

    /// <summary>A checkered banner 0.6 high across z −2…2, hanging from y 0 down, for the finish arch.</summary>
    internal static Mesh FlagBanner()
    {
        var cell = MeshFactory.Box(new Vector3(0.08f, 0.3f, 0.5f));
        var dark = Hex("#2d2a3a");
        // Turned 90 degrees about x, the pole lies along z and reaches 2.1 each way, just past the
        // arch's post centres at ±2. Its underside is at y −0.01, so it touches the top row of
        // cells.
        var parts = new List<MeshPart> { MeshPart.At(MeshFactory.Cylinder(0.06f, 4.2f, 10), new Vector3(0, 0.05f, 0), new Vector3(90, 0, 0), Vector3.One, Color.White) };
        // Cells are 0.5 wide, so centres from −1.75 to 1.75 fill z −2 to 2 exactly. The parity of
        // row + col alternates the colours both ways: row 0 starts dark, row 1 starts white.
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 8; col++)
                parts.Add(MeshPart.At(cell, new Vector3(0, -0.15f - row * 0.3f, -1.75f + col * 0.5f), ((row + col) & 1) == 0 ? dark : Color.White));
        return MeshFactory.Merge(parts.ToArray());
    }
}
