using System.Text;
using System.Text.RegularExpressions;

namespace Wobble.Tests.Desktop.Fuzz;

/// <summary>
/// One change to one content file of the kinds that break content: a syntax break, a value of the
/// wrong type, a reference to something missing, a wrong element inside an array of numbers. It
/// knows the line it changed and, where the change is sure to be an error, that it must be
/// reported there.
/// </summary>
internal sealed record ContentMutation(string File, string Kind, int Line, string Text, bool SureError, bool SureAtLine, int Element = -1)
{
    public override string ToString() => $"{Kind} in {File}:{Line}";

    public static readonly string[] Kinds =
        { "truncate", "drop closer", "double comma", "number to string", "vector element", "missing template", "missing reference", "missing asset" };

    private static readonly Regex Number = new(@"(?<=[\[,:]\s*)-?\d+(\.\d+)?(?=\s*[,\]}])", RegexOptions.Compiled);
    private static readonly Regex NumberArray = new(@"\[\s*-?\d+(\.\d+)?(\s*,\s*-?\d+(\.\d+)?){1,3}\s*\]", RegexOptions.Compiled);
    private static readonly Regex Template = new("\"template:[A-Za-z_0-9]+\"", RegexOptions.Compiled);
    private static readonly Regex Reference = new("\"@[^\"#]+(#[A-Za-z]+)?\"", RegexOptions.Compiled);
    private static readonly Regex AssetRef = new("\"(level_mesh|level_texture|ui|record):[^\"]+\"", RegexOptions.Compiled);

    /// <summary>The mutation of <paramref name="kind"/> at the <paramref name="pick"/>-th place it can go in the file, or null where it has none.</summary>
    public static ContentMutation? Make(string file, string text, int kind, int pick)
    {
        var lines = text.Split('\n');
        switch (Kinds[kind])
        {
            case "truncate":
            {
                // cut somewhere past the first line, so there is an opened object left unclosed
                int at = text.IndexOf('\n') + 1 + pick % Math.Max(1, text.Length / 2);
                // at least the last closer goes (cutting only a trailing newline left a one-line object whole)
                at = Math.Min(at, text.TrimEnd().Length - 1);
                return new(file, "truncate", LineOf(text, at), text[..at], SureError: true, SureAtLine: false);
            }
            case "drop closer":
            {
                var places = Structural(text).Where(i => text[i] is '}' or ']').ToList();
                if (places.Count == 0) return null;
                int at = places[pick % places.Count];
                return new(file, "drop closer", LineOf(text, at), text.Remove(at, 1), SureError: true, SureAtLine: false);
            }
            case "double comma":
            {
                var places = Structural(text).Where(i => text[i] == ',').ToList();
                if (places.Count == 0) return null;
                int at = places[pick % places.Count];
                return new(file, "double comma", LineOf(text, at), text.Insert(at, ","), SureError: true, SureAtLine: true);
            }
            case "number to string":
                return OnLine(file, lines, Number, pick, m => "\"abc\"", "number to string", sure: false);
            case "vector element":
            {
                var hits = Hits(lines, NumberArray);
                if (hits.Count == 0) return null;
                var (row, m) = hits[pick % hits.Count];
                var items = m.Value.Trim('[', ']').Split(',').Select(s => s.Trim()).ToArray();
                int element = pick / hits.Count % items.Length;
                items[element] = "\"abc\"";
                lines[row] = lines[row][..m.Index] + "[" + string.Join(", ", items) + "]" + lines[row][(m.Index + m.Length)..];
                return new(file, "vector element", row + 1, string.Join('\n', lines), SureError: true, SureAtLine: true, element);
            }
            case "missing template":
                return OnLine(file, lines, Template, pick, m => m.Value.TrimEnd('"') + "_Missing\"", "missing template", sure: true);
            case "missing reference":
                return OnLine(file, lines, Reference, pick, m => "\"@Nowhere_" + pick + "\"", "missing reference", sure: true);
            default:
                return OnLine(file, lines, AssetRef, pick, m => m.Value[..(m.Value.IndexOf(':') + 1)] + "missing_" + pick + "\"", "missing asset", sure: true);
        }
    }

    private static ContentMutation? OnLine(string file, string[] lines, Regex pattern, int pick, Func<Match, string> replace, string kind, bool sure)
    {
        var hits = Hits(lines, pattern);
        if (hits.Count == 0) return null;
        var (row, m) = hits[pick % hits.Count];
        lines[row] = lines[row][..m.Index] + replace(m) + lines[row][(m.Index + m.Length)..];
        return new(file, kind, row + 1, string.Join('\n', lines), SureError: sure, SureAtLine: sure);
    }

    private static List<(int Row, Match Match)> Hits(string[] lines, Regex pattern)
    {
        var hits = new List<(int, Match)>();
        for (int r = 0; r < lines.Length; r++)
        {
            if (lines[r].TrimStart().StartsWith("//", StringComparison.Ordinal)) continue;
            foreach (Match m in pattern.Matches(lines[r])) hits.Add((r, m));
        }
        return hits;
    }

    /// <summary>Places outside strings and comments.</summary>
    private static IEnumerable<int> Structural(string text)
    {
        bool inString = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (inString)
            {
                if (c == '\\') i++;
                else if (c == '"') inString = false;
            }
            else if (c == '"') inString = true;
            else if (c == '/' && i + 1 < text.Length && text[i + 1] == '/')
            {
                while (i < text.Length && text[i] != '\n') i++;
            }
            else yield return i;
        }
    }

    private static int LineOf(string text, int at)
    {
        int line = 1;
        for (int i = 0; i < at && i < text.Length; i++) if (text[i] == '\n') line++;
        return line;
    }
}
