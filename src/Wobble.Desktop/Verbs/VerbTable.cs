/*
 * Finds the program's verbs by reflection once, on first use, and serves lookup, the command tree
 * and the usage text from that one sorted array, so the three list the same verbs in the same
 * order.
 */
using System.CommandLine;
using System.Text;

namespace Wobble.Desktop.Verbs;

public static class VerbTable
{
    /// <summary>
    /// A concrete IVerb class in that interface's assembly is picked up without being registered,
    /// but needs a public parameterless constructor, or creating it throws here.
    /// </summary>
    private static readonly Lazy<IVerb[]> All = new(() => typeof(IVerb).Assembly.GetTypes()
        .Where(t => typeof(IVerb).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
        .Select(t => (IVerb)Activator.CreateInstance(t)!)
        .OrderBy(v => v.Name, StringComparer.Ordinal)
        .ToArray());

    public static IReadOnlyList<IVerb> Verbs => All.Value;

    /// <summary>
    /// The match is exact and case-sensitive; an unknown name gives null.
    /// </summary>
    public static IVerb? Find(string name) => All.Value.FirstOrDefault(v => v.Name == name);

    /// <summary>The whole command tree: every verb a subcommand, the bare program playing like "play".</summary>
    public static RootCommand BuildRoot()
    {
        var root = new RootCommand("Wobble: a soft ragdoll hamster through obstacle levels. Run 'wobble help' for the verbs.");
        var dataDir = CommandLine.Value("data-dir", "DIR", "where prefs.db, wobble.log and analytics.jsonl live");
        var contentDir = CommandLine.Value("content-dir", "DIR", "the content folder (scenes, templates, records)");
        // Recursive options are accepted after a subcommand too, so the verbs need not declare
        // these two.
        dataDir.Recursive = true;
        contentDir.Recursive = true;
        root.Options.Add(dataDir);
        root.Options.Add(contentDir);
        foreach (var verb in All.Value)
        {
            var command = new Command(verb.Name, $"{verb.Summary}.\n  wobble {verb.Usage}");
            verb.Declare(command);
            root.Subcommands.Add(command);
            // Declare runs a second time on the same play instance, so it has to work for either
            // command.
            if (verb.Name == "play") verb.Declare(root);
        }
        return root;
    }

    public static string Usage()
    {
        var sb = new StringBuilder("usage:");
        foreach (var v in All.Value) sb.Append("\n  wobble ").Append(v.Usage).Append("\n      ").Append(v.Summary);
        sb.Append("\n  (every verb takes --data-dir DIR and --content-dir DIR; 'wobble VERB --help' shows its options)");
        return sb.ToString();
    }
}
