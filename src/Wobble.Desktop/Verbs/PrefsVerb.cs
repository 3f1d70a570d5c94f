using System.Globalization;
using System.Text;
using Wobble.Engine.Storage;

namespace Wobble.Desktop.Verbs;

/// <summary>`wobble prefs ...`: reads and edits the saved state in prefs.db of the data directory.</summary>
public sealed class PrefsVerb : IVerb
{
    public string Name => "prefs";
    public string Usage => "prefs list | get KEY | set KEY int|float|text VALUE [--hold] | delete KEY [--data-dir DIR]";

    public int Run(CommandLine line)
    {
        var args = line.Arguments.ToArray();
        line.Arguments.Clear();
        if (args.Length == 0) throw new UsageException("name what to do: list, get, set or delete");
        var action = args[0];
        int count = action switch { "list" => 1, "get" or "delete" => 2, "set" => 4, _ => -1 };
        if (count < 0) throw new UsageException($"unknown prefs action '{action}'; use list, get, set or delete");
        if (args.Length != count)
            throw new UsageException(action switch
            {
                "list" => "list takes no arguments",
                "set" => "set takes KEY, a kind (int, float or text) and VALUE",
                _ => $"{action} takes one KEY",
            });

        // check every argument before the store is opened, so a typo never touches the file
        PreferenceEntry? toWrite = action == "set" ? Parse(args[1], args[2], args[3]) : null;
        bool hold = action == "set" && line.Has("hold");
        var dir = DataPaths.DataDirectory(line);
        line.Get("content-dir"); // every verb takes it; the store needs no content
        line.RejectUnknown();

        // reading must not leave a new empty store behind (a mistyped --data-dir would)
        var file = Path.Combine(dir, SqlitePreferences.FileName);
        if (action != "set" && !File.Exists(file))
        {
            if (action != "list") return Missing(args[1], dir);
            Console.Error.WriteLine($"wobble prefs: no store at {file} yet");
            return 0;
        }

        using var store = new SqlitePreferences(dir);
        switch (action)
        {
            case "list":
                var sb = new StringBuilder();
                foreach (var e in store.Entries())
                    sb.Append(Escape(e.Key)).Append('\t').Append(PreferenceEntry.KindName(e.Kind)).Append('\t').Append(Escape(e.ValueText)).Append('\n');
                Console.Out.Write(sb.ToString());
                return 0;
            case "get":
                if (store.Find(args[1]) is not { } found) return Missing(args[1], dir);
                Console.Out.WriteLine(found.ValueText);
                return 0;
            case "delete":
                if (!store.HasKey(args[1])) return Missing(args[1], dir);
                store.DeleteKey(args[1]);
                Console.Out.WriteLine("ok");
                return 0;
            default:
                var w = toWrite!.Value;
                switch (w.Kind)
                {
                    case PreferenceKind.Int: store.SetInt(w.Key, w.Int); break;
                    case PreferenceKind.Float: store.SetFloat(w.Key, w.Float); break;
                    default: store.SetString(w.Key, w.Text!); break;
                }
                // the write has returned, so it is on disk
                Console.Out.WriteLine("ok");
                Console.Out.Flush();
                if (hold) Thread.Sleep(Timeout.Infinite);
                return 0;
        }
    }

    private static PreferenceEntry Parse(string key, string kindName, string text)
    {
        var kind = PreferenceEntry.ParseKind(kindName)
            ?? throw new UsageException($"unknown kind '{kindName}'; use int, float or text");
        switch (kind)
        {
            case PreferenceKind.Int:
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
                    throw new UsageException($"'{text}' is not a 32-bit whole number ({int.MinValue} to {int.MaxValue})");
                return PreferenceEntry.OfInt(key, i);
            case PreferenceKind.Float:
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                    throw new UsageException($"'{text}' is not a finite 32-bit number (write it like 2.5 or -1e3)");
                return PreferenceEntry.OfFloat(key, f);
            default:
                return PreferenceEntry.OfText(key, text);
        }
    }

    private static int Missing(string key, string dir)
    {
        Console.Error.WriteLine($"wobble prefs: no key '{key}' in {Path.Combine(dir, SqlitePreferences.FileName)}");
        return 1;
    }

    /// <summary>One entry per line: backslash, tab, line feed and carriage return are written as \\, \t, \n, \r.</summary>
    private static string Escape(string s)
    {
        if (s.AsSpan().IndexOfAny("\\\t\n\r") < 0) return s;
        return s.Replace("\\", "\\\\").Replace("\t", "\\t").Replace("\n", "\\n").Replace("\r", "\\r");
    }
}
