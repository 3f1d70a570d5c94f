using System.Text.RegularExpressions;

namespace Wobble.Engine.Content;

/// <summary>
/// Makes the generated assets that content names before any scene asks for them, on the calling
/// thread (a background one): checking a level makes every mesh it names, about 11 ms of a cold
/// load on the later levels, and their recipes can run on another core while the game plays. The
/// names are taken from the text of the scene and template files, not from a checked read, so
/// a broken file is left for the real check to report; an asset whose recipe fails here is made
/// (and its failure reported) when a scene needs it.
/// </summary>
public static partial class ContentWarmup
{
    /// <summary>The distinct names of assets of <paramref name="kind"/> written in the scenes and templates of <paramref name="contentDir"/>, in file order.</summary>
    public static IReadOnlyList<string> NamesOf(string contentDir, string kind)
    {
        var names = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string prefix = "\"" + kind + ":";
        foreach (var folder in new[] { "scenes", "templates" })
        {
            var dir = Path.Combine(contentDir, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                string text;
                try { text = File.ReadAllText(file); }
                catch (IOException) { continue; }
                catch (UnauthorizedAccessException) { continue; }
                for (int at = text.IndexOf(prefix, StringComparison.Ordinal); at >= 0; at = text.IndexOf(prefix, at + 1, StringComparison.Ordinal))
                {
                    var m = AssetName().Match(text, at + prefix.Length);
                    if (m.Success && m.Index == at + prefix.Length && seen.Add(m.Value)) names.Add(m.Value);
                }
            }
        }
        return names;
    }

    /// <summary>Makes every asset of <paramref name="kind"/> that <see cref="NamesOf"/> finds; returns how many were made or already there.</summary>
    public static int Make(string contentDir, string kind)
    {
        var resolver = ContentAssets.Resolver(kind);
        if (resolver is null) return 0;
        int made = 0;
        foreach (var name in NamesOf(contentDir, kind))
        {
            try { if (resolver(name) is not null) made++; }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // the scene that uses it reports the failure with its file and line
            }
        }
        return made;
    }

    [GeneratedRegex("[^\"\\s]+")]
    private static partial Regex AssetName();
}
