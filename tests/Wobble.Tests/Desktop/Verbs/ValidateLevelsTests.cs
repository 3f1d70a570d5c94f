/*
 * Runs `validate --levels` in the test process and checks the report it prints, one line for each
 * level and a closing line about element families. The Levels helper returns the exit code and the
 * lines, and LineOf picks out the line of one level. Two tests read the shipped content, and the
 * third breaks a level in a copy of it.
 */
using Wobble.Desktop;
using Wobble.Desktop.Verbs;
using Wobble.Game.Progression;
using Wobble.Tests.Engine.Content;

namespace Wobble.Tests.Desktop.Verbs;

public class ValidateLevelsTests
{
    private static (int Code, string[] Lines) Levels(string dir)
    {
        using var output = new StringWriter();
        int code = new ValidateVerb().Run(CommandLine.Parse(new[] { "validate", "--levels", "--content-dir", dir }), output);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// The space after the name keeps one level from matching another whose name merely starts the
    /// same way. Single also fails when the level is missing or listed twice.
    /// </summary>
    private static string LineOf(string[] lines, string level) =>
        Assert.Single(lines, l => l.StartsWith(level + " ", StringComparison.Ordinal));

    [Theory]
    // level, chapter, ending, families (with the kinds the line must name), coins as authored
    [InlineData("Tutorial", "tutorial", "finish", "no element families", 9)]
    [InlineData("Level_03", "Chapter_01", "hologram", "no element families", 20)]
    [InlineData("Level_05", "Chapter_01", "rescue", "no element families", 23)]
    [InlineData("Level_12", "Chapter_02", "escort+food", "", 19)]
    [InlineData("Level_08", "Chapter_06", "food", "Movers 10 (", 15)]
    [InlineData("Level_09", "Chapter_06", "food", "Switches 3 (ButtonTrigger, SwitchBox, SwitchTube); Zones 3 (ADSZone, CameraZone, VibroZone)", 13)]
    public void EachShippedLevelIsListedWithItsChapterEndingFamiliesAndCoins(string level, string chapter, string ending, string families, int coins)
    {
        var (code, lines) = Levels(RepoPaths.Content);
        Assert.Equal(0, code);
        var line = LineOf(lines, level);
        // Columns are padded with spaces, so empty pieces are dropped to make the chapter the
        // second field.
        var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (chapter.Length > 0) Assert.Equal(chapter, fields[1]);
        Assert.Contains($" ending {ending} ", line);
        // The count is right-aligned to three places: 9 coins must appear as "coins   9".
        Assert.Contains($" coins {coins,3} ", line);
        Assert.Contains(families, line);
        // the course runs from the start wall to past the ending: tens of units
        var length = float.Parse(fields[Array.IndexOf(fields, "length") + 1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(length, 25f, 200f);
    }

    [Fact]
    public void TheLastLineNamesTheFamiliesNoLevelUses()
    {
        var (_, lines) = Levels(RepoPaths.Content);
        // Blank lines were removed by the helper, so the last entry is the real closing line and
        // not the rest after a newline.
        var last = lines[^1];
        // the families are the element folders, less the plumbing and the coins
        Assert.Subset(LevelSurvey.AllFamilies.ToHashSet(), new HashSet<string> { "Hazards", "Movers", "Pushers", "Switches", "Zones" });
        Assert.DoesNotContain("Basics", LevelSurvey.AllFamilies);
        Assert.DoesNotContain("Coins", LevelSurvey.AllFamilies);
        // a family shows on the last line as unused only when no level line names it
        foreach (var family in LevelSurvey.AllFamilies)
        {
            // The closing line is left out by reference, because it may name the family itself and
            // would make an unused one look used.
            bool used = lines.Any(l => l.Contains($" {family} ", StringComparison.Ordinal) && !ReferenceEquals(l, last));
            // The check works both ways: a used family must be absent from the list and an unused
            // one present. Only the text before the first semicolon counts as the list.
            Assert.Equal(!used, last.StartsWith("families no level uses:", StringComparison.Ordinal) && last.Split(';')[0].Contains(family, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void ABrokenLevelIsReportedWithItsLineAndTheOthersAreStillListed()
    {
        // The test edits a copy, so the shipped content stays whole for the other tests.
        using var content = ContentFolder.CopyOf(RepoPaths.Content);
        var scene = Path.Combine(content.Dir, "scenes", "Level_02.json");
        var text = File.ReadAllLines(scene);
        // Only the first matching line is changed. If none matched, the index would be -1 and the
        // next line would throw, so the test cannot pass on unbroken content.
        int at = Array.FindIndex(text, l => l.Contains("template:Ground_S", StringComparison.Ordinal));
        text[at] = text[at].Replace("template:Ground_S", "template:Ground_Nowhere", StringComparison.Ordinal);
        File.WriteAllLines(scene, text);

        var (code, lines) = Levels(content.Dir);
        Assert.Equal(1, code);
        Assert.Contains($"content/scenes/Level_02.json:{at + 1}:", LineOf(lines, "Level_02"));
        Assert.Contains("does not load", LineOf(lines, "Level_02"));
        Assert.Contains(" ending food ", LineOf(lines, "Level_04"));
    }
}
