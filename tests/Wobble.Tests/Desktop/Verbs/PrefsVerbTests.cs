/*
 * Starts the built wobble.dll as a child process against a temporary data folder and checks what
 * `prefs` prints, logs and returns. The Wobble helper runs one command and Log reads the log file
 * it leaves in that folder. The damage test prepares a player store, harms or blocks it in the way
 * the row names, then runs list or set on it. The other test writes awkward strings through
 * SqlitePreferences and follows them through list, set and delete.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Wobble.Engine.Storage;
using Wobble.Tests.Engine.Storage;
using Store = Wobble.Tests.Engine.Storage.SqliteStoreFileTests;

namespace Wobble.Tests.Desktop.Verbs;

/// <summary>`wobble prefs` run as the player runs it, in a child process: exit code, output, the one line on stderr, and wobble.log.</summary>
public class PrefsVerbTests
{
    private static (int Code, string Out, string[] Err) Wobble(TempDir dir, params string[] args)
    {
        var wobble = Path.Combine(AppContext.BaseDirectory, "wobble.dll");
        Assert.True(File.Exists(wobble), $"build Wobble.Desktop first: {wobble} is missing");
        // The dotnet CLI sets DOTNET_HOST_PATH to its own executable, so the child uses the same
        // host as the test run; otherwise dotnet is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { wobble, "prefs" }.Concat(args).Concat(["--data-dir", dir.Path])) start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        // Both pipes are drained while the child runs. If one were left unread until after the
        // wait, a child with much output could fill it, block and never exit.
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        // a bound for a stuck child, not a timing requirement
        Assert.True(child.WaitForExit(60_000), "wobble prefs did not finish");
        return (child.ExitCode, stdout.Result, stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// A missing log reads as empty text, so a test looking for a line fails on its assertion and
    /// not on a file error.
    /// </summary>
    private static string Log(TempDir dir) => File.Exists(dir.File("wobble.log")) ? File.ReadAllText(dir.File("wobble.log")) : "";

    /// <summary>
    /// Level tells which data was read: 12 where the last-good copy had to be used, 13 where the
    /// store itself could still be read. The foreign wal row gives 13 and a warning together, with
    /// exit code 0.
    /// </summary>
    public static TheoryData<string, string, int, string?, string?> Cases => new()
    {
        // case, command, exit code, Level listed (null: nothing listed), the one line on stderr (null: none)
        { "truncated", "list", 0, "12", "restored 301 keys from the last-good copy" },
        { "garbage header", "list", 0, "12", "restored 301 keys from the last-good copy" },
        { "foreign wal", "list", 0, "13", "its -wal belongs to another store" },
        { "directory named prefs.db", "list", 1, null, "is a directory, not a preferences store" },
        { "directory named prefs.db", "set", 1, null, "is a directory, not a preferences store" },
        { "read-only directory", "list", 0, "13", null },
        { "read-only directory", "set", 1, null, "is read-only; make the data directory and prefs.db writable" },
        { "locked", "list", 0, "13", null },
        { "locked", "set", 1, null, "store is locked by another process" },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void DamagedStoresGetOneLineAndTheKeysThatCouldBeKept(string damage, string command, int code, string? level, string? line)
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.db");
        ReadOnlyPath? readOnly = null;
        SqliteConnection? holder = null;
        // The directory takes the very path of the store, so no player store can be written in
        // this case.
        if (damage == "directory named prefs.db") Directory.CreateDirectory(path);
        else Store.PlayerStore(dir);
        switch (damage)
        {
            case "truncated":
                // Half the length is cut off the end, leaving the header whole but losing later
                // pages.
                using (var f = new FileStream(path, FileMode.Open)) f.SetLength(f.Length / 2);
                break;
            case "garbage header":
                // Open keeps the rest of the file, so only the first 100 bytes, the SQLite header,
                // are overwritten. The cast wraps: byte 7 is 259, stored as 3.
                using (var f = new FileStream(path, FileMode.Open)) f.Write(Enumerable.Range(0, 100).Select(i => (byte)(i * 37)).ToArray());
                break;
            case "foreign wal":
                Store.ForeignWal(dir, otherCheckpointed: false);
                break;
            case "read-only directory":
                readOnly = ReadOnlyPath.Make(dir.Path);
                // A null means the directory could not be made read-only, and the test is skipped
                // because the writes would succeed.
                Skip.If(readOnly is null, "cannot make a directory read-only on this machine");
                break;
            case "locked":
                // The transaction is left open on purpose: the connection must live until the
                // child has finished. Its uncommitted 'held' row must not show up, as list still
                // expects 301 keys.
                holder = Store.Raw(path);
                Store.Exec(holder, "BEGIN EXCLUSIVE");
                Store.Exec(holder, "INSERT INTO prefs VALUES ('held', 'int', 1)");
                break;
        }
        // These are declared after dir and so disposed before it: the lock and the read-only state
        // are gone by the time the folder is deleted. A using on null does nothing.
        using var unlock = holder;
        using var writable = readOnly;

        var (exit, output, errors) = command == "list" ? Wobble(dir, "list") : Wobble(dir, "set", "Level", "int", "99");
        // The child's error lines go into the failure message, since the exit code alone would not
        // explain much.
        Assert.True(exit == code, $"exit {exit}: {string.Join(" | ", errors)}");
        if (line is null) Assert.Empty(errors);
        else
        {
            var said = Assert.Single(errors);
            Assert.StartsWith("wobble prefs: ", said, StringComparison.Ordinal);
            Assert.Contains(line, said, StringComparison.Ordinal);
            // what reached the player is in the log too, unless the directory cannot take a log
            if (damage is not ("read-only directory" or "directory named prefs.db"))
                Assert.Contains(said["wobble prefs: ".Length..], Log(dir), StringComparison.Ordinal);
        }
        var listed = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (level is null) Assert.Empty(listed);
        else
        {
            Assert.Equal(301, listed.Length);
            Assert.Contains($"Level\tint\t{level}", listed);
        }
    }

    [Fact]
    public void ListEscapesEveryControlCharacterAndEachVerbIsLogged()
    {
        using var dir = new TempDir();
        // The inner block closes the store before the child process opens it.
        using (var prefs = new SqlitePreferences(dir.Path))
        {
            prefs.SetString("nul\0key", "esc\u001b[31m red\u0085next\u007f");
            prefs.SetString("Skin.Body", "tab\there\\ line\nfeed\r");
        }
        var (code, output, errors) = Wobble(dir, "list");
        Assert.Equal(0, code);
        Assert.Empty(errors);
        Assert.Equal(
            "Skin.Body\ttext\ttab\\there\\\\ line\\nfeed\\r\n" +
            "nul\\u0000key\ttext\tesc\\u001b[31m red\\u0085next\\u007f\n",
            output);
        Assert.DoesNotContain(output, c => char.IsControl(c) && c is not ('\t' or '\n'));

        Assert.Equal("ok", Wobble(dir, "set", "Coins", "int", "5").Out.Trim());
        Assert.Equal("ok", Wobble(dir, "delete", "Coins").Out.Trim());
        // The log is read once after three separate runs, so each run has to append to it. The
        // first line says 2 keys because list ran before Coins was set.
        var log = Log(dir);
        Assert.Contains($"prefs list: 2 key(s) from {dir.File("prefs.db")}", log, StringComparison.Ordinal);
        Assert.Contains($"prefs set 'Coins' int '5' in {dir.File("prefs.db")}", log, StringComparison.Ordinal);
        Assert.Contains($"prefs delete 'Coins' in {dir.File("prefs.db")}", log, StringComparison.Ordinal);
    }
}
