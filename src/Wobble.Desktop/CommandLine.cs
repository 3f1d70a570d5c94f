using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Wobble.Desktop.Verbs;

namespace Wobble.Desktop;

/// <summary>
/// "wobble [verb] [subcommand] [--option value | --flag]... [arguments]", parsed by System.CommandLine
/// against the options each verb declares ("play" when there is no verb). Any mistake (an unknown
/// verb or option, a missing value, an option given twice) is a <see cref="UsageException"/> with
/// one line; values are checked by the verb that reads them.
/// </summary>
public sealed class CommandLine
{
    private readonly Dictionary<string, string> options = new(StringComparer.Ordinal);
    private readonly HashSet<string> flags = new(StringComparer.Ordinal);

    private CommandLine(ParseResult result) => Result = result;

    /// <summary>The verb ("play" for the bare program).</summary>
    public string Verb { get; private set; } = "play";
    /// <summary>The command under the verb (the benchmark of "bench render"), or null.</summary>
    public string? Subcommand { get; private set; }
    /// <summary>Positional words, for a verb that declares them (prefs).</summary>
    public List<string> Arguments { get; } = new();
    public ParseResult Result { get; }

    /// <summary>True when the line asks for the library's own output (--help, --version, a completion directive) rather than a verb.</summary>
    public bool IsBuiltIn => Result.Action is not null and not System.CommandLine.Invocation.ParseErrorAction;

    /// <summary>An option taking one value; giving it twice is refused like every other option.</summary>
    public static Option<string> Value(string name, string valueName, string description) =>
        new("--" + name) { HelpName = valueName, Description = description, Arity = ArgumentArity.ExactlyOne };

    /// <summary>An option taking no value ("--all", not "--all true").</summary>
    public static Option<bool> Flag(string name, string description) =>
        new("--" + name) { Description = description, Arity = ArgumentArity.Zero };

    private static readonly ParserConfiguration Parsing = new()
    {
        // "-1,0" is a stick value and "@name" a text value, not bundled flags or a response file
        EnablePosixBundling = false,
        ResponseFileTokenReplacer = null,
    };

    public static CommandLine Parse(string[] args)
    {
        var result = VerbTable.BuildRoot().Parse(args, Parsing);
        var line = new CommandLine(result);
        var path = new List<string>();
        for (SymbolResult? r = result.CommandResult; r is CommandResult c; r = c.Parent)
            if (c.Parent is not null) path.Insert(0, c.Command.Name);
        if (path.Count > 0) line.Verb = path[0];
        if (path.Count > 1) line.Subcommand = path[1];
        line.Check();
        line.Collect();
        // a positional list takes any word, so an unknown option must not slip into it; after "--" it may
        bool doubleDash = result.Tokens.Any(t => t.Type == TokenType.DoubleDash);
        if (!doubleDash && line.Arguments.FirstOrDefault(LooksLikeOption) is { } stray)
            throw new UsageException($"unknown option {stray}", line.Verb);
        return line;
    }

    /// <summary>One line for the first mistake, worded the same way for every verb.</summary>
    private void Check()
    {
        for (SymbolResult? r = Result.CommandResult; r is CommandResult c; r = c.Parent)
            foreach (var child in c.Children)
            {
                if (child is OptionResult { IdentifierTokenCount: > 1 } o)
                    throw new UsageException($"{o.Option.Name} given twice", Verb);
                // "--level --all": the parser hands the next option over as the value
                if (child is OptionResult { Tokens: [{ Value: var v }] } taken && v.StartsWith("--", StringComparison.Ordinal) && v.Length > 2)
                    throw new UsageException($"{taken.Option.Name} needs a value (got option {v})", Verb);
            }

        if (Result.UnmatchedTokens.Count > 0)
        {
            var word = Result.UnmatchedTokens[0];
            if (LooksLikeOption(word)) throw new UsageException($"unknown option {word}", Verb);
            if (Result.CommandResult.Parent is null && Result.Tokens.Count > 0 && Result.Tokens[0].Value == word)
                throw new UsageException($"unknown verb '{word}'", null);
            throw new UsageException($"unexpected argument '{word}'", Verb);
        }

        // a command with subcommands and none given: the bare program plays, a verb names its choices
        var errors = Result.Errors.Where(e => !(e.SymbolResult is CommandResult { Parent: null } && ReferenceEquals(e.SymbolResult, Result.CommandResult))).ToList();
        if (errors.Count == 0) return;
        var error = errors[0];
        if (error.SymbolResult is CommandResult { Command.Subcommands.Count: > 0 } parent && ReferenceEquals(parent, Result.CommandResult))
            throw new UsageException($"name one of: {string.Join(", ", parent.Command.Subcommands.Select(s => s.Name))}", Verb);
        if (error.SymbolResult is OptionResult option && option.Tokens.Count == 0 && option.Option.Arity.MinimumNumberOfValues > 0)
            throw new UsageException($"{option.Option.Name} needs a value", Verb);
        if (error.SymbolResult is OptionResult flag && flag.Option.Arity.MaximumNumberOfValues == 0)
            throw new UsageException($"{flag.Option.Name} takes no value", Verb);
        throw new UsageException(error.Message.TrimEnd('.'), Verb);
    }

    /// <summary>"--frob" or "-x", but not a negative number such as "-1" or "-.5".</summary>
    private static bool LooksLikeOption(string word) =>
        word.Length > 1 && word[0] == '-' && !char.IsDigit(word[1]) && word[1] != '.' && word != "--";

    private void Collect()
    {
        for (SymbolResult? r = Result.CommandResult; r is CommandResult c; r = c.Parent)
        {
            foreach (var child in c.Children)
            {
                if (child is OptionResult { Implicit: false } o)
                {
                    var name = o.Option.Name.TrimStart('-');
                    if (o.Option.Arity.MaximumNumberOfValues == 0) flags.Add(name);
                    else if (o.Tokens.Count > 0) options.TryAdd(name, o.Tokens[0].Value);
                }
                else if (child is ArgumentResult a && ReferenceEquals(c, Result.CommandResult))
                    Arguments.AddRange(a.Tokens.Select(t => t.Value));
            }
        }
    }

    public bool Has(string flag) => flags.Contains(flag);

    public string? Get(string option) => options.TryGetValue(option, out var v) ? v : null;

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

    /// <summary>Fails on positional words the verb did not take (the parser already refuses unknown options).</summary>
    public void RejectUnknown()
    {
        if (Arguments.Count > 0) throw new UsageException($"unexpected argument '{Arguments[0]}'");
    }
}
