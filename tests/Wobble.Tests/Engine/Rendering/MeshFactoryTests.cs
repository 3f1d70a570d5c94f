using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Tests.Engine.Rendering;

public class MeshFactoryTests
{
    public static TheoryData<string> Shapes => new()
    {
        "box", "rounded_box", "flat_rounded_box", "narrow_rounded_box", "sphere", "capsule", "cylinder", "cone", "torus", "lathe", "extrude_l", "merged",
    };

    private static Mesh Make(string name) => name switch
    {
        "box" => MeshFactory.Box(new Vector3(1, 2, 3)),
        "rounded_box" => MeshFactory.RoundedBox(new Vector3(1.5f, 1f, 2f), 0.3f),
        // radius equal to half the thinnest side: the flat middle band vanishes on that axis
        "flat_rounded_box" => MeshFactory.RoundedBox(new Vector3(1f, 0.4f, 1f), 0.2f),
        // a clock's hour mark: one segment per rounded edge
        "narrow_rounded_box" => MeshFactory.RoundedBox(new Vector3(0.08f, 0.28f, 0.06f), 0.02f),
        "sphere" => MeshFactory.Sphere(0.7f),
        "capsule" => MeshFactory.Capsule(0.4f, 2f),
        "cylinder" => MeshFactory.Cylinder(0.5f, 1.5f),
        "cone" => MeshFactory.Cone(0.5f, 1f),
        "torus" => MeshFactory.Torus(1f, 0.3f),
        "lathe" => MeshFactory.Lathe(new[] { new Vector2(0.5f, 0), new Vector2(0.8f, 0.5f), new Vector2(0.3f, 1.2f), new Vector2(0.35f, 1.5f) }),
        "extrude_l" => MeshFactory.Extrude(new[] { new Vector2(0, 0), new Vector2(0, 2), new Vector2(1, 2), new Vector2(1, 1), new Vector2(2, 1), new Vector2(2, 0) }, 0.5f),
        _ => MeshFactory.Merge(
            MeshPart.At(MeshFactory.Sphere(0.5f), new Vector3(0, 1, 0), Color.Red),
            // mirrored part: the merge must turn its triangles round
            new MeshPart(MeshFactory.Cone(0.3f, 0.5f), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0), Color.Blue)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesAreClosedOutwardFacingAndWellFormed(string name)
    {
        var mesh = Make(name);
        for (var m = mesh; m is not null; m = m.LowDetail)
        {
            Assert.True(m.TriangleCount > 0);
            Assert.Equal(0, m.Indices.Length % 3);
            Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
            Assert.Equal(m.VertexCount, m.Normals.Length);
            Assert.Equal(m.VertexCount, m.Uvs.Length);
            Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
            AssertClosed(m, name);
            // outward winding: the enclosed volume (divergence theorem) comes out positive
            float volume = 0f;
            for (int t = 0; t < m.Indices.Length; t += 3)
                volume += Vector3.Dot(m.Vertices[m.Indices[t]], Vector3.Cross(m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]])) / 6f;
            Assert.True(volume > 0f, $"{name}: triangles face inwards (volume {volume})");
            if (m.LowDetail is { } low) Assert.True(low.TriangleCount < m.TriangleCount, $"{name}: a stand-in must be coarser");
        }
    }

    // every edge, with vertices welded by position, is shared by exactly two triangles running opposite ways
    private static void AssertClosed(Mesh m, string name)
    {
        var id = new Dictionary<(int, int, int), int>();
        int Weld(Vector3 p)
        {
            var key = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            if (!id.TryGetValue(key, out var v)) id[key] = v = id.Count;
            return v;
        }
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int a = Weld(m.Vertices[m.Indices[t]]), b = Weld(m.Vertices[m.Indices[t + 1]]), c = Weld(m.Vertices[m.Indices[t + 2]]);
            foreach (var e in new[] { (a, b), (b, c), (c, a) }) edges[e] = edges.GetValueOrDefault(e) + 1;
        }
        foreach (var ((a, b), n) in edges)
        {
            Assert.True(a != b, $"{name}: degenerate triangle");
            Assert.True(n == 1 && edges.GetValueOrDefault((b, a)) == 1, $"{name}: edge {a}-{b} is used {n} time(s) one way and {edges.GetValueOrDefault((b, a))} the other; the surface is open or inconsistently wound");
        }
    }

    // a face is a grid of (2s + 1)² cells for s segments per rounded edge
    [Theory]
    [InlineData(0.02f, 4, 108)]
    [InlineData(0.05f, 4, 300)]
    [InlineData(0.15f, 4, 972)]
    [InlineData(0.3f, 4, 972)]
    [InlineData(0.3f, 2, 300)]
    public void A_rounded_edge_gets_segments_for_its_width_up_to_the_asked_number(float radius, int segments, int triangles) =>
        Assert.Equal(triangles, MeshFactory.RoundedBox(new Vector3(1f, 1f, 1f), radius, segments).TriangleCount);

    [Fact]
    public void MergeCarriesTintsAndNamedAssetsResolve()
    {
        var merged = Make("merged");
        Assert.Contains(Color.Red, merged.Colors);
        Assert.Contains(Color.Blue, merged.Colors);
        Assert.NotNull(merged.LowDetail);
        Assert.Null(MeshFactory.ByName("no such mesh"));
        foreach (var n in TextureFactory.Names) Assert.NotNull(TextureFactory.ByName(n));
        Assert.Null(TextureFactory.ByName("no such texture"));
        // a cloth overlay is see-through between its dots
        var dots = TextureFactory.ByName("cloth_dots")!;
        Assert.True(dots.GetPixel(0, 0).A < 0.1f);
    }

    [Fact]
    public void A_merge_with_some_plain_pieces_still_gets_a_coarse_stand_in_that_keeps_them()
    {
        // a caged thing: plain boxes (nothing coarser exists) and a finely rounded frame
        var parts = new[]
        {
            MeshPart.At(MeshFactory.Box(new Vector3(0.1f, 2f, 0.1f)), new Vector3(-1f, 0f, 0f), Color.Red),
            MeshPart.At(MeshFactory.Box(new Vector3(0.1f, 2f, 0.1f)), new Vector3(1f, 0f, 0f), Color.Red),
            MeshPart.At(MeshFactory.RoundedBox(new Vector3(2.2f, 0.2f, 0.2f), 0.05f), new Vector3(0f, 1f, 0f), Color.Blue),
        };
        var merged = MeshFactory.Merge(parts);
        var low = Assert.IsType<Mesh>(merged.LowDetail);
        Assert.True(low.TriangleCount <= merged.TriangleCount * 3 / 4, $"{low.TriangleCount} of {merged.TriangleCount} triangles");
        Assert.Contains(Color.Red, low.Colors); // the boxes are in it as they are
        Assert.Equal(merged.Bounds, low.Bounds);

        // only plain pieces: nothing coarser to make
        Assert.Null(MeshFactory.Merge(parts[..2]).LowDetail);
    }

    // content names a mesh and gives the object the collider of the same shape at its default size:
    // the drawn shape must fill that collider, centred on the object
    [Theory]
    [InlineData("cube", 1f, 1f, 1f)]            // BoxCollider, size 1
    [InlineData("rounded_box", 1f, 1f, 1f)]
    [InlineData("sphere", 1f, 1f, 1f)]          // SphereCollider, radius 0.5
    [InlineData("capsule", 1f, 2f, 1f)]         // CapsuleCollider, radius 0.5, height 2, upright
    [InlineData("cylinder", 1f, 2f, 1f)]
    [InlineData("cone", 1f, 1f, 1f, 0.5f)]      // stands on its base at the object's origin
    [InlineData("torus", 1.4f, 0.4f, 1.4f)]
    [InlineData("plane", 10f, 0f, 10f)]
    [InlineData("quad", 1f, 1f, 0f)]
    public void NamedMeshesHaveTheSizeTheirCollidersExpect(string name, float x, float y, float z, float centreY = 0f)
    {
        var mesh = MeshFactory.ByName(name);
        Assert.NotNull(mesh);
        Assert.Equal(name, mesh.Name);
        var (min, max) = mesh.Bounds;
        var size = max - min;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), size) < 0.02f, $"{name}: size {size}, expected ({x}, {y}, {z})");
        Assert.True(Vector3.Distance((min + max) * 0.5f, new Vector3(0, centreY, 0)) < 0.02f, $"{name}: centred at {(min + max) * 0.5f}");
    }
}
