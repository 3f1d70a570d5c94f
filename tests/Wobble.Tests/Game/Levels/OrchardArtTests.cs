using Wobble.Engine.Rendering;
using Wobble.Game.LevelArt;

namespace Wobble.Tests.Game.Levels;

/// <summary>The orchard chapter's props and ground pictures as a level places and tiles them.</summary>
public class OrchardArtTests
{
    // a prop stands on its origin: placed on a course piece's top it neither floats nor sinks
    [Theory]
    [InlineData("apple_tree")]
    [InlineData("apple_tree_autumn")]
    [InlineData("hay_bale")]
    [InlineData("apple_crate")]
    [InlineData("beehive")]
    [InlineData("pumpkin")]
    [InlineData("barn")]
    public void A_prop_stands_on_its_origin(string name)
    {
        var (min, max) = LevelMeshes.Get(name).Bounds;
        Assert.InRange(min.Y, -0.03f, 0.03f);
        Assert.True(max.Y > 0.3f, $"{name} is only {max.Y} tall");
    }

    // the apples hang on the side the camera sees (−z), not inside or behind the crown
    [Fact]
    public void The_apples_face_the_camera()
    {
        var tree = LevelMeshes.Get("apple_tree");
        var (min, _) = tree.Bounds;
        float frontmostRed = float.MaxValue;
        for (int i = 0; i < tree.VertexCount; i++)
        {
            var c = tree.Colors[i];
            if (c.R > 0.8f && c.G < 0.4f) frontmostRed = MathF.Min(frontmostRed, tree.Vertices[i].Z);
        }
        Assert.True(frontmostRed < float.MaxValue, "no apple-red vertex on the tree");
        Assert.True(frontmostRed <= min.Z + 0.05f, $"the apples reach z {frontmostRed}, the crown {min.Z}");
    }

    // the strewn grounds repeat along a slab: across the wrap the picture changes no more than
    // between any two neighbouring columns (rows) inside it, so no seam shows between tiles
    [Theory]
    [InlineData("leaf_litter")]
    [InlineData("straw")]
    public void A_strewn_ground_tiles_without_a_seam(string name)
    {
        var t = (Texture)LevelTextures.Resolve(name)!;
        int n = t.Width;
        float innerX = 0f, innerY = 0f;
        for (int i = 0; i < n - 1; i++)
        {
            innerX = MathF.Max(innerX, ColumnStep(t, i, i + 1));
            innerY = MathF.Max(innerY, RowStep(t, i, i + 1));
        }
        float seamX = ColumnStep(t, n - 1, 0), seamY = RowStep(t, n - 1, 0);
        Assert.True(seamX < innerX + 0.01f, $"{name}: across the side seam {seamX}, inside {innerX}");
        Assert.True(seamY < innerY + 0.01f, $"{name}: across the top seam {seamY}, inside {innerY}");
        // and it is strewn, not a flat fill
        Assert.True(innerX > 0.01f, $"{name} is flat");
    }

    private static float ColumnStep(Texture t, int a, int b)
    {
        float sum = 0f;
        for (int y = 0; y < t.Height; y++) sum += Diff(t.GetPixel(a, y), t.GetPixel(b, y));
        return sum / t.Height;
    }

    private static float RowStep(Texture t, int a, int b)
    {
        float sum = 0f;
        for (int x = 0; x < t.Width; x++) sum += Diff(t.GetPixel(x, a), t.GetPixel(x, b));
        return sum / t.Width;
    }

    private static float Diff(Wobble.Engine.Core.Color p, Wobble.Engine.Core.Color q) =>
        MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B);
}
