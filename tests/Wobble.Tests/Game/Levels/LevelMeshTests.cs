using System.Numerics;
using Wobble.Engine.Rendering;
using Wobble.Game.LevelArt;

namespace Wobble.Tests.Game.Levels;

/// <summary>The generated level meshes as the renderer uses them: coarse stand-ins included.</summary>
public class LevelMeshTests
{
    public static TheoryData<string> Meshes()
    {
        var data = new TheoryData<string>();
        foreach (var n in LevelMeshes.Names) data.Add(n);
        // These names carry their dimensions, and each is added by hand to the listed ones so that
        // the sized shapes are covered as well. A new sized shape needs an entry here to be
        // tested.
        foreach (var n in new[] { "block_8x2x4", "plank_4x0.3x2", "stone_1.5x0.5x2", "slab_2x1x2", "post_0.6x4x4", "ramp_4x1x2x4", "slabramp_4x1x2x4" }) data.Add(n);
        return data;
    }

    // the coarsest stand-in casts every shadow and a stand-in is drawn far off: one left where the
    // full mesh was before it was placed throws shadows half a block away
    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_stand_in_covers_the_mesh_and_has_its_colours(string name)
    {
        var mesh = LevelMeshes.Get(name);
        var (min, max) = mesh.Bounds;
        var (cmin, cmax) = ColourRange(mesh);
        for (var low = mesh.LowDetail; low is not null; low = low.LowDetail)
        {
            var (lmin, lmax) = low.Bounds;
            Assert.True(Vector3.Distance(lmin, min) < 0.06f && Vector3.Distance(lmax, max) < 0.06f,
                $"{low.Name} spans {lmin}…{lmax}, the mesh {min}…{max}");
            var (lcmin, lcmax) = ColourRange(low);
            Assert.True(Within(lcmin, cmin, cmax) && Within(lcmax, cmin, cmax), $"{low.Name} has colours {lcmin}…{lcmax}, the mesh only {cmin}…{cmax}");
        }
    }

    private static bool Within(Vector3 v, Vector3 lo, Vector3 hi) =>
        v.X >= lo.X - 0.02f && v.Y >= lo.Y - 0.02f && v.Z >= lo.Z - 0.02f && v.X <= hi.X + 0.02f && v.Y <= hi.Y + 0.02f && v.Z <= hi.Z + 0.02f;

    /// <summary>
    /// Gives the smallest and largest value of each channel separately, so the two results are
    /// corners of a box and need not be colours that occur in the mesh. One colour per vertex is
    /// required first.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) ColourRange(Mesh m)
    {
        Assert.Equal(m.VertexCount, m.Colors.Length);
        // The limits start inverted so that the first colour replaces both.
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var c in m.Colors)
        {
            var v = new Vector3(c.R, c.G, c.B);
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        return (lo, hi);
    }

    [Fact]
    public void A_slab_ramp_is_the_grass_ramp_in_white_for_a_material_to_tint()
    {
        var grass = LevelMeshes.Get("ramp_4x1x2x4");
        var white = LevelMeshes.Get("slabramp_4x1x2x4");
        Assert.Equal(grass.Vertices, white.Vertices);
        Assert.All(white.Colors, c => Assert.True(c.R > 0.99f && c.G > 0.99f && c.B > 0.99f, $"colour {c} is not white"));
        // Guards against both ramps being white, in which case the checks above would pass without
        // showing any difference.
        Assert.Contains(grass.Colors, c => c.G > c.R + 0.2f);
    }

    [Fact]
    public void A_ramp_is_one_solid_rising_from_its_start_edge_on_a_flat_bottom()
    {
        const float length = 4f, rise = 1f, body = 2f;
        var ramp = LevelMeshes.Get("ramp_4x1x2x4");
        // The mean of the vertices lies inside a convex solid, which makes it a fit reference for
        // telling outward normals from inward ones.
        var centre = Vector3.Zero;
        foreach (var v in ramp.Vertices) centre += v;
        centre /= ramp.VertexCount;
        // The slope runs along (4, 1, 0). Its upward perpendicular is (-1, 4, 0), since -4 + 4 =
        // 0.
        var slopeUp = Vector3.Normalize(new Vector3(-rise, length, 0));
        int onSlope = 0;
        for (int i = 0; i < ramp.VertexCount; i++)
        {
            var v = ramp.Vertices[i];
            var n = ramp.Normals[i];
            // Height of the slope at this x: 0 at the start edge, 0.5 at x = 2 and 1 at x = 4.
            float top = rise * v.X / length;
            Assert.True(v.Y <= top + 1e-3f, $"vertex {v} stands above the slope (y {top})");
            Assert.True(v.Y >= -body - 1e-3f && v.X >= -1e-3f && v.X <= length + 1e-3f && MathF.Abs(v.Z) <= 2f + 1e-3f, $"vertex {v} outside the ramp's box");
            Assert.True(MathF.Abs(n.Length() - 1f) < 1e-3f, $"normal {n} at {v} is not of unit length");
            // a convex solid: every normal points away from the middle
            Assert.True(Vector3.Dot(v - centre, n) > 0f, $"normal {n} at {v} points inwards");
            if (Vector3.Dot(n, slopeUp) > 0.999f)
            {
                onSlope++;
                Assert.True(MathF.Abs(v.Y - top) < 1e-3f, $"a vertex facing up the slope at {v} is off the slope (y {top})");
            }
        }
        // A rectangular slope face needs at least its four corners, and without this count the
        // check inside the loop could pass by never running.
        Assert.True(onSlope >= 4, $"only {onSlope} vertices face up the slope");
    }
}
