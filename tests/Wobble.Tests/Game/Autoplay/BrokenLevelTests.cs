/*
 * Opens the game on a copy of the content with one text deliberately spoilt, then follows what the
 * error panel says and where its buttons lead. Open starts a host and steps one frame; Press finds
 * a panel button by its caption, presses it and lets the game run on. One test spoils the scene of
 * the first level, the other a template that a later level needs, so only the second has a level
 * to go back to. GameController.instance is read after Open, which brings the controller into
 * being.
 */
using Wobble.Engine.Content;
using Wobble.Game.Autoplay;
using Wobble.Game.Flow;
using Wobble.Game.UI;
using Wobble.Tests.Desktop.Verbs;

namespace Wobble.Tests.Game.Autoplay;

/// <summary>A level that cannot load, played headless in the real Main: the panel says why and its buttons lead on.</summary>
public sealed class BrokenLevelTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("wobble-broken-level-").FullName;

    /// <summary>
    /// Runs after the test method, when its host has already been disposed, so the data and content
    /// folders under root can be deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    private GameHost Open(string content)
    {
        // A data folder of its own gives each host a start without saved progress.
        var host = new GameHost(Path.Combine(root, "data-" + Guid.NewGuid().ToString("N")), content, writeLogFile: false);
        host.OpenMain();
        host.Runtime.Step(AutoplayBot.Frame);
        return host;
    }

    private static void Press(GameHost host, string caption)
    {
        var button = LevelErrorPanel.FindButton(caption);
        Assert.NotNull(button);
        button.Press();
        // Gives the game three frames to act on the press before the test looks at the result.
        for (int i = 0; i < 3; i++) host.Runtime.Step(AutoplayBot.Frame);
    }

    [Fact]
    public void The_first_level_broken_shows_its_line_and_next_level_goes_on_to_the_chapter()
    {
        var content = ContentErrorRunTests.BrokenCopy(root, "tutorial", "scenes/Tutorial.json", s => s.Replace("\"template:Hamster\"", "\"template:Hamster_Gone\""));
        using var host = Open(content);
        var gc = GameController.instance!;
        Assert.Equal("Tutorial", gc.levelData!.Name);
        var failure = Assert.IsType<ContentException>(gc.levelLoadFailure);
        Assert.StartsWith("content/scenes/Tutorial.json:", failure.FirstLine);
        Assert.Equal(failure.FirstLine, LevelErrorPanel.Message);
        // nothing was played before, so there is nothing to go back to
        Assert.Null(LevelErrorPanel.FindButton(LevelErrorPanel.BackCaption));
        Assert.False(gc.Enabled);
        // The bot reports the failed level with an exception instead of playing on until its
        // limit.
        Assert.Throws<LevelLoadException>(() => new AutoplayBot(host.Runtime).PlayCurrent(1f));

        Press(host, LevelErrorPanel.NextCaption);
        Assert.Null(LevelErrorPanel.Current);
        Assert.Null(gc.levelLoadFailure);
        Assert.Equal(1, gc.Level);
        Assert.Equal("Level_01", gc.levelData!.Name);
        Assert.True(host.Runtime.Scenes.IsLoaded("Level_01"));
        Assert.NotNull(gc.Hamster);
    }

    [Fact]
    public void Back_replays_the_level_before_without_moving_the_progress()
    {
        // Replace looks for this exact text, spaces included, and changes nothing when it is
        // absent, so a new layout or size in Stone.json has to be followed here.
        var content = ContentErrorRunTests.BrokenCopy(root, "stone", "templates/Stone.json", s => s.Replace("\"size\": [1.5, 0.5, 2]", "\"size\": [1.5, \"abc\", 2]"));
        using var host = Open(content);
        var gc = GameController.instance!;
        Assert.Equal("Tutorial", gc.levelData!.Name);
        var bot = new AutoplayBot(host.Runtime);
        var level04 = AutoplayBot.CatalogueLevels().Single(l => l.Name == "Level_04");

        var e = Assert.Throws<LevelLoadException>(() => bot.Load(level04));
        // Pins the whole message: file, line, field, component and the offending element. Elements
        // count from 0, so element 1 is the second number.
        Assert.Equal("content/templates/Stone.json:7: 'size' on BoxCollider expects an array of 3 numbers (Vector3), element 1 is \"abc\"", e.Message);
        Assert.Equal(e.Message, LevelErrorPanel.Message);
        Assert.False(host.Runtime.Scenes.IsLoaded("Level_04"));

        // Taken after the failed load, so the comparison below covers just the step back.
        int progress = gc.Level;
        Press(host, LevelErrorPanel.BackCaption);
        Assert.Equal("Tutorial", gc.levelData!.Name);
        Assert.True(host.Runtime.Scenes.IsLoaded("Tutorial"));
        Assert.Null(LevelErrorPanel.Current);
        Assert.Equal(progress, gc.Level);
    }
}
