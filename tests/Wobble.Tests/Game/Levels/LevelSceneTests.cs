using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Rig;
using Wobble.Engine.Scenes;
using Wobble.Engine.Storage;
using Wobble.Game.Hamster;
using Wobble.Game.LevelElements.Basics;

namespace Wobble.Tests.Game.Levels;

/// <summary>Every shipped level scene carries what the game controller wires when it loads one.</summary>
public class LevelSceneTests
{
    public static TheoryData<string> Levels() => new() { "Tutorial", "Level_01", "Level_02", "Level_03", "Level_04", "Level_05", "Level_06", "Level_07", "Level_12",
        "Level_13", "Level_14", "Level_15", "Level_16", "Level_17", "Level_32", "Level_33", "Level_34", "Level_35", "Level_36", "Level_37" };

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheSceneHasItsHamsterPathTextLightAndFinish(string scene)
    {
        using var rt = new Runtime();
        Prefs.Use(new MemoryPreferences());
        rt.Scenes.AddSource(new ContentSceneSource(ShippedContent.Directory()));
        var loaded = rt.Scenes.LoadScene(scene, LoadSceneMode.Additive);
        var roots = loaded.RootObjects;

        Assert.NotNull(rt.Scenes.FindAll<HamsterController>().SingleOrDefault(h => h.GameObject.Name == "Hamster 0"));
        var path = roots.First(r => r.Name == "Path Progress").GetComponent<BezierPath>();
        Assert.NotNull(path);
        Assert.True(path!.SegmentCount >= 1);
        Assert.NotNull(roots.First(r => r.Name == "Level Text").GetComponent<TextMesh>());
        Assert.NotNull(roots.First(r => r.Name == "Enviro").GetComponentInChildren<Light>());

        // the path runs from the start to the finish, so the progress bar fills along the course
        // one way to end it: a plain finish (the tutorial) or the zone of its bonus scene
        string[] endings = ["FinishGame", "OnFinishZoneEnter", "StartHoloProcess", "StartRescueProcess"];
        var finish = Assert.Single(rt.Scenes.FindAll<TriggerZone>(), z => z.OnTrigEnter.Calls.Any(c => endings.Contains(c.Method)));
        Assert.Equal("Player", finish.tag);
        if (scene == "Tutorial")
        {
            Assert.NotNull(finish.GetComponent<GameControllerLink>());
            Assert.Equal(new[] { "PreFinishGame", "FinishGame" }, finish.OnTrigEnter.Calls.Select(c => c.Method));
        }
        else Assert.DoesNotContain(finish.OnTrigEnter.Calls, c => c.Method == "FinishGame");
        Assert.InRange(path.GetPointAtFraction(1).X - finish.Transform.Position.X, -2f, 2f);
        Assert.InRange(path.GetPointAtFraction(0).X, -0.5f, 0.5f);

        // a fall anywhere is caught and sends the hamster somewhere real
        var zones = rt.Scenes.FindAll<DeathZone>();
        Assert.NotEmpty(zones);
        Assert.All(zones, z => Assert.NotNull(z.checkPoint));
        if (scene is not ("Tutorial" or "Level_01")) Assert.NotEmpty(rt.Scenes.FindAll<CheckpointZone>());
    }
}
