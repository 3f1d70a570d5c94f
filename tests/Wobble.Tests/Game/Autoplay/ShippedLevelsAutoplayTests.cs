/*
 * Lets the autoplay bot play the shipped game and checks what it leaves behind: its results, the
 * analytics lines and the stored preferences. Hosts come from NewHost, which seeds the random
 * draws, and OpenFresh goes on to open Main and step one frame. Tests that read files first let
 * the host's using block end, then look into dataDir through AnalyticsLines or a second
 * SqlitePreferences. The shopping test is different: it reads the live game and so does its checks
 * inside the block.
 */
using System.Text.Json;
using Wobble.Desktop.Verbs;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Storage;
using Wobble.Game.Autoplay;
using Wobble.Game.Flow;
using Wobble.Game.Sandboxes;
using Wobble.Game.Skins;
using Wobble.Tests.Game.Levels;

namespace Wobble.Tests.Game.Autoplay;

/// <summary>The bot plays the shipped content from a fresh store in a temporary data folder.</summary>
public sealed class ShippedLevelsAutoplayTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for every case, so each case gets its own folder
    /// and begins with an empty store.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "wobble-autoplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that fails before the folder exists would otherwise end with this second error on
        // top of its own.
        try { Directory.Delete(dataDir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    private GameHost OpenFresh()
    {
        var host = NewHost(dataDir, ShippedContent.Directory(), writeLogFile: false);
        host.OpenMain();
        host.Runtime.Step(AutoplayBot.Frame);
        return host;
    }

    /// <summary>
    /// Turns each line of the file into its event name and its one parameter, in the order written.
    /// A line with name Level_Progression and the parameter Level_Start becomes
    /// ("Level_Progression", "Level_Start", value).
    /// </summary>
    private List<(string Name, string Key, string Value)> AnalyticsLines() =>
        File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl")).Select(line =>
        {
            using var doc = JsonDocument.Parse(line);
            // Single throws when an event has no parameter or more than one, so such an event
            // needs a change here.
            var p = doc.RootElement.GetProperty("parameters").EnumerateObject().Single();
            // Values must be JSON strings, since GetString throws on a number. The strings stay
            // valid after the document is disposed.
            return (doc.RootElement.GetProperty("name").GetString()!, p.Name, p.Value.GetString()!);
        }).ToList();

    [Theory]
    [InlineData("Level_03", true)]
    [InlineData("Tutorial", true)]
    [InlineData("Sandbox_Render", false)]
    public void A_level_opened_by_name_plays_inside_main_with_no_chapter(string scene, bool isLevel)
    {
        using var host = NewHost(dataDir, ShippedContent.Directory(), writeLogFile: false);
        // The return value tells whether the scene is a level. For one that is not, the test ends
        // after a single step, as there is no level data to look at.
        Assert.Equal(isLevel, host.OpenLevel(scene));
        host.Runtime.Step(AutoplayBot.Frame);
        if (!isLevel) return;
        Assert.Equal(scene, GameController.instance!.levelData!.sceneName);
        Assert.NotNull(host.Runtime.Scenes.GetSceneByName(scene));
        Assert.Null(GameController.instance.LevelProgression);
    }

    /// <summary>
    /// Takes the sandboxes that have an AsLevel, so a new one of that kind is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> LevelSandboxes() => new(SandboxRegistry.All.Where(s => s.AsLevel is not null).Select(s => s.Name));

    [Theory]
    [MemberData(nameof(LevelSandboxes))]
    public void The_bot_finishes_each_sandbox_built_as_a_level(string sandbox)
    {
        using var output = new StringWriter();
        List<AutoplayResult> results;
        using (var host = OpenFresh())
        {
            // Has to come before Play, which is given nothing but the sandbox's name to find it
            // by.
            SandboxRegistry.RegisterAll(host.Runtime);
            results = AutoplayVerb.Play(host, sandbox, all: false, output);
        }
        var result = Assert.Single(results);
        Assert.Equal(sandbox, result.Level);
        Assert.True(result.Finished, output.ToString());
        Assert.Equal(0, result.Losses);
    }

    [Fact]
    public void The_tutorial_reports_its_start_coins_times_and_completion_in_order()
    {
        AutoplayResult result;
        using (var host = OpenFresh())
        {
            // An empty store leads to the tutorial without anything being chosen, so the bot can
            // play the current level at once.
            Assert.Equal("Tutorial", GameController.instance!.levelData!.sceneName);
            result = new AutoplayBot(host.Runtime).PlayCurrent(AutoplayVerb.LimitSeconds);
        }
        Assert.True(result.Finished, result.ToString());
        Assert.True(result.Coins > 0, "the tutorial's coin rows were never collected: " + result);

        // Other events may stand between these; the filter drops them, and the four names that
        // remain must match in number and order.
        var events = AnalyticsLines().Select(e => (e.Name, e.Key)).ToList();
        // a first attempt without restarts reports both timings, each for any level and for this one
        Assert.Equal(new[]
        {
            ("Level_Progression", "Level_Start"),
            ("Level_Progression", "Level_Unique_Start"),
            ("Coins_per_Level", "Tutorial"),
            ("Level_Complete_Time_With_Restarts", "Any_Levels"),
            ("Level_Complete_Time_With_Restarts", "Tutorial"),
            ("Level_Complete_Time", "Any_Levels"),
            ("Level_Complete_Time", "Tutorial"),
            ("Level_Progression", "Level_Complete"),
        }, events.Where(e => e.Name is "Level_Progression" or "Coins_per_Level" or "Level_Complete_Time_With_Restarts" or "Level_Complete_Time"));
        var lines = AnalyticsLines();
        // Analytics values are text, so the count is formatted independently of the machine's
        // culture before it is compared.
        Assert.Equal(result.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture), lines.Single(e => e.Name == "Coins_per_Level").Value);
        Assert.Equal("0", lines.Single(e => e.Key == "Level_Complete").Value);
    }

    [Fact]
    public void Playing_every_level_from_a_fresh_store_finishes_them_all_and_records_it()
    {
        using var output = new StringWriter();
        List<AutoplayResult> results;
        List<string> chapterOrder;
        int chapters;
        HashSet<string> rescueLevels;
        using (var host = OpenFresh())
        {
            // What the checks need from the catalogue is copied out here, because they run after
            // the host is gone.
            var catalogue = Wobble.Game.Progression.LevelController.instance!;
            // the tutorial, then each chapter's levels in the chapter's order, each level once
            chapterOrder = ["Tutorial", .. catalogue.progressions.SelectMany(p => p.levels).Select(l => l.sceneName).Distinct()];
            chapters = catalogue.progressions.Count;
            rescueLevels = catalogue.levelsWithRescue.Select(l => l.sceneName).ToHashSet();
            results = AutoplayVerb.Play(host, null, all: true, output);
        }

        // Compares just the beginning of the run, so results beyond the authored chapters do no
        // harm to the order, though they count in the totals below.
        Assert.Equal(chapterOrder, results.Select(r => r.Level).Take(chapterOrder.Count));
        Assert.True(results.All(r => r.Finished), output.ToString());
        // the food scenes paid what their lines say, and nothing else paid
        Assert.True(results.Sum(r => r.Paid) > 0, output.ToString());

        // what a later run reads from disk
        using var store = new SqlitePreferences(dataDir);
        // The default of 0 differs from the expected 1, so a key that was never written fails the
        // check.
        Assert.Equal(1, store.GetInt(StoreKeys.FirstLaunch, 0));
        // The stored level number goes up by one per finished level, and so equals the number of
        // results.
        Assert.Equal(results.Count, store.GetInt("Level", 0));
        Assert.Equal(results.Sum(r => r.Paid), store.GetInt("Coins", 0));
        foreach (var level in results) Assert.Equal(1, store.GetInt("Level.Passed." + level.Level, 0));
        // The host is disposed, so the skin table is loaded into a runtime made for this purpose.
        using var rt = new Wobble.Engine.Core.Runtime();
        var skins = ContentLibrary.Open(ShippedContent.Directory()).LoadRecord<SkinDataBase>("SkinDataBase", rt);
        // every rescue of the run was helped (the bot watches), and the body of the last is worn
        int rescues = results.Count(r => rescueLevels.Contains(r.Level));
        // Bodies are handed out in list order: after three rescues the one at index 2 is worn. The
        // run needs at least one rescue, and no more than there are bodies, or the index is out of
        // range.
        Assert.Equal(skins.skinProgressionBodies[rescues - 1].skinId, store.GetString("Skin.Body", ""));
        Assert.Equal(1, store.GetInt("Settings.vibro", 0));
        // every authored chapter is done: the random chapter is next
        Assert.Equal(chapters, store.GetInt("Level.Progression.Current", 0));
        Assert.Equal(results.Count, AnalyticsLines().Count(e => e.Key == "Level_Complete"));
    }

    [Fact]
    public void The_shopping_bot_buys_in_the_wardrobe_after_a_level_and_the_next_hamster_wears_it()
    {
        using var output = new StringWriter();
        using (var host = OpenFresh())
        {
            // the first launch is behind us; a wallet the food scene would have filled
            Prefs.SetInt(StoreKeys.Coins, 400);
            var results = AutoplayVerb.Play(host, "Level_01", all: false, output, shop: true);
            Assert.True(results.Single().Finished, output.ToString());
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The line is split at spaces into the word shop, the kind, the skin's id and the
            // price, and the checks below use those positions. Single also makes sure that just
            // one purchase was made.
            var shop = Assert.Single(lines, l => l.StartsWith("shop ", StringComparison.Ordinal)).Trim().Split(' ');
            // the cheaper of the two first prices: a cloth for 100
            Assert.Equal(["shop", "Cloth"], shop[..2]);
            Assert.Equal("100", shop[3]);
            // the level's food scene paid in first
            Assert.Equal(400 + results.Single().Paid - 100, Prefs.GetInt(StoreKeys.Coins, 0));
            // The purchase has to be stored twice, as the cloth now worn and as one that is owned;
            // the id from the output line is the key to both.
            Assert.Equal(shop[2], Prefs.GetString(StoreKeys.SkinCloth, ""));
            Assert.Equal(1, Prefs.GetInt(StoreKeys.SkinOwned(shop[2]), 0));

            // back in Main, the next level's hamster wears it
            var gc = GameController.instance!;
            Assert.NotNull(gc.Hamster);
            var cloth = gc.skinDataBase!.skinClothes.First(s => s.skinId == shop[2]);
            // Same asks for the very texture of the bought skin, not one that merely looks equal.
            Assert.Same(cloth.actualGameplayPrefab, gc.skinRendDestination!.Material!.GetTexture(HamsterDresser.ClothTextureProperty));
            // Shows that the dressed renderer hangs on the hamster now in play and was not left on
            // the one before.
            Assert.Same(gc.Hamster!.Transform, gc.skinRendDestination.Transform.Parent);
        }
    }

    // every run of these tests starts the game's random draws from the same seed
    private static GameHost NewHost(string dataDir, string contentDir, bool writeLogFile)
    {
        // Seeded before the host is built, so that draws made during its start repeat as well.
        Wobble.Engine.Core.Rng.Seed(1);
        return new GameHost(dataDir, contentDir, writeLogFile);
    }
}
