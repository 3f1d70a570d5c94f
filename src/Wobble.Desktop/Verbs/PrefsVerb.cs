/*
 * Lists, reads, writes and deletes single preferences from the command line. Run checks the words
 * and parses the value for a set before anything is opened, then opens the log and calls Act,
 * which opens the store and does the one action. Results go to stdout and notices to stderr, so a
 * script can read the output alone. A missing key or a store error gives exit code 1, while bad
 * arguments raise UsageException.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using Wobble.Engine.Core;
using Wobble.Engine.Storage;

namespace Wobble.Desktop.Verbs;

/// <summary>`wobble prefs ...`: reads and edits the saved state in prefs.db of the data directory.</summary>
public sealed class PrefsVerb : IVerb
{
    public string Name => "prefs";
    public string Summary => "reads and edits the saved state in prefs.db";
    public string Usage => "prefs list | get KEY | set KEY int|float|text VALUE [--hold] | delete KEY [--data-dir DIR]";

    public void Declare(Command command)
    {
        command.Arguments.Add(new Argument<string[]>("ACTION") { Arity = ArgumentArity.ZeroOrMore, Description = "list | get KEY | set KEY int|float|text VALUE | delete KEY" });
        command.Options.Add(CommandLine.Flag("hold", "after set: stay running until killed"));
    }

    public int Run(CommandLine line)
    {
        // The words are copied before the list is cleared; clearing it leaves none of them for
        // RejectUnknown to find further down.
        var args = line.Arguments.ToArray();
        line.Arguments.Clear();
        if (args.Length == 0) throw new UsageException("name what to do: list, get, set or delete");
        var action = args[0];
        // The counts include the action itself: `set volume float 0.5` is 4 words. An unknown
        // action gets -1, which the next check turns into its own message before the lengths are
        // compared.
        int count = action switch { "list" => 1, "get" or "delete" => 2, "set" => 4, _ => -1 };
        if (count < 0) throw new UsageException($"unknown prefs action '{action}'; use list, get, set or delete");
        if (args.Length != count)
            throw new UsageException(action switch
            {
                "list" => "list takes no arguments",
                "set" => "set takes KEY, a kind (int, float or text) and VALUE",
                _ => $"{action} takes one KEY",
            });

        if (count > 1 && args[1].Length == 0) throw new UsageException("KEY must not be empty");
        if (line.Has("hold") && action != "set") throw new UsageException("--hold goes with set only");
        // check every argument before the store is opened, so a typo never touches the file
        PreferenceEntry? toWrite = action == "set" ? Parse(args[1], args[2], args[3]) : null;
        bool hold = action == "set" && line.Has("hold");
        var dir = DataPaths.DataDirectory(line);
        line.RejectUnknown();

        // reading must not leave a new empty store behind (a mistyped --data-dir would)
        var file = Path.Combine(dir, SqlitePreferences.FileName);
        // A set may create the store, so it skips this check. A folder that bears the store's file
        // name counts as present and goes on to the open, rather than being reported as no store.
        if (action != "set" && !File.Exists(file) && !Directory.Exists(file))
        {
            // With no store, get and delete fail with 1 as for any absent key, while list succeeds
            // with empty stdout and a notice on stderr.
            if (action != "list") return Missing(args[1], dir);
            Console.Error.WriteLine($"wobble prefs: no store at {file} yet");
            return 0;
        }

        // what the verb does goes to wobble.log only; the player gets one line on stderr for anything wrong
        bool quiet = Log.Quiet;
        // Remembers whether the log was opened here, so that the finally block closes it only in
        // that case; Quiet is likewise put back to what it was.
        bool logOpen = OpenLog(dir);
        Log.Quiet = true;
        try
        {
            return Act(action, args, toWrite, hold, dir);
        }
        catch (PreferencesException e)
        {
            // Logged with its exception before the finally block closes the file; the player sees
            // the message alone. Other exception types are not caught here and pass on to the
            // caller.
            Log.Error($"wobble prefs {action} failed", e);
            Console.Error.WriteLine($"wobble prefs: {e.Message}");
            return 1;
        }
        finally
        {
            Log.Quiet = quiet;
            if (logOpen) Log.CloseFile();
        }
    }

    /// <summary>
    /// toWrite is filled for set and null for the other actions. The store is disposed on return,
    /// before Run closes the log.
    /// </summary>
    private static int Act(string action, string[] args, PreferenceEntry? toWrite, bool hold, string dir)
    {
        using var store = new SqlitePreferences(dir);
        if (store.OpenReport is { } report) Console.Error.WriteLine($"wobble prefs: {report}");
        switch (action)
        {
            case "list":
                var sb = new StringBuilder();
                var entries = store.Entries();
                // Key, kind and value are split by tabs, and escaping keeps that layout intact: a
                // tab inside a value is printed as \t and cannot pass for a column break.
                foreach (var e in entries)
                    sb.Append(Escape(e.Key)).Append('\t').Append(PreferenceEntry.KindName(e.Kind)).Append('\t').Append(Escape(e.ValueText)).Append('\n');
                Console.Out.Write(sb.ToString());
                Log.Info($"prefs list: {entries.Count} key(s) from {store.FilePath}");
                return 0;
            case "get":
                if (store.Find(args[1]) is not { } found) return Missing(args[1], dir);
                // Written without Escape, unlike in list, so the caller gets the value's own
                // characters; a text holding a line feed spans two lines.
                Console.Out.WriteLine(found.ValueText);
                Log.Info($"prefs get '{Escape(args[1])}' from {store.FilePath}");
                return 0;
            case "delete":
                // Checked first so that deleting an absent key reports it and exits 1 instead of
                // printing ok.
                if (!store.HasKey(args[1])) return Missing(args[1], dir);
                store.DeleteKey(args[1]);
                Log.Info($"prefs delete '{Escape(args[1])}' in {store.FilePath}");
                Console.Out.WriteLine("ok");
                return 0;
            default:
                // Only set gets here, since Run refuses unknown actions, so toWrite has a value.
                var w = toWrite!.Value;
                switch (w.Kind)
                {
                    case PreferenceKind.Int: store.SetInt(w.Key, w.Int); break;
                    case PreferenceKind.Float: store.SetFloat(w.Key, w.Float); break;
                    default: store.SetString(w.Key, w.Text!); break;
                }
                Log.Info($"prefs set '{Escape(w.Key)}' {PreferenceEntry.KindName(w.Kind)} '{Escape(w.ValueText)}' in {store.FilePath}");
                // the write has returned, so it is on disk
                Console.Out.WriteLine("ok");
                // Flushed before the sleep so that a process waiting on the output sees ok while
                // this one stays alive. With --hold the sleep does not end and the store stays
                // open until the process is killed.
                Console.Out.Flush();
                if (hold) Thread.Sleep(Timeout.Infinite);
                return 0;
        }
    }

    /// <summary>Appends to wobble.log of an existing, writable data directory; false (stderr only) otherwise.</summary>
    private static bool OpenLog(string dir)
    {
        // The folder is not created just for a log; the verb then runs without one.
        if (!Directory.Exists(dir)) return false;
        try
        {
            Log.OpenFile(Path.Combine(dir, "wobble.log"));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Turns the words of a set into a typed entry, or throws UsageException while the store is
    /// still unopened.
    /// </summary>
    private static PreferenceEntry Parse(string key, string kindName, string text)
    {
        var kind = PreferenceEntry.ParseKind(kindName)
            ?? throw new UsageException($"unknown kind '{kindName}'; use int, float or text");
        switch (kind)
        {
            case PreferenceKind.Int:
                // Only a leading sign is allowed besides digits: -5 passes, while 1,000 and 2.0
                // are refused, as is 2147483648, which is one above the int range.
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
                    throw new UsageException($"'{text}' is not a 32-bit whole number ({int.MinValue} to {int.MaxValue})");
                return PreferenceEntry.OfInt(key, i);
            case PreferenceKind.Float:
                // The invariant culture makes the point the decimal separator on every machine.
                // NaN and Infinity can parse successfully, so IsFinite is needed to keep them out
                // of the store.
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                    throw new UsageException($"'{text}' is not a finite 32-bit number (write it like 2.5 or -1e3)");
                return PreferenceEntry.OfFloat(key, f);
            default:
                // Text is taken as given, and an empty VALUE is allowed, unlike an empty KEY.
                return PreferenceEntry.OfText(key, text);
        }
    }

    /// <summary>
    /// Returns the exit code so callers can return it directly. The path is built from dir because
    /// this also runs when no store was opened.
    /// </summary>
    private static int Missing(string key, string dir)
    {
        Console.Error.WriteLine($"wobble prefs: no key '{Escape(key)}' in {Path.Combine(dir, SqlitePreferences.FileName)}");
        return 1;
    }

    /// <summary>
    /// One entry per line, nothing a terminal acts on: backslash, tab, line feed and carriage return are written as
    /// \\, \t, \n, \r, and every other control character (U+0000–U+001F, U+007F–U+009F) as \u followed by four hex digits.
    /// </summary>
    public static string Escape(string s)
    {
        // A string with nothing to escape is returned as it is, without building a copy.
        bool plain = true;
        foreach (var c in s)
            if (c == '\\' || char.IsControl(c)) { plain = false; break; }
        if (plain) return s;
        var sb = new StringBuilder(s.Length + 8);
        foreach (var c in s)
        {
            switch (c)
            {
                // Doubling the backslash keeps the output unambiguous: a typed backslash followed
                // by n prints as \\n, a real line feed as \n.
                case '\\': sb.Append("\\\\"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                default:
                    if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }
}
