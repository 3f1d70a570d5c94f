/*
 * Collects the constant strings of StoreKeys, SceneNames and InputKeys by reflection and searches
 * the C# sources for literals with the same text. StringLiterals, a small hand-written scanner,
 * supplies each literal with its line and has a test of its own on a sample. A further test
 * compares the key names with those RaylibInput samples, in both cases without running the game.
 */
using System.Reflection;
using System.Text;
using Wobble.Desktop.Window;
using Wobble.Engine.Input;
using Wobble.Game.Flow;

namespace Wobble.Tests.Game.Flow;

/// <summary>
/// Store keys, scene and object names and input key names are spelled once: a copy of one as a
/// string literal anywhere else under src/ fails here, naming the constant to use instead.
/// </summary>
public class NameDefinitionTests
{
    /// <summary>
    /// DefiningFile is relative to the repository root with forward slashes, the form the scan
    /// compares it with.
    /// </summary>
    private sealed record Name(string Text, string Constant, string DefiningFile);

    /// <summary>
    /// IsLiteral holds for const fields but not for static readonly ones, so only constants are
    /// collected.
    /// </summary>
    private static IEnumerable<Name> ConstantsOf(Type type, string definingFile) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => new Name((string)f.GetRawConstantValue()!, type.Name + "." + f.Name, definingFile));

    /// <summary>
    /// The paths are typed by hand: when a constants file moves, its path here must follow, or its
    /// own definitions are reported.
    /// </summary>
    private static readonly Name[] Known =
    [
        .. ConstantsOf(typeof(StoreKeys), "src/Wobble.Game/Flow/StoreKeys.cs"),
        .. ConstantsOf(typeof(SceneNames), "src/Wobble.Game/Flow/SceneNames.cs"),
        // one-letter key names ("R", "A") are too common as other texts to police
        .. ConstantsOf(typeof(InputKeys), "src/Wobble.Engine/Input/InputKeys.cs").Where(n => n.Text.Length > 1),
    ];

    [Fact]
    public void NoKnownNameIsSpelledOutsideItsDefiningFile()
    {
        // Grouped first because ToDictionary throws on a repeated key, and two constants may share
        // a text.
        var byText = Known.GroupBy(n => n.Text).ToDictionary(g => g.Key, g => g.First());
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(RepoPaths.Source, "*.cs", SearchOption.AllDirectories))
        {
            // Backslashes become slashes so that the comparison also works on Windows.
            var relative = Path.GetRelativePath(RepoPaths.Root, file).Replace('\\', '/');
            if (relative.Contains("/obj/") || relative.Contains("/bin/")) continue;
            // Only a whole literal counts: "Main" is reported, a longer text containing it is not.
            foreach (var (text, line) in StringLiterals(File.ReadAllText(file)))
                if (byText.TryGetValue(text, out var name) && name.DefiningFile != relative)
                    found.Add($"{relative}:{line}: \"{text}\" is {name.Constant}; use the constant");
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void TheScannerSeesLiteralsButNotComments()
    {
        // Four quotes fence the sample because the verbatim string inside ends in three.
        const string source = """"
            // "Main" in a comment
            /* "Coins" in a block */
            var a = "Main"; var b = @"Level ""x"""; var c = $"n{1}Coins"; var d = "esc\"aped";
            /// <summary>"Hamster 0"</summary>
            var e = 'x'; var f = "Skin.Body";
            """";
        var literals = StringLiterals(source).ToList();
        Assert.Equal(new[] { ("Main", 3), ("Level \"x\"", 3), ("n{1}Coins", 3), ("esc\"aped", 3), ("Skin.Body", 5) }, literals);
    }

    [Fact]
    public void TheWindowReportsEveryNamedKey()
    {
        var sampled = RaylibInput.KeyNames.Select(k => k.Name).ToHashSet();
        // No defining file is needed here, as only the texts and constant names are used. The two
        // gamepad names are exempt from the check.
        var missing = ConstantsOf(typeof(InputKeys), "")
            .Where(n => n.Text is not (InputKeys.GamepadA or InputKeys.GamepadStart) && !sampled.Contains(n.Text))
            .Select(n => n.Constant).ToList();
        Assert.True(missing.Count == 0, "keys the game reads but the window never reports: " + string.Join(", ", missing));
        Assert.Superset(InputKeys.Digits.Concat(InputKeys.KeypadDigits).ToHashSet(), sampled);
        // The set drops repeats, so equal counts mean that no key name is listed twice.
        Assert.Equal(sampled.Count, RaylibInput.KeyNames.Length);
    }

    /// <summary>
    /// The string literals of a C# source with their line numbers: regular, verbatim, interpolated
    /// (the text between the holes' braces is kept as written) and raw. Comments and character
    /// literals are skipped.
    /// </summary>
    private static IEnumerable<(string Text, int Line)> StringLiterals(string s)
    {
        // Each branch that jumps over line breaks must add them here, or later literals get too
        // low a line.
        int line = 1;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\n') { line++; continue; }
            if (c == '/' && i + 1 < s.Length && s[i + 1] == '/')
            {
                while (i < s.Length && s[i] != '\n') i++;
                // Steps back so that the loop's own increment lands on the line break, which is
                // then counted.
                i--;
                continue;
            }
            if (c == '/' && i + 1 < s.Length && s[i + 1] == '*')
            {
                int end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                // An unclosed comment runs to the end of the text.
                end = end < 0 ? s.Length : end + 2;
                line += s.AsSpan(i, end - i).Count('\n');
                i = end - 1;
                continue;
            }
            if (c == '\'')
            {
                // A backslash skips two characters, so an escaped quote does not end the literal.
                // Skipping the whole literal also keeps a double quote inside it from opening a
                // string.
                i++;
                while (i < s.Length && s[i] != '\'') i += s[i] == '\\' ? 2 : 1;
                continue;
            }
            if (c != '"') continue;

            // prefixes: @, $, $@, @$ (and $$ for raw)
            int p = i - 1;
            bool verbatim = false;
            // Walks back over the prefix, so @ is found in either order with $.
            while (p >= 0 && (s[p] == '@' || s[p] == '$')) { verbatim |= s[p] == '@'; p--; }
            int startLine = line;
            var text = new StringBuilder();
            // Three quotes in a row open a raw string; an empty "" followed by anything else takes
            // the ordinary path below.
            if (i + 2 < s.Length && s[i + 1] == '"' && s[i + 2] == '"')
            {
                int quotes = 0;
                while (i < s.Length && s[i] == '"') { quotes++; i++; }
                var fence = new string('"', quotes);
                // The closing fence has as many quotes as the opening one, so shorter runs inside
                // the body do not end it.
                int end = s.IndexOf(fence, i, StringComparison.Ordinal);
                if (end < 0) end = s.Length;
                var body = s[i..end];
                line += body.Count(ch => ch == '\n');
                // Leaves i on the last quote of the fence; the loop's increment then moves past
                // it.
                i = end + quotes - 1;
                yield return (body, startLine);
                continue;
            }
            i++;
            while (i < s.Length)
            {
                char d = s[i];
                if (verbatim)
                {
                    // A doubled quote stands for one and does not close the string: ""x"" is read
                    // as "x".
                    if (d == '"' && i + 1 < s.Length && s[i + 1] == '"') { text.Append('"'); i += 2; continue; }
                    if (d == '"') break;
                }
                else
                {
                    // Drops the backslash and keeps the next character, so esc\"aped yields
                    // esc"aped without ending early.
                    if (d == '\\' && i + 1 < s.Length) { text.Append(s[i + 1]); i += 2; continue; }
                    if (d == '"' || d == '\n') break;
                }
                if (d == '\n') line++;
                text.Append(d);
                i++;
            }
            // Reports the line of the opening quote, even when a verbatim string spans several.
            yield return (text.ToString(), startLine);
        }
    }
}
