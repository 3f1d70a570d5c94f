using System.Globalization;

namespace Wobble.Desktop;

/// <summary>
/// "wobble [verb] [--option value | --flag]...": the first word that is not an option is the verb
/// ("play" when there is none). Values are checked by the verb that reads them.
/// </summary>
public sealed class CommandLine
{
    private static readonly HashSet<string> Flags = new(StringComparer.Ordinal) { "all", "help", "windowed", "fullscreen", "hold", "passes" };

    private readonly Dictionary<string, string> options = new(StringComparer.Ordinal);
    private readonly HashSet<string> flags = new(StringComparer.Ordinal);
    private readonly HashSet<string> read = new(StringComparer.Ordinal);

    public string Verb { get; private set; } = "play";
    public List<string> Arguments { get; } = new();

    public static CommandLine Parse(string[] args)
    {
        var line = new CommandLine();
        bool verbSeen = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a.StartsWith("--", StringComparison.Ordinal))
            {
                string key = a[2..];
                string? inline = null;
                int eq = key.IndexOf('=');
                if (eq >= 0) { inline = key[(eq + 1)..]; key = key[..eq]; }
                if (key.Length == 0) throw new UsageException("empty option name");
                if (Flags.Contains(key) && inline is null)
                {
                    line.flags.Add(key);
                    continue;
                }
                string value = inline ?? (i + 1 < args.Length ? args[++i] : throw new UsageException($"--{key} needs a value"));
                if (!line.options.TryAdd(key, value)) throw new UsageException($"--{key} given twice");
            }
            else if (!verbSeen)
            {
                line.Verb = a;
                verbSeen = true;
            }
            else line.Arguments.Add(a);
        }
        return line;
    }

    public bool Has(string flag)
    {
        read.Add(flag);
        return flags.Contains(flag);
    }

    public string? Get(string option)
    {
        read.Add(option);
        return options.TryGetValue(option, out var v) ? v : null;
    }

    public string Require(string option) => Get(option) ?? throw new UsageException($"--{option} is required");

    public float GetFloat(string option, float fallback)
    {
        var v = Get(option);
        if (v is null) return fallback;
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
            throw new UsageException($"--{option} must be a number, not '{v}'");
        return f;
    }

    public int GetInt(string option, int fallback)
    {
        var v = Get(option);
        if (v is null) return fallback;
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            throw new UsageException($"--{option} must be a whole number, not '{v}'");
        return n;
    }

    /// <summary>Fails on options the verb did not read, so a typo is never silently ignored.</summary>
    public void RejectUnknown()
    {
        foreach (var k in options.Keys)
            if (!read.Contains(k)) throw new UsageException($"unknown option --{k}");
        foreach (var k in flags)
            if (!read.Contains(k)) throw new UsageException($"unknown option --{k}");
        if (Arguments.Count > 0) throw new UsageException($"unexpected argument '{Arguments[0]}'");
    }
}

public sealed class UsageException(string message) : Exception(message);
