using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Storage;
using Wobble.Engine.UI;
using Wobble.Game.BonusScenes;
using Wobble.Game.Flow;
using Wobble.Game.Progression;

namespace Wobble.Tests.Game.BonusScenes;

/// <summary>
/// How shipped levels end, played headless in the shipped Main from a store seeded at a place in
/// the chapters: the hamster is walked into the ending with the keys, and its buttons are pressed
/// with the pointer where they are drawn.
/// </summary>
public sealed class EndingTests
{
    /// <summary>The store at a level of a chapter: "Level" done so far, the chapter and its iteration.</summary>
    private static Action<IPreferences> At(int level, int chapter, int iteration, Action<IPreferences>? more = null) => p =>
    {
        p.SetInt("Level", level);
        p.SetInt("Level.Progression.Current", chapter);
        p.SetInt(chapter == 0 ? "Level.Progression.Chapter_01" : "Level.Progression.Chapter_02", iteration);
        more?.Invoke(p);
    };

    /// <summary>Holds Right until the level's end is reached (at most 40 s), then lets go.</summary>
    private static void WalkToTheEnd(TestGame g)
    {
        g.Input.Keys.Add(InputKeys.Right);
        for (int i = 0; i < 40 * 60 && !g.Gc.Ending; i++) g.Frame1();
        g.Input.Keys.Remove(InputKeys.Right);
        Assert.True(g.Gc.Ending, $"the hamster never reached the end (head at x {g.Gc.Hamster?.GetHeadPosition().X:0.0})");
    }

    /// <summary>Runs until the button <paramref name="find"/> gives is shown (at most <paramref name="seconds"/>), then taps where it is drawn.</summary>
    private static void Press(TestGame g, Func<Button?> find, float seconds = 15f)
    {
        for (int i = 0; i < seconds * 60 && find() is not { GameObject.ActiveInHierarchy: true }; i++) g.Frame1();
        var button = find();
        Assert.True(button is { GameObject.ActiveInHierarchy: true }, $"'{button?.GameObject.Name ?? "the button"}' was never shown");
        var rect = (RectTransform)button!.Transform;
        var w = rect.WorldPointAt(new Vector2(0.5f, 0.5f));
        g.Tap(new Vector2(w.X, g.Rt.ScreenHeight - w.Y));
    }

    /// <summary>Runs until a video shows, then sits it out (or leaves it early) and closes it.</summary>
    private static void Video(TestGame g, bool toTheEnd)
    {
        for (int i = 0; i < 120 && g.Ads.Showing is null; i++) g.Frame1();
        Assert.NotNull(g.Ads.Showing);
        g.Run(toTheEnd ? g.Ads.VideoSeconds + 0.2f : 1f);
        g.Ads.CloseVideo();
        g.Ads.LastDispatch.Wait();
        g.Run(0.3f);
    }

    /// <summary>Runs until the next level is wired (at most <paramref name="seconds"/>).</summary>
    private static void UntilNextLevel(TestGame g, int levelBefore, float seconds = 30f)
    {
        for (int i = 0; i < seconds * 60 && !(g.Gc.Level > levelBefore && !g.Gc.Ending); i++) g.Frame1();
        g.Run(0.5f);
    }

    private static Food_Scene Food(TestGame g) => g.Rt.Scenes.FindAll<Food_Scene>().Single();

    public static TheoryData<int, string, int> FoodClaims => new()
    {
        // chapter iteration, how the player claims, food per coin
        { 3, "full", 1 },            // the fourth level: no offer
        { 1, "watch", 3 },           // the second: the triple offer, watched
        { 1, "closed then plain", 1 }, // left the video early: nothing, then the plain claim
    };

    [Theory]
    [MemberData(nameof(FoodClaims))]
    public void Food_pays_the_wallet_exactly_what_the_tube_shot(int iteration, string claim, int perCoin)
    {
        // Level_04 (fourth of the first chapter) or Level_02 (second), started at its last checkpoint
        var level = iteration == 3 ? "Level_04" : "Level_02";
        using var g = TestGame.ShippedFrom(At(iteration + 1, 0, iteration, p => p.SetInt("Coins", 7)), "Checkpoint 1");
        Assert.Equal(level, g.Gc.levelData!.sceneName);
        WalkToTheEnd(g);
        var food = Food(g);
        int levelBefore = g.Gc.Level;
        int local = 0;

        g.Step("claim", () =>
        {
            g.Run(1.1f);
            // the hamster may still roll over a coin after the zone: what counts is what the offer shows
            local = g.Gc.CoinsLocal;
            Assert.True(local > 0, "no coins were collected on the way");
            Assert.Equal(iteration != 3, food.btnFoodClaimRW!.GameObject.ActiveSelf);
            Assert.Equal(iteration == 3, food.btnFoodClaimFull!.GameObject.ActiveSelf);
            switch (claim)
            {
                case "full": Press(g, () => food.btnFoodClaimFull); break;
                case "watch": Press(g, () => food.btnFoodClaimRW); Video(g, true); break;
                default:
                    Press(g, () => food.btnFoodClaimRW);
                    Video(g, false);
                    Assert.Equal(7, g.Gc.Coins);
                    Assert.True(food.btnFoodClaimRW.GameObject.ActiveSelf, "a video left early took the offer away");
                    Press(g, () => food.btnFoodClaim);
                    break;
            }
        });
        g.Step("feeding", () =>
        {
            for (int i = 0; i < 30 * 60 && food.coinsPaid == 0; i++) g.Frame1();
            Assert.Equal(local * perCoin, food.foodTube!.shot);
            Assert.Equal(local * perCoin, food.foodTube.Transform.GetComponentsInChildren<Wobble.Engine.Physics.Rigidbody>().Count(b => b.GameObject.Name.StartsWith("Food", StringComparison.Ordinal)));
            Assert.Equal(7 + local * perCoin, g.Gc.Coins);
        });
        g.Step("gift and finish", () =>
        {
            // both levels earn an obstacle: five taps open the gift, the fourth does not
            for (int tap = 1; tap <= 4; tap++) Press(g, () => food.btnGiftTap);
            Assert.Equal(4, food.giftOpenTapCount);
            Assert.True(food.btnGiftTap!.GameObject.ActiveSelf);
            Press(g, () => food.btnGiftTap);
            Assert.False(food.btnGiftTap.GameObject.ActiveSelf);
            Press(g, () => food.btnGiftClaim);
            UntilNextLevel(g, levelBefore);
            Assert.Equal(levelBefore + 1, g.Gc.Level);
            Assert.Equal(7 + local * perCoin, g.Gc.Coins);
        });
        Assert.Empty(g.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rescue_hands_out_the_next_body_only_for_a_video_and_counts_it_once(bool help)
    {
        using var g = TestGame.ShippedFrom(At(5, 0, 4), "Respawn Checkpoint 2");
        Assert.Equal("Level_05", g.Gc.levelData!.sceneName);
        var rescue = g.Rt.Scenes.FindAll<Rescue_Scene>().Single();
        var body = g.Gc.GetSkinProgressionBody(0)!;
        Assert.False(body.IsUnlocked);
        var worn = Prefs.GetString("Skin.Body");
        WalkToTheEnd(g);
        int levelBefore = g.Gc.Level;

        g.Step("choice", () =>
        {
            Press(g, () => rescue.btnHelp);
            Assert.False(rescue.btnDontCare!.GameObject.ActiveSelf, "don't care shows at once");
            if (help) Video(g, true);
            else
            {
                Video(g, false); // a video left early frees nobody
                Press(g, () => rescue.btnDontCare);
            }
        });
        UntilNextLevel(g, levelBefore);
        Assert.Equal(levelBefore + 1, g.Gc.Level);
        Assert.Equal(help, body.IsUnlocked);
        Assert.Equal(help ? body.skinId : worn, Prefs.GetString("Skin.Body"));
        Assert.Equal(1, Prefs.GetInt("Skin.Progression.Body.Index"));
        Assert.Equal(help ? 1 : 0, Prefs.GetStringArray("Skin.NewUnlocks").Length);
        Assert.DoesNotContain(g.Errors, e => e.Contains("became invalid"));
        Assert.Empty(g.Errors);
    }

    [Theory]
    [InlineData(41, true)]
    [InlineData(42, false)]
    public void The_hologram_gives_way_to_a_plain_finish_from_level_42(int level, bool hologram)
    {
        using var g = TestGame.ShippedFrom(p => p.SetInt("Level", level), null);
        g.Gc.levelDataDebug = LevelController.instance!.levels.First(l => l.sceneName == "Level_03");
        g.Gc.Restart();
        g.Run(5f);
        var holo = g.Rt.Scenes.FindAll<Holo_Scene>(includeInactive: true).Single();
        Assert.Equal(hologram, holo.GameObject.ActiveInHierarchy);
        Assert.Equal(!hologram, holo.FinishToSwitch!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hologram_reveals_the_hat_and_claim_or_skip_ends_in_one_finish(bool claim)
    {
        using var g = TestGame.ShippedFrom(At(3, 0, 2), "Checkpoint 1");
        Assert.Equal("Level_03", g.Gc.levelData!.sceneName);
        var holo = g.Rt.Scenes.FindAll<Holo_Scene>().Single();
        var reveal = g.Gc.progressionAccessoryUnlocker!;
        var hat = g.Gc.GetSkinProgressionAccessory()!;
        WalkToTheEnd(g);
        int levelBefore = g.Gc.Level;

        g.Step("show", () =>
        {
            g.Run(1f);
            Assert.True(holo.target!.ActiveSelf);
            Assert.True(holo.mRendFX!.Enabled);
            g.Run(Holo_Scene.ShowSeconds + Holo_Scene.CloseSeconds);
            Assert.True(reveal.Running);
            Assert.Equal(levelBefore, g.Gc.Level);
        });
        g.Step("reveal", () =>
        {
            // the level's own step is the hat: the bar runs to the end and the hat is shown on a hamster
            Assert.Equal(1f, reveal.fillPercent);
            Press(g, () => reveal.btnClaimRW, 6f);
            Assert.NotNull(reveal.hamsterDemo);
            Assert.Equal(1, Prefs.GetInt("Skin.Progression.Accessory.Index"));
            Assert.Equal(0f, Prefs.GetFloat("Skin.Progression.Accessory.percentLast", -1f));
            if (claim) Video(g, true);
            else
            {
                Video(g, false);
                Press(g, () => reveal.btnSkip, 4f);
                Press(g, () => reveal.btnSkip, 1f); // a second press must not finish twice
            }
        });
        UntilNextLevel(g, levelBefore);
        Assert.Equal(levelBefore + 1, g.Gc.Level);
        Assert.Equal(1, reveal.finishCalls);
        Assert.False(reveal.GameObject.ActiveSelf, "the reveal stayed up into the next level");
        Assert.Equal(claim, hat.IsUnlocked);
        Assert.Equal(claim ? hat.skinId : "", Prefs.GetString("Skin.Accessory.Hat"));
        Assert.Equal(claim ? 0 : 1, hat.SkipCount);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void The_reveal_fills_from_the_value_shown_last_and_goes_on_with_next()
    {
        // the escort level opens the second chapter: the bar towards the crown is two thirds full
        using var g = TestGame.ShippedFrom(At(6, 1, 0, p => p.SetFloat("Skin.Progression.Accessory.percentLast", 0.25f)), null);
        Assert.Equal("Level_12", g.Gc.levelData!.sceneName);
        var reveal = g.Gc.progressionAccessoryUnlocker!;
        WalkToTheEnd(g);
        var food = Food(g);
        int levelBefore = g.Gc.Level;
        Press(g, () => food.btnFoodClaimFull);
        for (int i = 0; i < 40 * 60 && !reveal.Running; i++) g.Frame1();
        Assert.True(reveal.Running);
        var fill = reveal.progressBarUnlockUI!.imgFillMask!;
        g.Run(0.55f);
        Assert.InRange(fill.FillAmount, 0.25f, 0.3f);
        Assert.Equal(2f / 3f, reveal.fillPercent, 4);
        Assert.Equal(2f / 3f, Prefs.GetFloat("Skin.Progression.Accessory.percentLast"), 4);
        g.Run(1.9f);
        Assert.False(reveal.btnNext!.GameObject.ActiveSelf, "next shows before the bar is full");
        Press(g, () => reveal.btnNext, 0.5f);
        UntilNextLevel(g, levelBefore);
        Assert.InRange(fill.FillAmount, 0.66f, 0.67f);
        Assert.Equal(levelBefore + 1, g.Gc.Level);
        Assert.Equal(1, reveal.finishCalls);
        Assert.Equal(0, Prefs.GetInt("Skin.Progression.Accessory.Index"));
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void The_babies_follow_each_with_its_own_slack_and_a_fallen_baby_costs_a_life()
    {
        using var g = TestGame.ShippedFrom(At(6, 1, 0), null);
        var scenario = g.Rt.Scenes.FindAll<ScenarioController>().Single();
        var parent = scenario.hamsterParent!;
        var waiting = scenario.hamsterBabiesToRescue.Single()!;
        Assert.Same(g.Gc.Hamster, parent);
        Assert.Equal(2, scenario.randomOffsetList.Count);
        Assert.All(scenario.randomOffsetList, f => Assert.InRange(f, 0.8f, 1f));
        var vcam = g.Gc.VCamera!;
        Assert.Equal(ScenarioController.CameraDistance, vcam.CameraDistance);

        var starts = scenario.hamsterBabies.Select(b => b.GetHeadPosition().X).ToArray();
        float waitingX = waiting.GetHeadPosition().X;
        g.Step("follow", () =>
        {
            g.Input.Keys.Add(InputKeys.Right);
            g.Run(8f);
            g.Input.Keys.Remove(InputKeys.Right);
            for (int i = 0; i < starts.Length; i++)
                Assert.True(scenario.hamsterBabies[i].GetHeadPosition().X > starts[i] + 4f, $"baby {i + 1} did not follow");
            Assert.InRange(waiting.GetHeadPosition().X, waitingX - 0.3f, waitingX + 0.3f);
            Assert.DoesNotContain(waiting, scenario.hamsterBabies);
        });
        g.Step("held under a body part", () =>
        {
            var baby = scenario.hamsterBabies[0];
            scenario.AddBabyHamster(baby); // already in: no second entry
            Assert.Equal(2, scenario.hamsterBabies.Count);
            // the parent's head right above the baby's
            var head = parent.rBodyHead!;
            head.IsKinematic = true;
            head.Position = baby.GetHeadPosition() + new Vector3(0f, 1.1f, 0f);
            g.Frame1();
            g.Frame1();
            Assert.Equal(0f, baby.x);
            head.IsKinematic = false;
        });
        g.Step("a baby falls", () =>
        {
            var fallen = scenario.hamsterBabies[1];
            // dropped into the death zone under the course
            foreach (var b in fallen.Bodies) b!.Position += new Vector3(0f, -6f, 0f);
            g.Run(5f);
            Assert.Equal(1, g.Gc.loseCountInLevel);
            Assert.NotSame(parent, g.Gc.Hamster);
            // the group keeps the baby and still follows the hamster the level placed
            Assert.Contains(fallen, scenario.hamsterBabies);
            Assert.Same(parent, scenario.hamsterParent);
        });
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void A_restart_during_the_food_scene_leaves_nothing_of_it_in_the_next_attempt()
    {
        using var g = TestGame.ShippedFrom(At(2, 0, 1), "Checkpoint 1");
        WalkToTheEnd(g);
        var food = Food(g);
        Press(g, () => food.btnFoodClaimRW);
        Video(g, true);
        g.Run(1.5f); // the tube is shooting
        Assert.True(food.foodTube!.shot > 0);
        int coins = g.Gc.Coins;

        // a loss now is no loss: the level's end is reached
        g.Gc.LoseGame(2f);
        Assert.Equal(0, g.Gc.loseCountInLevel);

        g.Gc.Restart();
        g.Run(3f);
        Assert.False(food.IsAlive);
        Assert.False(g.Gc.Ending);
        var finish = g.Gc.canvasMain!.Transform.Find("Finish")!;
        Assert.False(finish.GetChild(0).GameObject.ActiveSelf, "the food screen stayed up");
        Assert.Equal(Wobble.Engine.UI.RenderMode.ScreenSpaceOverlay, g.Gc.canvasMain.RenderMode);
        Assert.Equal(coins, g.Gc.Coins); // nothing paid by a scene that never finished
        Assert.Equal("Level_02", g.Gc.levelData!.sceneName);
        Assert.Equal(1, Prefs.GetInt("Level.Progression.Chapter_01"));
        g.Run(10f);
        Assert.Equal(coins, g.Gc.Coins);
        Assert.Empty(g.Errors);
    }
}
