/*
 * Tests the rules for picking chapters, levels and unlocks on small catalogues built in code,
 * apart from the shipped content. The constructor gives each test an empty LevelController and
 * fresh memory preferences, and Level and Chapter supply the records to fill it. Progress lives in
 * preferences under keys made from record names, so tests set it up either through properties such
 * as Iteration and isPassed or by writing the key directly, then read the controller's answer.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Storage;
using Wobble.Game.Progression;

namespace Wobble.Tests.Game.Progression;

public class LevelCatalogueTests : IDisposable
{
    /// <summary>
    /// Created by the field initializer, so the runtime already exists when the constructor body
    /// makes its GameObject.
    /// </summary>
    private readonly Runtime rt = new();
    private readonly LevelController catalogue;

    public LevelCatalogueTests()
    {
        // Must come before any record is read or written, or progress would go to whatever store
        // was in use before.
        Prefs.Use(new MemoryPreferences());
        catalogue = new GameObject("Levels").AddComponent<LevelController>();
    }

    public void Dispose() => rt.Dispose();

    private static LevelData Level(string name) => new() { Name = name, sceneName = name };

    /// <summary>
    /// Makes one level and one unlock step per given type, with the index in each name:
    /// Chapter("P0", O, A) has levels P0_L0 and P0_L1 and steps P0_S0 and P0_S1. The assertions
    /// below find steps by these names.
    /// </summary>
    private static LevelProgression Chapter(string name, params UnlockType[] steps) => new()
    {
        Name = name,
        levels = steps.Select((_, i) => Level($"{name}_L{i}")).ToArray(),
        unlockDataArray = steps.Select((t, i) => new UnlockData { name = $"{name}_S{i}", type = t }).ToArray(),
    };

    private const UnlockType N = UnlockType.none;
    private const UnlockType O = UnlockType.obstacle;
    private const UnlockType A = UnlockType.accessory;

    [Theory]
    [InlineData(0, "P0")]
    [InlineData(2, "P2")]
    [InlineData(3, "Random")]
    [InlineData(4, "Random")]
    [InlineData(57, "Random")]
    [InlineData(-1, "P0")]
    public void CurrentProgressionPastTheListIsTheRandomOne(int stored, string expected)
    {
        catalogue.progressions.AddRange(new[] { Chapter("P0", O, O), Chapter("P1", O, O), Chapter("P2", O, O) });
        catalogue.progressionRandom = Chapter("Random", O, O);
        // With three chapters the valid indices are 0 to 2. A stored 3 is already past the list
        // and gives the random chapter, while -1 falls back to the first.
        Prefs.SetInt("Level.Progression.Current", stored);
        Assert.Equal(expected, catalogue.GetCurrentProgression().Name);
    }

    [Fact]
    public void PercentCompleteIsOneOnlyOnTheLastLevel()
    {
        var p = Chapter("P", O, O, O, O, O);
        // Each pass sets Iteration before reading, and the setter also writes it to preferences.
        // That is why the stored value afterwards is 4, the last index set.
        var seen = Enumerable.Range(0, 5).Select(i => { p.Iteration = i; return p.GetPercentComplete(); }).ToArray();
        Assert.Equal(new[] { 0f, 0f, 0f, 0f, 1f }, seen);
        Assert.Equal(4, Prefs.GetInt("Level.Progression.P", 0));
    }

    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(1, 0.4f)]
    [InlineData(2, 0.6f)]
    [InlineData(3, 0.8f)]
    [InlineData(4, 1.0f)]
    public void UnlockPercentInTheFirstProgression(int iteration, float expected)
    {
        // Accessories sit at both ends. Standing on one gives 1, and the steps between climb by
        // fifths: iteration 1 gives 2/5, 2 gives 3/5 and 3 gives 4/5.
        var first = Chapter("P0", A, N, N, N, A);
        catalogue.progressions.AddRange(new[] { first, Chapter("P1", N, N) });
        first.Iteration = iteration;
        Assert.Equal(expected, catalogue.GetProgressionUnlockPercentByType(first, UnlockType.accessory), 5);
    }

    [Fact]
    public void UnlockPercentCountsIntoTheNeighbouringProgressions()
    {
        var middle = Chapter("P1", N, A, N, N, N);
        catalogue.progressions.AddRange(new[] { Chapter("P0", N, N), middle, Chapter("P2", N, N, A, N) });
        middle.Iteration = 3;
        // The last accessory was at step 1, two steps back. Two steps of this chapter remain from
        // step 3 on, and the next chapter adds three, up to and including its accessory at step 2.
        // That gives 3/8, the same as in the case below.
        Assert.Equal(0.375f, catalogue.GetProgressionUnlockPercentByType(middle, UnlockType.accessory), 5);

        // the type missing from the following chapter: n counts all of its steps
        var lonely = Chapter("Q1", N, A, N, N, N);
        catalogue.progressions.Clear();
        catalogue.progressions.AddRange(new[] { Chapter("Q0", N, N), lonely, Chapter("Q2", N, N, N) });
        lonely.Iteration = 3;
        // b = 2, n = 2 + 3
        Assert.Equal(3f / 8f, catalogue.GetProgressionUnlockPercentByType(lonely, UnlockType.accessory), 5);
        Assert.Equal(0f, catalogue.GetProgressionUnlockPercentByType(null, UnlockType.accessory));
    }

    [Fact]
    public void NextUnlockScansOnThenWrapsIntoTheFollowingOrSameProgression()
    {
        var p0 = Chapter("P0", O, A, O);
        var last = Chapter("P1", A, O, O);
        catalogue.progressions.AddRange(new[] { p0, last });

        // Step 1 is itself the accessory step, so the plain search returns it. Skipping it leaves
        // only an obstacle in P0, and the search goes on to the first step of P1.
        p0.Iteration = 1;
        Assert.Equal("P0_S1", catalogue.GetNextUnlockDataByType(p0, UnlockType.accessory)!.name);
        Assert.Equal("P1_S0", catalogue.GetNextUnlockDataByType(p0, UnlockType.accessory, skipCurrentIteration: true)!.name);
        // the last authored chapter finds the type again from its own first step
        last.Iteration = 2;
        Assert.Equal("P1_S0", catalogue.GetNextUnlockDataByType(last, UnlockType.accessory)!.name);
        Assert.Null(catalogue.GetNextUnlockDataByType(last, UnlockType.hamster));
        Assert.Null(catalogue.GetNextUnlockDataByType(null, UnlockType.obstacle));
    }

    [Fact]
    public void RandomLevelChoiceRemembersItsPickAndStartsOverWhenAllArePassed()
    {
        catalogue.levels = new[] { Level("L0"), Level("L1"), Level("L2") };
        // L1 is remembered and not yet passed, so it is handed out again and no new level is
        // drawn.
        Prefs.SetString("Level.Last", "L1");
        Assert.Equal("L1", catalogue.GetRandomLevelData().Name);

        // Passing the remembered level forces a new draw among the others, and the new choice has
        // to be stored in its place.
        catalogue.levels[1].isPassed = true;
        var pick = catalogue.GetRandomLevelData();
        Assert.NotEqual("L1", pick.Name);
        Assert.Equal(pick.Name, Prefs.GetString("Level.Last", ""));

        foreach (var l in catalogue.levels) l.isPassed = true;
        // With everything passed the flags are cleared and the choice starts over at the first
        // level.
        Assert.Equal("L0", catalogue.GetRandomLevelData().Name);
        // The default of -1 tells a flag written back as 0 from a key that was removed or never
        // written.
        Assert.All(catalogue.levels, l => Assert.Equal(0, Prefs.GetInt("Level.Passed." + l.Name, -1)));
    }

    [Fact]
    public void ShuffledChapterEndsInARescueLevelAndHoldsNoOtherOrDuplicates()
    {
        // Two of the eight levels have a rescue, which leaves six for the four places before the
        // last. There is room to draw from, yet a repeat would soon show.
        var all = Enumerable.Range(0, 8).Select(i => Level($"L{i}")).ToArray();
        catalogue.levels = all;
        catalogue.levelsWithRescue = new[] { all[2], all[5] };
        var random = Chapter("Random", O, O, O, O, O);
        for (int seed = 0; seed < 20; seed++)
        {
            // A fixed seed per round makes a failing shuffle repeatable.
            Rng.Seed(seed);
            catalogue.RandomizeProgressionLevels(random);
            Assert.Contains(random.levels[^1], catalogue.levelsWithRescue);
            Assert.DoesNotContain(random.levels[..^1], l => catalogue.levelsWithRescue.Contains(l));
            Assert.Equal(random.levels.Length, random.levels.Distinct().Count());
        }
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void PassedReadsTrueOnlyForOne(int stored, bool passed)
    {
        // The name forms the preferences key, so this level reads the value stored under
        // "Level.Passed.L9".
        var level = Level("L9");
        Prefs.SetInt("Level.Passed.L9", stored);
        Assert.Equal(passed, level.isPassed);
    }
}
