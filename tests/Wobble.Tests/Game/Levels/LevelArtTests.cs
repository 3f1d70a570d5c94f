using Wobble.Engine.Rendering;
using Wobble.Game.LevelArt;

namespace Wobble.Tests.Game.Levels;

/// <summary>The level pictures and props as a level places them.</summary>
public class LevelArtTests
{
    public static TheoryData<string> Icons()
    {
        var data = new TheoryData<string>();
        foreach (var n in LevelTextures.Names.Where(n => n.StartsWith("icon_", StringComparison.Ordinal))) data.Add(n);
        return data;
    }

    // a road-map icon is a shape on clear: a blank picture or a filled square would show as such on the map
    [Theory]
    [MemberData(nameof(Icons))]
    public void Every_road_map_icon_is_a_shape_on_clear(string name)
    {
        var icon = Assert.IsType<Texture>(LevelTextures.Resolve(name));
        int opaque = 0;
        for (int y = 0; y < icon.Height; y++)
            for (int x = 0; x < icon.Width; x++)
                if (icon.GetPixel(x, y).A > 0.9f) opaque++;
        Assert.InRange(opaque, icon.Width * icon.Height / 30, icon.Width * icon.Height * 9 / 10);
        Assert.Equal(0f, icon.GetPixel(0, 0).A, 2);
        Assert.Equal(0f, icon.GetPixel(icon.Width - 1, icon.Height - 1).A, 2);
    }

    [Fact]
    public void Every_picture_name_paints()
    {
        foreach (var n in LevelTextures.Names) Assert.True(LevelTextures.Resolve(n) is Texture, n);
    }

    // props are placed by their foot: one reaching below its origin sinks into the course
    [Theory]
    [InlineData("cog")]
    [InlineData("cog_steel")]
    [InlineData("pipe_bend")]
    [InlineData("wrench")]
    [InlineData("screwdriver")]
    [InlineData("flask")]
    [InlineData("clock_face")]
    public void Workshop_props_stand_on_their_origin(string name)
    {
        var (min, _) = LevelMeshes.Get(name).Bounds;
        Assert.InRange(min.Y, -0.02f, 0.02f);
    }
}
