/*
 * Pins down the ordered list of quality levels, the stepping between them with its change event,
 * and the parsing of level names. Low, Medium and High are used as positions in Levels, so
 * reordering that list changes what a stored or parsed level means.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Tests.Engine.Rendering;

public class RenderQualityTests
{
    [Fact]
    public void Each_level_down_draws_fewer_pixels_and_no_more_shadow()
    {
        var levels = RenderQuality.Levels;
        Assert.Equal(["low", "medium", "high"], levels.Select(l => l.Name));
        Assert.Equal(1f, levels[RenderQuality.High].ResolutionScale);
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i - 1].ResolutionScale < levels[i].ResolutionScale, $"{levels[i - 1].Name} must draw fewer pixels than {levels[i].Name}");
            Assert.True(levels[i - 1].ShadowMapScale <= levels[i].ShadowMapScale);
        }
        Assert.False(levels[RenderQuality.Low].Shadows);
    }

    [Fact]
    public void The_guard_steps_down_to_low_and_stops_there_and_each_change_is_told_once()
    {
        using var rt = new Runtime();
        var q = rt.GetSystem<RenderQuality>();
        var told = new List<int>();
        q.Changed += told.Add;
        Assert.Equal(RenderQuality.High, q.Level);
        Assert.True(q.Decrease());
        Assert.True(q.Decrease());
        Assert.False(q.Decrease());
        Assert.Equal(RenderQuality.Low, q.Level);
        // These two writes together may raise Changed once, with High. Taking 7 as High or
        // ignoring it would both pass, but 7 itself must not be reported.
        q.Level = 7;
        q.Level = RenderQuality.High;
        Assert.Equal([RenderQuality.Medium, RenderQuality.Low, RenderQuality.High], told);
        Assert.Equal("high", q.Current.Name);
    }

    [Theory]
    [InlineData("low", true, RenderQuality.Low)]
    [InlineData("MEDIUM", true, RenderQuality.Medium)]
    [InlineData("2", true, RenderQuality.High)]
    [InlineData("ultra", false, RenderQuality.High)]
    [InlineData("", false, RenderQuality.High)]
    public void Levels_are_named_on_the_command_line(string text, bool known, int level)
    {
        // Case is ignored and a digit counts as a position. Unknown or empty text returns false
        // yet still sets the result to High.
        Assert.Equal(known, RenderQuality.TryParse(text, out int parsed));
        Assert.Equal(level, parsed);
    }
}
