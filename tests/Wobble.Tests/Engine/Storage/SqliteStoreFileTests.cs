using System.Diagnostics;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Wobble.Engine.Core;
using Wobble.Engine.Storage;

namespace Wobble.Tests.Engine.Storage;

public class SqliteStoreFileTests
{
    private static SqliteConnection Raw(string path)
    {
        var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        return c;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static string[] SetAsideFiles(TempDir dir) =>
        Directory.GetFiles(dir.Path, "prefs.db.corrupt-*").Select(Path.GetFileName).ToArray()!;

    /// <summary>Error lines of the log that name <paramref name="dir"/>, collected while <paramref name="body"/> runs.</summary>
    private static List<string> ErrorsAbout(TempDir dir, Action body)
    {
        using var capture = new LogCapture(allThreads: true, quiet: false);
        body();
        return capture.Errors.Where(text => text.Contains(dir.Path, StringComparison.Ordinal)).ToList();
    }

    [Fact]
    public void WriteSurvivesTheProcessBeingKilled()
    {
        using var dir = new TempDir();
        var wobble = Path.Combine(AppContext.BaseDirectory, "wobble.dll");
        Assert.True(File.Exists(wobble), $"build Wobble.Desktop first: {wobble} is missing");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { wobble, "prefs", "set", "Coins", "int", "1234", "--hold", "--data-dir", dir.Path })
            start.ArgumentList.Add(a);

        string? first = null;
        using var answered = new ManualResetEventSlim();
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (first is not null) return;
            first = e.Data ?? "(end of output)";
            answered.Set();
        };
        child.Start();
        child.BeginOutputReadLine();
        try
        {
            // a bound for a stuck child, not a timing requirement
            Assert.True(answered.Wait(TimeSpan.FromSeconds(60)), "the child never answered");
            Assert.True(first == "ok", $"child said '{first}'");
            Assert.False(child.HasExited);
        }
        finally
        {
            child.Kill(); // SIGKILL: no cleanup, no checkpoint
            child.WaitForExit();
        }

        using var prefs = new SqlitePreferences(dir.Path);
        Assert.Null(prefs.SetAsidePath);
        Assert.Equal(1234, prefs.GetInt("Coins"));
    }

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
                Rng.Seeded(7).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                // SQLite itself drops a -wal or -journal with nothing valid in it; a -shm file is left for us to move
                File.WriteAllBytes(path + "-shm", bytes[..1000]);
                break;
            case "truncated":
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
                int pageSize = (db[16] << 8) | db[17], hit = 0;
                for (int page = pageSize; page < db.Length; page += pageSize)
                    if (db[page] == 0x0A) // leaf page of an index
                    {
                        Array.Fill(db, (byte)0x5A, page + 8, pageSize - 8);
                        hit++;
                    }
                Assert.True(hit > 0, "no index page found");
                File.WriteAllBytes(path, db);
                break;
            case "another table":
                using (var c = Raw(path)) Exec(c, "CREATE TABLE scores(name TEXT, points INTEGER); INSERT INTO scores VALUES ('x', 1)");
                break;
            case "other columns":
                using (var c = Raw(path)) Exec(c, "CREATE TABLE prefs(key TEXT PRIMARY KEY, value); INSERT INTO prefs VALUES ('Coins', 3)");
                break;
        }
        var original = File.ReadAllBytes(path);

        SqlitePreferences? prefs = null;
        var errors = ErrorsAbout(dir, () => prefs = new SqlitePreferences(dir.Path));
        using (prefs)
        {
            var aside = prefs!.SetAsidePath;
            Assert.NotNull(aside);
            Assert.Matches(new Regex(@"^prefs\.db\.corrupt-\d{8}T\d{6}Z$"), Path.GetFileName(aside));
            Assert.Equal(original, File.ReadAllBytes(aside));
            if (damage == "garbage") Assert.True(File.Exists(aside + "-shm"), "the -shm file stayed behind");
            Assert.Contains(errors, e => e.Contains(aside, StringComparison.Ordinal));
            Assert.Empty(prefs.Entries());
            prefs.SetInt("Coins", 5);
        }
        using var again = new SqlitePreferences(dir.Path);
        Assert.Null(again.SetAsidePath);
        Assert.Equal(5, again.GetInt("Coins"));
        Assert.Single(SetAsideFiles(dir), n => !n.EndsWith("-shm", StringComparison.Ordinal));
    }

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
        using var check = Raw(path);
        using var cmd = check.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'Coins'";
        Assert.Equal("lots", cmd.ExecuteScalar());
    }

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
                Exec(writer, "BEGIN IMMEDIATE");
                var e = Assert.Throws<PreferencesException>(() => prefs.SetInt("Coins", 2));
                Assert.Contains("locked", e.Message, StringComparison.Ordinal);
                Assert.Equal(1, prefs.GetInt("Coins"));
                Exec(writer, "ROLLBACK");
            }
            prefs.SetInt("Coins", 2);
        }

        using (var holder = Raw(path))
        {
            Exec(holder, "PRAGMA locking_mode = EXCLUSIVE");
            Exec(holder, "BEGIN EXCLUSIVE");
            Exec(holder, "CREATE TABLE held(x)");
            var e = Assert.Throws<PreferencesException>(() => new SqlitePreferences(dir.Path, busyTimeoutSeconds: 1));
            Assert.Contains("locked", e.Message, StringComparison.Ordinal);
            Assert.Empty(SetAsideFiles(dir));
        }

        using var reopened = new SqlitePreferences(dir.Path);
        Assert.Null(reopened.SetAsidePath);
        Assert.Equal(2, reopened.GetInt("Coins"));
    }
}
