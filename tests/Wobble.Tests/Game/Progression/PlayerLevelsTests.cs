using Wobble.Engine.Storage;
using Wobble.Engine.UI;
using Wobble.Game.Flow;
using Wobble.Game.UI;

namespace Wobble.Tests.Game.Progression;

/// <summary>A player's own levels in levels/ of the data directory: checked at start, listed on the main screen, played outside the catalogue.</summary>
public class PlayerLevelsTests
{
    /// <summary>The README's example: ground, a plank over a gap, four coins and the finish.</summary>
    public const string Hop = """
        // My first level: a strip of ground, a plank over a gap, coins and the finish.
        {
          "objects": [
            { "template": "template:Hamster", "name": "Hamster 0" },
            { "template": "template:Path_Progress",
              "overrides": { "#BezierPath": { "points": [[0, 1, 0], [6, 1, 0], [12, 1, 0], [14, 1, 0]] } } },
            { "template": "template:Level_Text" },
            { "template": "template:Enviro" },
            {
              "name": "Course",
              "children": [
                { "template": "template:Wall", "name": "Start Wall", "transform": { "position": [-3.6, 0, 0] } },
                { "template": "template:Ground_M", "transform": { "position": [-4, 0, 0] } },
                { "template": "template:Plank", "transform": { "position": [4, 0, 0] } },
                { "template": "template:Ground_M", "transform": { "position": [8, 0, 0] } },
                { "template": "template:Finish", "transform": { "position": [14, 0, 0] } },
                { "template": "template:Wall", "name": "End Wall", "transform": { "position": [16, 0, 0] } },
              ],
            },
            { "template": "template:CoinRow", "transform": { "position": [4, 0.5, 0] },
              "overrides": { "#ItemCollectGroup": { "itemCount": 4 } } },
            { "name": "Respawn Start", "transform": { "position": [0, 0.3, 0] } },
            { "template": "template:DeathZone", "transform": { "position": [6, -4, 0], "scale": [40, 2, 12] },
              "overrides": { "#DeathZone": { "checkPoint": "@Respawn Start" } } },
          ],
        }
        """;

    [Fact]
    public void GoodLevelsArePlayedFromMyLevelsWithoutMovingTheCatalogueAndBrokenOnesAreListedWithTheirLine()
    {
        var data = Directory.CreateTempSubdirectory("wobble-own-").FullName;
        var levels = Directory.CreateDirectory(Path.Combine(data, "levels")).FullName;
        File.WriteAllText(Path.Combine(levels, "Hop.json"), Hop);
        var broken = Hop.Replace("template:Plank", "template:Plonk", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(levels, "Broken.json"), broken);
        int plonkLine = Array.FindIndex(broken.Split('\n'), l => l.Contains("Plonk", StringComparison.Ordinal)) + 1;
        File.WriteAllText(Path.Combine(levels, "Empty.json"), "{ \"objects\": [ { \"template\": \"template:Enviro\" } ] }");

        using var g = TestGame.ShippedFrom(_ => { }, dataDir: data);
        var own = g.Host.PlayerLevels!;
        Assert.Equal(new[] { "Hop" }, own.Playable.Select(l => l.Name));
        Assert.Equal(2, own.Broken.Count);
        Assert.StartsWith($"levels/Broken.json:{plonkLine}: unknown template 'Plonk'", own.Broken[0]);
        Assert.StartsWith("levels/Empty.json:1: no root object 'Hamster 0'", own.Broken[1]);
        Assert.Equal("Tutorial", g.Gc.levelData!.Name);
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
            g.Key(Wobble.Engine.Input.InputKeys.Right, 0.2f);
            Assert.False(button.GameObject.ActiveInHierarchy); // play has begun: the main screen's buttons are gone
            g.HoldKey(Wobble.Engine.Input.InputKeys.Right);
            for (int i = 0; i < 40 && g.Gc.PlayingOwnLevel; i++) g.Run(1f);
            g.ReleaseKey(Wobble.Engine.Input.InputKeys.Right);
            g.Run(3f);
            Assert.Equal("Tutorial", g.Gc.levelData!.Name);
            Assert.Equal(level, Prefs.GetInt(StoreKeys.Level, 0));
            Assert.False(Prefs.HasKey(StoreKeys.LevelPassed("Hop")));
            Assert.False(Prefs.HasKey(StoreKeys.CoinsLocal) && Prefs.GetInt(StoreKeys.CoinsLocal, 0) != 0);
            Assert.True(button.GameObject.ActiveInHierarchy);
        });
        Assert.DoesNotContain(g.Errors, e => !e.Contains("your level", StringComparison.Ordinal));
    }
}
