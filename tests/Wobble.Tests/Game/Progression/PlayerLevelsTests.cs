/*
 * Follows a player's own levels from files in a data directory to a finished run. Hop cuts the
 * example level out of the README, so the documented text itself has to load and be playable. The
 * single test writes that level beside two faulty ones, starts the shipped game on the directory,
 * checks how the files were sorted, then picks and plays the good one through the screen. The
 * steps build on each other and must stay in order, since each starts from the screen the last one
 * left.
 */
using Wobble.Engine.Storage;
using Wobble.Engine.UI;
using Wobble.Game.Flow;
using Wobble.Game.UI;

namespace Wobble.Tests.Game.Progression;

/// <summary>A player's own levels in levels/ of the data directory: checked at start, listed on the main screen, played outside the catalogue.</summary>
public class PlayerLevelsTests
{
    /// <summary>The README's example level, as it stands there.</summary>
    private static string Hop()
    {
        var readme = File.ReadAllText(Path.Combine(RepoPaths.Root, "README.md"));
        int section = readme.IndexOf("## Your own levels", StringComparison.Ordinal);
        Assert.True(section >= 0, "README has no section on your own levels");
        // The search begins at the section heading, so JSON blocks earlier in the README are
        // passed over. Adding the marker's length puts the start on the first character of the
        // level.
        int start = readme.IndexOf("```json\n", section, StringComparison.Ordinal) + "```json\n".Length;
        return readme[start..readme.IndexOf("```", start, StringComparison.Ordinal)];
    }

    [Fact]
    public void GoodLevelsArePlayedFromMyLevelsWithoutMovingTheCatalogueAndBrokenOnesAreListedWithTheirLine()
    {
        var data = Directory.CreateTempSubdirectory("wobble-own-").FullName;
        var levels = Directory.CreateDirectory(Path.Combine(data, "levels")).FullName;
        var hop = Hop();
        File.WriteAllText(Path.Combine(levels, "Hop.json"), hop);
        // Differs from the good level in one template name only, so that name alone must account
        // for the rejection.
        var broken = hop.Replace("template:Plank", "template:Plonk", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(levels, "Broken.json"), broken);
        // FindIndex counts from 0 and the messages count lines from 1. Working the line out from
        // the text keeps the test right when the README example changes length.
        int plonkLine = Array.FindIndex(broken.Split('\n'), l => l.Contains("Plonk", StringComparison.Ordinal)) + 1;
        File.WriteAllText(Path.Combine(levels, "Empty.json"), "{ \"objects\": [ { \"template\": \"template:Enviro\" } ] }");

        using var g = TestGame.ShippedFrom(_ => { }, dataDir: data);
        var own = g.Host.PlayerLevels!;
        Assert.Equal(new[] { "Hop" }, own.Playable.Select(l => l.Name));
        Assert.Equal(2, own.Broken.Count);
        Assert.StartsWith($"levels/Broken.json:{plonkLine}: unknown template 'Plonk'", own.Broken[0]);
        Assert.StartsWith("levels/Empty.json:1: no root object 'Hamster 0'", own.Broken[1]);
        Assert.Equal("Tutorial", g.Gc.levelData!.Name);
        // Remembered before play so that the end of the test can show the catalogue's progress did
        // not move.
        int level = Prefs.GetInt(StoreKeys.Level, 0);

        var screen = g.Gc.canvasMain!.Transform.Find("MainScreen")!;
        var button = (RectTransform)screen.Find(PlayerLevelsPanel.ButtonName)!;
        g.Step("the main screen's button opens the list: the good level to pick, the broken ones with their line", () =>
        {
            Assert.True(button.GameObject.ActiveInHierarchy);
            g.TapUi(button);
            g.Run(0.2f);
            var panel = PlayerLevelsPanel.Current ?? throw new Xunit.Sdk.XunitException("no list after tapping 'My levels'");
            var texts = panel.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
            Assert.Contains("Hop", texts);
            Assert.Contains(texts, t => t.StartsWith($"levels/Broken.json:{plonkLine}:", StringComparison.Ordinal));
            // The broken level appears as text with its reason but has no button, so it cannot be
            // picked.
            Assert.Null(PlayerLevelsPanel.FindButton("Broken"));
        });

        g.Step("picking it plays it, outside the catalogue", () =>
        {
            g.TapUi((RectTransform)PlayerLevelsPanel.FindButton("Hop")!.Transform);
            g.Run(3f);
            Assert.Null(PlayerLevelsPanel.Current);
            Assert.Equal("levels/Hop", g.Gc.levelData!.sceneName);
            Assert.True(g.Gc.PlayingOwnLevel);
        });

        g.Step("walked to its finish, the game is back at the catalogue level, its progress untouched", () =>
        {
            // A short press begins play, which hides the main screen's buttons; the key is then
            // held for the walk itself.
            g.Key(Wobble.Engine.Input.InputKeys.Right, 0.2f);
            Assert.False(button.GameObject.ActiveInHierarchy); // play has begun: the main screen's buttons are gone
            g.HoldKey(Wobble.Engine.Input.InputKeys.Right);
            // Runs one second at a time and stops once the own level is over, with 40 seconds as
            // the limit. A hamster that gets stuck therefore fails the checks below and does not
            // hang the test.
            for (int i = 0; i < 40 && g.Gc.PlayingOwnLevel; i++) g.Run(1f);
            g.ReleaseKey(Wobble.Engine.Input.InputKeys.Right);
            g.Run(3f);
            Assert.Equal("Tutorial", g.Gc.levelData!.Name);
            Assert.Equal(level, Prefs.GetInt(StoreKeys.Level, 0));
            Assert.False(Prefs.HasKey(StoreKeys.LevelPassed("Hop")));
            // The coin key may exist, but only with a value of 0: finishing an own level must earn
            // nothing.
            Assert.False(Prefs.HasKey(StoreKeys.CoinsLocal) && Prefs.GetInt(StoreKeys.CoinsLocal, 0) != 0);
            Assert.True(button.GameObject.ActiveInHierarchy);
        });
        // The two faulty files are expected to log errors, which contain "your level". Any other
        // error during the run fails the test.
        Assert.DoesNotContain(g.Errors, e => !e.Contains("your level", StringComparison.Ordinal));
    }
}
