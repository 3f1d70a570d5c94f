/*
 * Runs the real game host over troubled data directories and compares what is on disk, in memory
 * and on screen. OpenMain starts a host and steps it one frame; the tests then look at Prefs,
 * GameController.instance, the warning strip and, through StoredLevel, the file itself. A damaged
 * store falls back to its last good copy, a read-only one is played from memory, and a locked or
 * misplaced one makes the host's constructor throw. A host has to be disposed before its store is
 * damaged or opened by the next one.
 */
using Microsoft.Data.Sqlite;
using Wobble.Engine.Core;
using Wobble.Engine.Storage;
using Wobble.Engine.UI;
using Wobble.Game.Autoplay;
using Wobble.Game.Flow;
using Wobble.Tests.Engine.Storage;
using Wobble.Tests.Game.Levels;

namespace Wobble.Tests.Game.Flow;

/// <summary>The real Main on a store that is damaged, read-only or locked: what the game keeps, shows and says.</summary>
public sealed class StoreTroubleTests
{
    private static GameHost OpenMain(string dataDir)
    {
        var host = new GameHost(dataDir, ShippedContent.Directory(), writeLogFile: false);
        host.OpenMain();
        host.Runtime.Step(AutoplayBot.Frame);
        return host;
    }

    /// <summary>The warning strip of the main canvas: whether it is shown, and its text.</summary>
    internal static (bool Shown, string Text) SaveWarning()
    {
        // Shown takes the parents into account, so a strip under a hidden canvas counts as hidden.
        // Its text can be read either way.
        var strip = GameObject.Find("MainCanvas")!.Transform.Find("SaveWarning")!.GameObject;
        return (strip.ActiveInHierarchy, strip.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Goes around Prefs with a connection of its own, so it sees only what has reached the file.
    /// With pooling off, disposing it releases the file.
    /// </summary>
    private static long StoredLevel(string file)
    {
        using var c = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'Level'";
        // SQLite integers arrive as boxed longs, and -1 means that there is no Level row. The
        // fallback needs its L, since unboxing an int as long throws.
        return (long)(cmd.ExecuteScalar() ?? -1L);
    }

    [Fact]
    public void A_finished_level_leaves_a_last_good_copy_that_a_damaged_store_falls_back_to()
    {
        using var dir = new TempDir();
        using (var host = OpenMain(dir.Path))
        {
            Assert.False(SaveWarning().Shown);
            var result = new AutoplayBot(host.Runtime).PlayCurrent(120f);
            Assert.True(result.Finished, result.ToString());
            // written at the finish, not only at exit
            Assert.Equal(1, StoredLevel(dir.File("prefs.db.last-good")));
        }
        // Done once the host has let go of the file. The Level 1 read afterwards must come from
        // the copy, as a fresh store would start at 0 in the tutorial.
        using (var f = new FileStream(dir.File("prefs.db"), FileMode.Open)) f.SetLength(f.Length / 2);

        using var again = OpenMain(dir.Path);
        Assert.Equal(1, Prefs.GetInt("Level"));
        Assert.Equal("Level_01", GameController.instance!.levelData!.sceneName);
        // The damaged file is set aside under a new name.
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.db.corrupt-*Z"));
    }

    [SkippableFact]
    public void A_read_only_data_directory_plays_from_memory_and_says_progress_cannot_be_saved()
    {
        using var dir = new TempDir();
        using (var seed = new SqlitePreferences(dir.Path))
        {
            // Without this key the start would wipe the store, and Level 2 with it.
            seed.SetInt(StoreKeys.FirstLaunch, 1);
            seed.SetInt("Level", 2);
        }
        var file = File.ReadAllBytes(dir.File("prefs.db"));
        using (var readOnly = ReadOnlyPath.Make(dir.Path))
        {
            Skip.If(readOnly is null, "cannot make a directory read-only on this machine");
            // Disposed before the directory becomes writable again, so the byte comparison below
            // covers the host's shutdown too.
            using var host = OpenMain(dir.Path);
            Assert.Contains("read-only", host.SaveProblem, StringComparison.Ordinal);
            Assert.Equal(2, Prefs.GetInt("Level"));
            Assert.NotNull(GameController.instance!.levelData);
            var (shown, text) = SaveWarning();
            Assert.True(shown);
            Assert.StartsWith("Progress cannot be saved: the data directory", text, StringComparison.Ordinal);
            // the game goes on writing, to memory
            Prefs.SetInt("Coins", 40);
            Assert.Equal(40, Prefs.GetInt("Coins"));
        }
        Assert.Equal(file, File.ReadAllBytes(dir.File("prefs.db")));
        Assert.False(File.Exists(dir.File("prefs.db.last-good")));
    }

    [Theory]
    [InlineData("locked", "store is locked by another process")]
    [InlineData("directory named prefs.db", "is a directory, not a preferences store")]
    public void A_locked_store_or_a_directory_in_its_place_stops_the_game_with_one_line(string trouble, string line)
    {
        using var dir = new TempDir();
        SqliteConnection? holder = null;
        if (trouble == "locked")
        {
            using (var seed = new SqlitePreferences(dir.Path)) seed.SetInt("Level", 2);
            holder = new SqliteConnection($"Data Source={dir.File("prefs.db")};Pooling=False");
            holder.Open();
            using var begin = holder.CreateCommand();
            // Left uncommitted, so the exclusive lock lasts until holder is closed.
            begin.CommandText = "BEGIN EXCLUSIVE; INSERT INTO prefs VALUES ('held', 'int', 1)";
            begin.ExecuteNonQuery();
        }
        else Directory.CreateDirectory(dir.File("prefs.db"));
        // In the directory case holder is null, which using accepts.
        using (holder)
        {
            var e = Assert.Throws<PreferencesException>(() => new GameHost(dir.Path, ShippedContent.Directory(), writeLogFile: false));
            Assert.Contains(line, e.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', e.Message);
        }
        // Neither trouble is damage, so nothing may be set aside as corrupt.
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.db.corrupt-*"));
    }
}
