/*
 * Exercises SqlitePreferences against real files: a killed process, damaged or foreign databases,
 * locks and read-only paths. The usual path is to build a prefs.db in a TempDir, harm or block it,
 * open a store on it, and then check SetAsidePath, the logged errors and the values that remain.
 * Raw and Exec reach the same file through plain SQLite, past the store, and ErrorsAbout gathers
 * the log lines that name the test's own directory. PlayerStore and ForeignWal prepare the state
 * by which the DamagedStores rows are judged. A store must be disposed before its file is damaged,
 * so the using scopes carry the order of steps.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Wobble.Engine.Core;
using Wobble.Engine.Storage;

namespace Wobble.Tests.Engine.Storage;

public class SqliteStoreFileTests
{
    /// <summary>
    /// Pooling is off so that Dispose really closes the file and drops its locks; a pooled
    /// connection would keep the handle open while the test reads, cuts or reopens the file.
    /// </summary>
    internal static SqliteConnection Raw(string path)
    {
        var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        return c;
    }

    internal static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The pattern also matches the -wal and -shm companions of a file set aside, so a caller that
    /// counts databases has to filter them out.
    /// </summary>
    private static string[] SetAsideFiles(TempDir dir) =>
        Directory.GetFiles(dir.Path, "prefs.db.corrupt-*").Select(Path.GetFileName).ToArray()!;

    /// <summary>Error lines of the log that name <paramref name="dir"/>, collected while <paramref name="body"/> runs.</summary>
    private static List<string> ErrorsAbout(TempDir dir, Action body)
    {
        // The capture covers all threads, so lines from other tests can land in it; the unique
        // temp path picks out this test's own. ToList copies them before the capture is disposed.
        using var capture = new LogCapture(allThreads: true, quiet: false);
        body();
        return capture.Errors.Where(text => text.Contains(dir.Path, StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// The child writes one value and is held open, so it is killed with its store never closed.
    /// The value can then be found only if the write had reached the file before "ok" was printed.
    /// </summary>
    [Fact]
    public void WriteSurvivesTheProcessBeingKilled()
    {
        using var dir = new TempDir();
        var wobble = Path.Combine(AppContext.BaseDirectory, "wobble.dll");
        Assert.True(File.Exists(wobble), $"build Wobble.Desktop first: {wobble} is missing");
        // The dotnet command line sets DOTNET_HOST_PATH for processes it starts, so the child runs
        // on the same host; otherwise the one on the PATH is used.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each item as one argument, so a temp path with spaces needs no
        // quoting.
        foreach (var a in new[] { wobble, "prefs", "set", "Coins", "int", "1234", "--hold", "--data-dir", dir.Path })
            start.ArgumentList.Add(a);

        string? first = null;
        using var answered = new ManualResetEventSlim();
        using var child = new Process { StartInfo = start };
        // Data is null when the output ends, so a child that dies early answers at once with "(end
        // of output)" instead of using up the whole wait. Only the first line counts, and it is
        // stored before Set wakes the waiting thread.
        child.OutputDataReceived += (_, e) =>
        {
            if (first is not null) return;
            first = e.Data ?? "(end of output)";
            answered.Set();
        };
        child.Start();
        child.BeginOutputReadLine();
        // The kill sits in finally because a held child would otherwise outlive a failed assertion
        // and keep the directory in use.
        try
        {
            // a bound for a stuck child, not a timing requirement
            Assert.True(answered.Wait(TimeSpan.FromSeconds(60)), "the child never answered");
            Assert.True(first == "ok", $"child said '{first}'");
            // A child that had already exited would have closed its store normally, and the test
            // would prove nothing about a kill.
            Assert.False(child.HasExited);
        }
        finally
        {
            child.Kill(); // SIGKILL: no cleanup, no checkpoint
            // Kill only asks for the end; waiting makes sure the child's handles and locks are
            // gone before the store is opened here.
            child.WaitForExit();
        }

        using var prefs = new SqlitePreferences(dir.Path);
        // An interrupted store is not a damaged one: it must open in place, with nothing moved
        // away.
        Assert.Null(prefs.SetAsidePath);
        Assert.Equal(1234, prefs.GetInt("Coins"));
    }

    /// <summary>
    /// No case calls SaveLastGood, so there is no copy to restore from and the new store has to
    /// start empty. Each case leaves a file that cannot serve as a store, for a different reason.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("damaged key index")]
    [InlineData("another table")]
    [InlineData("other columns")]
    public void UnreadableFileIsSetAsideAndAFreshStoreUsed(string damage)
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.db");
        switch (damage)
        {
            case "garbage":
                var bytes = new byte[8192];
                // The fixed seed gives the same garbage on each run.
                Rng.Seeded(7).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                // SQLite itself drops a -wal or -journal with nothing valid in it; a -shm file is left for us to move
                File.WriteAllBytes(path + "-shm", bytes[..1000]);
                break;
            case "truncated":
                // The store is closed before the file is cut, so the rows are in prefs.db itself
                // and halving it loses real pages.
                using (var full = new SqlitePreferences(dir.Path))
                    for (int i = 0; i < 300; i++) full.SetString($"Selection.Shelf.Row.{i}", new string((char)('a' + i % 26), 100));
                using (var f = new FileStream(path, FileMode.Open))
                    f.SetLength(f.Length / 2);
                break;
            case "damaged key index":
                // the rows still read, but every later write through the key index would fail
                using (var full = new SqlitePreferences(dir.Path))
                    for (int i = 0; i < 300; i++) full.SetString($"Selection.Shelf.Row.{i}", new string((char)('a' + i % 26), 100));
                var db = File.ReadAllBytes(path);
                // The SQLite header keeps the page size big-endian in bytes 16 and 17: 0x10 and
                // 0x00 give 4096. The loop starts at the second page, because the first begins
                // with the file header instead of a page type.
                int pageSize = (db[16] << 8) | db[17], hit = 0;
                for (int page = pageSize; page < db.Length; page += pageSize)
                    if (db[page] == 0x0A) // leaf page of an index
                    {
                        // The first 8 bytes are the leaf page's header and stay, so the page still
                        // passes for an index leaf while its cell pointers and keys are ruined.
                        Array.Fill(db, (byte)0x5A, page + 8, pageSize - 8);
                        hit++;
                    }
                // Without a hit the file would be undamaged and the case would test nothing.
                Assert.True(hit > 0, "no index page found");
                File.WriteAllBytes(path, db);
                break;
            case "another table":
                // A sound database, but with no prefs table.
                using (var c = Raw(path)) Exec(c, "CREATE TABLE scores(name TEXT, points INTEGER); INSERT INTO scores VALUES ('x', 1)");
                break;
            case "other columns":
                // The table has the right name but lacks the kind column.
                using (var c = Raw(path)) Exec(c, "CREATE TABLE prefs(key TEXT PRIMARY KEY, value); INSERT INTO prefs VALUES ('Coins', 3)");
                break;
        }
        // Read after the damage and with every connection closed, so it is exactly what the store
        // will find.
        var original = File.ReadAllBytes(path);

        SqlitePreferences? prefs = null;
        var errors = ErrorsAbout(dir, () => prefs = new SqlitePreferences(dir.Path));
        using (prefs)
        {
            var aside = prefs!.SetAsidePath;
            Assert.NotNull(aside);
            // The directory held no earlier set-aside file, so the name must end at the stamp,
            // with no counter after it.
            Assert.Matches(new Regex(@"^prefs\.db\.corrupt-\d{8}T\d{6}Z$"), Path.GetFileName(aside));
            Assert.Equal(original, File.ReadAllBytes(aside));
            if (damage == "garbage") Assert.True(File.Exists(aside + "-shm"), "the -shm file stayed behind");
            Assert.Contains(errors, e => e.Contains(aside, StringComparison.Ordinal));
            Assert.Empty(prefs.Entries());
            // Written so that the next opening can show that the fresh store lasts and is not set
            // aside in its turn.
            prefs.SetInt("Coins", 5);
        }
        using var again = new SqlitePreferences(dir.Path);
        Assert.Null(again.SetAsidePath);
        Assert.Equal(5, again.GetInt("Coins"));
        // One main file means the second opening moved nothing more; the garbage case also leaves
        // a -shm, which is filtered out.
        Assert.Single(SetAsideFiles(dir), n => !n.EndsWith("-shm", StringComparison.Ordinal) && !n.EndsWith("-wal", StringComparison.Ordinal));
    }

    /// <summary>
    /// A rollback journal, an added CHECK and an unrelated table are differences the store has to
    /// accept, unlike a missing column.
    /// </summary>
    [Fact]
    public void StoreMadeByAnotherClientIsReadAndKept()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.db");
        using (var c = Raw(path))
        {
            Exec(c, "PRAGMA journal_mode = DELETE");
            Exec(c, "CREATE TABLE prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL CHECK(kind IN ('int','float','text')), value)");
            Exec(c, "CREATE TABLE notes(text)");
            // The value column has no declared type, so 2 is stored as an integer and must still
            // read as 2f. The CHECK looks at kind alone, which lets 'lots' in under 'int'.
            Exec(c, "INSERT INTO prefs VALUES ('Level', 'int', 7), ('Level.PlayDuration', 'float', 2), ('Skin.Body', 'text', 'b1'), ('Coins', 'int', 'lots')");
        }

        SqlitePreferences? prefs = null;
        var errors = ErrorsAbout(dir, () => prefs = new SqlitePreferences(dir.Path));
        using (prefs)
        {
            Assert.Null(prefs!.SetAsidePath);
            Assert.Equal(7, prefs.GetInt("Level"));
            Assert.Equal(2f, prefs.GetFloat("Level.PlayDuration"));
            Assert.Equal("b1", prefs.GetString("Skin.Body"));
            // a value that does not fit its kind reads as missing, is reported, and stays in the file
            Assert.False(prefs.HasKey("Coins"));
            Assert.Contains(errors, e => e.Contains("'Coins'", StringComparison.Ordinal));
        }
        Assert.Empty(SetAsideFiles(dir));
        // Read through plain SQLite, because the store itself reports this key as missing.
        using var check = Raw(path);
        using var cmd = check.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'Coins'";
        Assert.Equal("lots", cmd.ExecuteScalar());
    }

    /// <summary>
    /// A lock passes and damage does not, so a busy store must raise an error and leave the file
    /// where it is. The test tries a lock taken while the store is open, then one that is there
    /// before it opens.
    /// </summary>
    [Fact]
    public void LockedStoreIsNeverSetAside()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.db");
        using (var prefs = new SqlitePreferences(dir.Path, busyTimeoutSeconds: 1))
        {
            prefs.SetInt("Coins", 1);
            using (var writer = Raw(path))
            {
                // IMMEDIATE takes the write lock at once, without waiting for a first write.
                Exec(writer, "BEGIN IMMEDIATE");
                var e = Assert.Throws<PreferencesException>(() => prefs.SetInt("Coins", 2));
                Assert.Contains("locked", e.Message, StringComparison.Ordinal);
                // The refused write must not show in later reads.
                Assert.Equal(1, prefs.GetInt("Coins"));
                Exec(writer, "ROLLBACK");
            }
            // The same instance has to work again once the lock is gone.
            prefs.SetInt("Coins", 2);
        }

        using (var holder = Raw(path))
        {
            // With a -wal in use, BEGIN EXCLUSIVE alone still lets others read; exclusive locking
            // mode shuts them out too, so here even opening fails.
            Exec(holder, "PRAGMA locking_mode = EXCLUSIVE");
            Exec(holder, "BEGIN EXCLUSIVE");
            // Never committed, so closing the holder rolls it back and the store reopens with
            // Coins at 2.
            Exec(holder, "CREATE TABLE held(x)");
            var e = Assert.Throws<PreferencesException>(() => new SqlitePreferences(dir.Path, busyTimeoutSeconds: 1));
            Assert.Contains("locked", e.Message, StringComparison.Ordinal);
            Assert.Empty(SetAsideFiles(dir));
        }

        using var reopened = new SqlitePreferences(dir.Path);
        Assert.Null(reopened.SetAsidePath);
        Assert.Equal(2, reopened.GetInt("Coins"));
    }
    /// <summary>
    /// A player's store: 300 shelf keys and Level 12 when the last level finished (the last-good copy), then
    /// Level 13 written after it, closed cleanly.
    /// </summary>
    internal static void PlayerStore(TempDir dir)
    {
        using var prefs = new SqlitePreferences(dir.Path);
        for (int i = 0; i < 300; i++) prefs.SetString($"Selection.Shelf.Row.{i}", new string((char)('a' + i % 26), 60));
        prefs.SetInt("Level", 12);
        Assert.True(prefs.SaveLastGood());
        // Written after the copy, so Level tells where restored data came from: 12 is the
        // last-good copy, 13 the store's own file.
        prefs.SetInt("Level", 13);
    }

    /// <summary>A -wal of another store with four keys, copied in while that store was open (as a sync tool would).</summary>
    internal static void ForeignWal(TempDir dir, bool otherCheckpointed)
    {
        using var other = new TempDir();
        // Closing this first store lets SQLite move its -wal into the main file, so the -wal
        // copied below builds on a database that already has content.
        if (otherCheckpointed)
            using (var first = new SqlitePreferences(other.Path)) first.SetInt("Other.0", 0);
        using var prefs = new SqlitePreferences(other.Path);
        // Differs from the player's 12 and 13, so pages of the other store mixed in would show.
        prefs.SetInt("Level", 1);
        for (int i = 1; i < 4; i++) prefs.SetInt($"Other.{i}", i);
        // Copied while the store is open, because a clean close removes the -wal. Copy does not
        // overwrite, so the player's store must have been closed and have no -wal of its own.
        File.Copy(Path.Combine(other.Path, "prefs.db-wal"), dir.File("prefs.db-wal"));
    }

    /// <summary>
    /// The first column must match a case in the test's switch, which has no default: a misspelt
    /// name would run against an undamaged store. The count 301 is 300 shelf keys plus Level.
    /// </summary>
    public static TheoryData<string, int, string> DamagedStores => new()
    {
        // case, Level the player keeps (-1: the store does not open), what the one line says
        { "truncated", 12, "restored 301 keys from the last-good copy" },
        { "garbage header", 12, "restored 301 keys from the last-good copy" },
        { "foreign wal", 13, "its -wal belongs to another store" },
        { "foreign wal of a checkpointed store", 13, "restored 301 keys from the store's own file without" },
        { "directory named prefs.db", -1, "is a directory, not a preferences store" },
        { "read-only directory", 13, "is read-only" },
        { "read-only file", 13, "is read-only" },
        { "locked", 13, "store is locked by another process" },
    };

    /// <summary>
    /// Runs in three branches: a store that cannot open, one that opens but refuses writes and must
    /// leave its files alone, and one that is rebuilt and must be writable and reopen cleanly.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(DamagedStores))]
    public void DamagedStoresKeepWhatTheyCanAndSaySoInOneLine(string damage, int level, string line)
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.db");
        ReadOnlyPath? readOnly = null;
        SqliteConnection? holder = null;
        if (damage != "directory named prefs.db") PlayerStore(dir);
        switch (damage)
        {
            case "truncated":
                using (var f = new FileStream(path, FileMode.Open)) f.SetLength(f.Length / 2);
                break;
            case "garbage header":
                // Overwrites just the 100-byte SQLite header and leaves the later pages whole. The
                // cast wraps past 255, so index 7 gives 259, stored as 3.
                using (var f = new FileStream(path, FileMode.Open)) f.Write(Enumerable.Range(0, 100).Select(i => (byte)(i * 37)).ToArray());
                break;
            case "foreign wal":
                ForeignWal(dir, otherCheckpointed: false);
                break;
            case "foreign wal of a checkpointed store":
                ForeignWal(dir, otherCheckpointed: true);
                break;
            case "directory named prefs.db":
                Directory.CreateDirectory(path);
                break;
            case "read-only directory":
                readOnly = ReadOnlyPath.Make(dir.Path);
                break;
            case "read-only file":
                readOnly = ReadOnlyPath.Make(path);
                break;
            case "locked":
                holder = Raw(path);
                // Others can still read under this lock, so the store opens with Level 13 and only
                // its writes fail.
                Exec(holder, "BEGIN EXCLUSIVE");
                Exec(holder, "INSERT INTO prefs VALUES ('held', 'int', 1)");
                break;
        }
        Skip.If(damage.StartsWith("read-only", StringComparison.Ordinal) && readOnly is null, "cannot make a path read-only on this machine");
        // Declared after dir and so disposed before it: the lock and the read-only state must be
        // gone before the directory can be deleted.
        using var unlock = holder;
        using var writable = readOnly;
        // SQLite may add an empty -wal and -shm beside a file it only reads; nothing else may appear or go
        string[] Files() => Directory.GetFiles(dir.Path).Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)).Order().ToArray();
        var before = Files();

        if (level < 0)
        {
            var e = Assert.Throws<PreferencesException>(() => new SqlitePreferences(dir.Path, busyTimeoutSeconds: 1));
            Assert.Contains(line, e.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', e.Message);
            // The directory was neither moved nor replaced.
            Assert.True(Directory.Exists(path));
            return;
        }

        SqlitePreferences? prefs = null;
        var errors = ErrorsAbout(dir, () => prefs = new SqlitePreferences(dir.Path, busyTimeoutSeconds: 1));
        using (prefs)
        {
            Assert.Equal(level, prefs!.GetInt("Level"));
            Assert.Equal(new string('a', 60), prefs.GetString("Selection.Shelf.Row.0"));
            // The last row's letter is 'n', since 299 % 26 is 13. Checking the first and last rows
            // catches a restore that stops early.
            Assert.Equal(new string((char)('a' + 299 % 26), 60), prefs.GetString("Selection.Shelf.Row.299"));
            Assert.False(prefs.HasKey("Other.1"));
            string said;
            if (damage is "read-only directory" or "read-only file" or "locked")
            {
                Assert.Null(prefs.SetAsidePath);
                // A lock is temporary, so it does not mark the store as read-only, though the
                // write below fails all the same.
                Assert.Equal(damage != "locked", prefs.IsReadOnly);
                var e = Assert.Throws<PreferencesException>(() => prefs.SetInt("Level", 14));
                Assert.Equal(level, prefs.GetInt("Level"));
                // Both calls must give the same reason; the replacements turn the wording about
                // opening for writing into that of a failed write of Level.
                if (damage == "locked") Assert.Equal(e.Message, Assert.Throws<PreferencesException>(prefs.EnsureWritable).Message.Replace("open", "write 'Level' in").Replace(" for writing", ""));
                said = e.Message;
                Assert.Equal(before, Files());
            }
            else
            {
                Assert.NotNull(prefs.SetAsidePath);
                Assert.True(File.Exists(prefs.SetAsidePath));
                said = prefs.OpenReport!;
                Assert.Contains(prefs.SetAsidePath!, said, StringComparison.Ordinal);
                // Compares whole elements, so the report has to be one of the logged lines word
                // for word.
                Assert.Contains(said, errors);
                Assert.Contains("restored 301 keys", said, StringComparison.Ordinal);
                Assert.Equal(301, prefs.Entries().Count);
                prefs.SetInt("Coins", 5);
            }
            Assert.Contains(line, said, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', said);
        }
        if (damage is "read-only directory" or "read-only file" or "locked") return;
        // the restored store is sound: it opens as it was left, and keeps its identity for the next -wal check
        using var again = new SqlitePreferences(dir.Path);
        Assert.Null(again.SetAsidePath);
        Assert.Equal(level, again.GetInt("Level"));
        Assert.Equal(5, again.GetInt("Coins"));
    }

    /// <summary>
    /// The copy has to stand alone as one file, a second save has to replace it, and a read-only
    /// store must not touch it.
    /// </summary>
    [Fact]
    public void TheLastGoodCopyIsOneCheckedFileAndLaterDamageKeepsThePreviousOne()
    {
        using var dir = new TempDir();
        using (var prefs = new SqlitePreferences(dir.Path))
        {
            prefs.SetInt("Level", 3);
            Assert.True(prefs.SaveLastGood());
            Assert.False(File.Exists(prefs.LastGoodPath + "-wal"));
            Assert.False(File.Exists(prefs.LastGoodPath + ".tmp"));
            // Read-only, so that the check cannot alter the copy.
            using (var copy = new SqliteConnection($"Data Source={prefs.LastGoodPath};Mode=ReadOnly;Pooling=False"))
            {
                copy.Open();
                using var cmd = copy.CreateCommand();
                cmd.CommandText = "PRAGMA journal_mode; ";
                // In this mode the copy needs no -wal beside it, so moving the single file loses
                // nothing.
                Assert.Equal("delete", cmd.ExecuteScalar());
                cmd.CommandText = "SELECT value FROM prefs WHERE key = 'Level'";
                Assert.Equal(3L, cmd.ExecuteScalar());
            }
            prefs.SetInt("Level", 4);
            Assert.True(prefs.SaveLastGood());
        }
        // a store that cannot be written has nothing to copy, and the copy it has stays as it is
        using var readOnly = ReadOnlyPath.Make(dir.File("prefs.db"));
        // Where a file cannot be made read-only, the rest is passed over and the test still
        // succeeds.
        if (readOnly is null) return;
        using var ro = new SqlitePreferences(dir.Path);
        // Taken before the refused save, so an equal time afterwards shows that the copy was not
        // rewritten.
        var stamp = File.GetLastWriteTimeUtc(ro.LastGoodPath);
        Assert.False(ro.SaveLastGood());
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(ro.LastGoodPath));
        Assert.Equal(4, ro.GetInt("Level"));
    }
}
