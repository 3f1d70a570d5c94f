/*
 * Checks the shipped level catalogue and skin database for the relations between records that the
 * game's flow depends on. Catalogue builds the "Level_Catalogue" template inside the caller's
 * Runtime and hands back its LevelController, so the runtime has to outlive every use of the
 * result. The tests then compare the controller's lists with one another, with the scenes on disk,
 * and with the outcome of reshuffling the random chapter. Where preferences are swapped for a
 * memory store, that happens before the catalogue is instantiated.
 */
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Storage;
using Wobble.Game.Progression;
using Wobble.Game.Skins;

namespace Wobble.Tests.Game.Levels;

/// <summary>The shipped catalogue keeps the promises the level flow relies on.</summary>
public class CatalogueContentTests
{
    private static LevelController Catalogue(Runtime rt)
    {
        var library = new ContentLibrary(ShippedContent.Directory());
        var go = GameObject.Instantiate(library.GetTemplate("Level_Catalogue", rt));
        return go.GetComponent<LevelController>()!;
    }

    [Fact]
    public void ChaptersAndLevelListsMeetTheCatalogueInvariants()
    {
        using var rt = new Runtime();
        Prefs.Use(new MemoryPreferences());
        var c = Catalogue(rt);

        Assert.True(c.progressions.Count >= 2, "the catalogue needs at least two authored chapters");
        Assert.NotNull(c.progressionRandom);
        Assert.NotNull(c.levelDataTutor);
        Assert.NotEmpty(c.levelsWithRescue);
        foreach (var p in c.progressions.Append(c.progressionRandom!))
        {
            // Together with the next check this gives levels >= unlock steps >= 2, so taking the
            // last level further down cannot run into an empty array.
            Assert.True(p.GetUnlockDataCount() >= 2, $"{p.Name} needs at least two unlock steps");
            Assert.True(p.levels.Length >= p.GetUnlockDataCount(), $"{p.Name} has fewer levels than unlock steps");
            Assert.All(p.levels, l => Assert.Contains(l, c.levels));
            // a chapter ends in a rescue level, as the shuffled random chapter does
            Assert.Contains(p.levels[^1], c.levelsWithRescue);
            Assert.All(p.unlockDataArray, u => Assert.NotNull(u.iconOnRoadmap));
            Assert.NotNull(p.iconChapter);
        }
        Assert.True(c.progressionRandom!.isRandomize);
        // Except is a set difference, so a level listed twice counts once. The shuffle must not
        // repeat a level, so only distinct ones are of use to it.
        var withoutRescue = c.levels.Except(c.levelsWithRescue).Count();
        Assert.True(withoutRescue >= c.progressionRandom.levels.Length,
            $"the random chapter draws {c.progressionRandom.levels.Length} levels from only {withoutRescue} without a rescue");
        Assert.All(c.levelsWithRescue, l => Assert.Contains(l, c.levels));
        Assert.DoesNotContain(c.levelDataTutor, c.levels);

        var first = c.progressions[0];
        Assert.Equal(5, first.GetUnlockDataCount());
        // The sequence is compared in order, so swapping two of the opening levels fails here even
        // though the set stays the same.
        Assert.Equal(new[] { "Level_01", "Level_02", "Level_03", "Level_04", "Level_05" }, first.levels.Select(l => l.sceneName));
    }

    [Fact]
    public void ShufflingTheRandomChapterKeepsEveryLevelOnceAndEndsInARescue()
    {
        using var rt = new Runtime();
        Prefs.Use(new MemoryPreferences());
        var c = Catalogue(rt);
        var random = c.progressionRandom!;
        // The shuffle is random, so one good result proves little. Each round reshuffles the same
        // chapter object and so starts from the array the round before it left, which also shows
        // that repeated shuffles do not wear the rules down.
        for (int round = 0; round < 20; round++)
        {
            c.RandomizeProgressionLevels(random);
            Assert.Equal(random.levels.Length, random.levels.Distinct().Count());
            Assert.Contains(random.levels[^1], c.levelsWithRescue);
            Assert.All(random.levels[..^1], l => Assert.DoesNotContain(l, c.levelsWithRescue));
        }
    }

    [Fact]
    public void EveryLevelRecordNamesAShippedSceneWithItsOwnSky()
    {
        using var rt = new Runtime();
        var library = new ContentLibrary(ShippedContent.Directory());
        var c = Catalogue(rt);
        // The tutorial level is kept out of c.levels, so it is put in front here to be checked
        // with the rest and is not counted twice.
        var all = c.levels.Prepend(c.levelDataTutor!).ToList();
        Assert.All(all, l => Assert.True(library.HasScene(l.sceneName), $"{l.Name} names scene '{l.sceneName}', which is not in content/scenes"));
        // The counts match only if no two levels share a fog colour; a single copied colour makes
        // the distinct count one smaller.
        Assert.Equal(all.Count, all.Select(l => l.colorFog).Distinct().Count());
        Assert.All(all, l => Assert.True(l.fog && l.fogStart < l.fogEnd, $"{l.Name}: fog from {l.fogStart} to {l.fogEnd}"));
    }

    [Fact]
    public void TheSkinDatabaseSeedsADefaultBody()
    {
        using var rt = new Runtime();
        var library = new ContentLibrary(ShippedContent.Directory());
        var db = library.LoadRecord<SkinDataBase>("SkinDataBase", rt);
        // the first body is the one the first launch wears
        var body = db.skinBodies[0];
        Assert.Equal("Skin.Body", body.category);
        Assert.Equal("body_default", body.skinId);
        // what play hands out is listed by kind too, since dressing only looks there
        Assert.All(db.skinProgressionBodies, b => Assert.Contains(b, db.skinBodies));
        // An accessory may sit in any one of the four kind lists, so they are joined before the
        // lookup. One listed in none of them fails.
        Assert.All(db.skinProgressionAccessories, a => Assert.Contains(a, db.skinHats.Concat(db.skinGlasses).Concat(db.skinFaces).Concat(db.skinStuffs)));
    }
}
