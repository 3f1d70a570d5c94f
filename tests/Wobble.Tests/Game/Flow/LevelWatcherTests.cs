/*
 * Plays a private copy of the shipped content from a checkpoint of Level_03 and edits its files
 * while LevelWatcher runs. The steps form one story and must stay in order, since each edit works
 * on the text left by the one before. The watcher's reload count goes 1, 2, 2, 3, 3: it stays put
 * on the two refused edits, which show a notice instead. Objects held from before an edit tell by
 * IsAlive whether the level was replaced.
 */
using Wobble.Engine.Content;
using Wobble.Engine.Physics;
using Wobble.Game.Flow;
using Wobble.Game.LevelElements.Coins;
using Wobble.Game.UI;
using Wobble.Tests.Engine.Content;

namespace Wobble.Tests.Game.Flow;

/// <summary>`--watch`: a level whose files change on disk reloads in place; a broken change leaves the last good one running under a notice.</summary>
public class LevelWatcherTests
{
    /// <summary>Writes the file and moves its time on, so the change shows however coarse the disk's clock.</summary>
    private static void Edit(string path, Func<string, string> change)
    {
        // A missing file has no earlier time and reads as empty text, so the same helper also
        // creates files.
        var before = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : default;
        var text = File.Exists(path) ? File.ReadAllText(path) : "";
        var changed = change(text);
        // A Replace that finds nothing returns the text unchanged. Failing here points to the
        // stale search text rather than to a reload that never came.
        Assert.NotEqual(text, changed);
        File.WriteAllText(path, changed);
        if (before != default) File.SetLastWriteTimeUtc(path, before.AddSeconds(2));
    }

    /// <summary>
    /// FindIndex counts from 0, so 1 is added; a text that is not found gives 0.
    /// </summary>
    private static int LineOf(string path, string text) => Array.FindIndex(File.ReadAllLines(path), l => l.Contains(text, StringComparison.Ordinal)) + 1;

    [Fact]
    public void EditsReloadTheLevelAtItsCheckpointAndABrokenEditKeepsTheLastGoodOne()
    {
        // Edits go to the copy, leaving the repository's content untouched. The game and the
        // watcher must both be given this folder.
        using var content = ContentFolder.CopyOf(RepoPaths.Content);
        var scene = Path.Combine(content.Dir, "scenes", "Level_03.json");
        var plank = Path.Combine(content.Dir, "templates", "Plank.json");
        using var g = TestGame.Shipped("Level_03", "Checkpoint 1", content.Dir);
        var watcher = LevelWatcher.Install(g.Rt, ContentLibrary.Open(content.Dir));
        g.Run(1f);
        var checkpointX = g.Gc.CheckPoint.position.X;
        Assert.InRange(checkpointX, 20f, 26f);
        // Single throws unless exactly one root object has the name, so the call is itself a
        // check.
        GameObjectOf("Coins 1"); // the level as shipped

        g.Step("the scene changes: the first coin row gets two more coins", () =>
        {
            // The search text runs on into the "Coins 2" entry to pin down the row just before it,
            // as an item count alone could match elsewhere.
            Edit(scene, t => t.Replace("\"#ItemCollectGroup\": { \"itemCount\": 4 } } },\n    { \"template\": \"template:CoinRow\", \"name\": \"Coins 2\"",
                "\"#ItemCollectGroup\": { \"itemCount\": 6 } } },\n    { \"template\": \"template:CoinRow\", \"name\": \"Coins 2\"", StringComparison.Ordinal));
            g.Run(3f);
            Assert.Equal(1, watcher.reloads);
            Assert.Equal(6, GameObjectOf("Coins 1").GetComponent<ItemCollectGroup>()!.itemCount);
            // back where it was, not at the start, and no restart counted
            Assert.InRange(g.Hamster.GetHeadPosition().X, checkpointX - 2f, checkpointX + 2f);
            Assert.Equal(0, g.Gc.restartCountInLevel);
            Assert.Null(LevelErrorPanel.CurrentNotice);
        });

        g.Step("a template the level uses changes: its planks get deeper", () =>
        {
            // Only the template file changes, so a reload here shows that the watcher covers more
            // than the scene file.
            Edit(plank, t => t.Replace("\"size\": [4, 0.3, 2]", "\"size\": [4, 0.3, 3]", StringComparison.Ordinal));
            g.Run(3f);
            Assert.Equal(2, watcher.reloads);
            var planks = g.Rt.Scenes.GetSceneByName("Level_03")!.RootObjects.Single(r => r.Name == "Course")
                .GetComponentsInChildren<BoxCollider>().Where(c => c.GameObject.Name == "Plank").ToList();
            Assert.NotEmpty(planks);
            Assert.All(planks, p => Assert.Equal(3f, p.Size.Z));
        });

        // Taken after the second reload: it must outlive the broken edit and be gone after the
        // next good one.
        var goodRows = GameObjectOf("Coins 1");
        g.Step("a broken edit: the notice names its line, the level in play goes on", () =>
        {
            Edit(scene, t => t.Replace("\"template\": \"template:Mushroom\"", "\"template\": \"template:Toadstool\"", StringComparison.Ordinal));
            g.Run(2f);
            Assert.Equal(2, watcher.reloads);
            // The line is looked up in the edited file, so the notice must point to the line that
            // names the unknown template.
            Assert.Contains($"content/scenes/Level_03.json:{LineOf(scene, "template:Toadstool")}: unknown template 'Toadstool'", LevelErrorPanel.NoticeMessage);
            Assert.True(goodRows.IsAlive, "the last good level was thrown away");
            Assert.Null(LevelErrorPanel.Current); // no blocking panel: the level still plays
        });

        g.Step("the missing template is written: the level reloads and the notice goes", () =>
        {
            // The scene still asks for Toadstool from the step before, so adding the template
            // alone makes the level loadable.
            Edit(Path.Combine(content.Dir, "templates", "Toadstool.json"), _ =>
                "{ \"name\": \"Toadstool\", \"components\": [{ \"type\": \"MeshRenderer\", \"Mesh\": \"level_mesh:mushroom\" }] }");
            g.Run(3f);
            Assert.Equal(3, watcher.reloads);
            Assert.Null(LevelErrorPanel.CurrentNotice);
            Assert.False(goodRows.IsAlive);
            Assert.NotNull(g.Rt.Scenes.GetSceneByName("Level_03")!.RootObjects.Single(r => r.Name == "Enviro").Transform.Find("Toadstool"));
        });
        g.Step("an edit that would load but cannot be played (no hamster) is refused too", () =>
        {
            var rows = GameObjectOf("Coins 1");
            Edit(scene, t => t.Replace("\"name\": \"Hamster 0\"", "\"name\": \"Hamster\"", StringComparison.Ordinal));
            g.Run(2f);
            Assert.Equal(3, watcher.reloads);
            Assert.Contains("content/scenes/Level_03.json:1: no root object 'Hamster 0'", LevelErrorPanel.NoticeMessage);
            Assert.True(rows.IsAlive);
            Assert.Null(LevelErrorPanel.Current);
        });
        // Refused edits must not be recorded as errors of the running game.
        Assert.Empty(g.Errors);

        // Looks the scene up afresh on every call, because a reload replaces its objects.
        Wobble.Engine.Core.GameObject GameObjectOf(string name) =>
            g.Rt.Scenes.GetSceneByName("Level_03")!.RootObjects.Single(r => r.Name == name);
    }
}
