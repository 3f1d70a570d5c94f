using System.Text.RegularExpressions;
using CsCheck;
using Wobble.Desktop;
using Wobble.Desktop.Verbs;
using Wobble.Game.Flow;
using Wobble.Tests.Game.Levels;

namespace Wobble.Tests.Desktop.Fuzz;

/// <summary>
/// Mutates the shipped content and checks what a maintainer and a player get: `validate` exits 1
/// with each problem as one <c>file:line</c> line (at the changed line where the change is surely
/// wrong), and loading a level that uses the broken file headless exits 1 with one of those lines
/// alone, and no stack trace. Seeded (CsCheck prints the seed of a failing case) and bounded;
/// WOBBLE_CONTENT_FUZZ_SEED and WOBBLE_CONTENT_FUZZ_CASES run other seeds or more cases.
/// </summary>
public sealed class ContentFuzzTests : IDisposable
{
    private const string Folder = "content";
    private static readonly Regex ProblemLine = new(@"^content/[A-Za-z_0-9/.]+\.json(:\d+)?: \S", RegexOptions.Compiled);
    private static readonly Regex Uses = new("\"(template|record):([A-Za-z_0-9]+)\"", RegexOptions.Compiled);

    private readonly string root = Directory.CreateTempSubdirectory("wobble-content-fuzz-").FullName;
    private readonly string shipped = ShippedContent.Directory();
    private readonly string[] files;
    private string dir = "";
    private int cases;

    public ContentFuzzTests()
    {
        files = Directory.GetFiles(shipped, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(shipped, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>A fresh copy for each case (the game keeps one library per folder for the process), named "content" so its lines read as the shipped files' do.</summary>
    private void FreshCopy()
    {
        dir = Path.Combine(root, $"case{++cases}", Folder);
        foreach (var f in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dir, Path.GetRelativePath(shipped, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Every_mutant_is_reported_on_its_line_by_validate_and_by_loading_a_level()
    {
        var gen = Gen.Select(Gen.Int[0, files.Length - 1], Gen.Int[0, ContentMutation.Kinds.Length - 1], Gen.Int[0, 1 << 20]);
        int loads = 0;
        gen.Sample((fileIndex, kind, pick) =>
        {
            var file = files[fileIndex];
            var mutation = ContentMutation.Make(file, File.ReadAllText(Path.Combine(shipped, file)), kind, pick);
            if (mutation is null) return;
            FreshCopy();
            File.WriteAllText(Path.Combine(dir, file), mutation.Text);
            if (Check(mutation)) loads++;
        }, seed: Environment.GetEnvironmentVariable("WOBBLE_CONTENT_FUZZ_SEED") ?? new PCG(11, 2026).ToString(), iter: int.TryParse(Environment.GetEnvironmentVariable("WOBBLE_CONTENT_FUZZ_CASES"), out var n) ? n : 80, threads: 1,
            print: t => ContentMutation.Make(files[t.Item1], File.ReadAllText(Path.Combine(shipped, files[t.Item1])), t.Item2, t.Item3)?.ToString() ?? "no mutation");
        // the seed must reach the game, not only the checker
        Assert.True(loads >= 10, $"only {loads} mutants were loaded as a level");
    }

    /// <summary>Checks one mutant; true when a level was loaded for it.</summary>
    private bool Check(ContentMutation m)
    {
        using var output = new StringWriter();
        int code = new ValidateVerb().Run(CommandLine.Parse(new[] { "validate", "--content-dir", dir }), output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var problems = lines[..^1];
        Assert.True(code is 0 or 1, $"{m}: validate exited {code}");
        Assert.StartsWith($"{Folder}: ", lines[^1]);
        Assert.Equal(code == 1, problems.Length > 0);
        foreach (var p in problems)
        {
            Assert.Matches(ProblemLine, p);
            Assert.DoesNotContain("   at ", p);
        }
        var here = $"{Folder}/{m.File}";
        if (m.SureError) Assert.True(problems.Any(p => p.StartsWith(here + ":", StringComparison.Ordinal)), $"{m}: nothing reported in {here}:\n{output}");
        if (m.SureAtLine)
        {
            var at = problems.Where(p => p.StartsWith($"{here}:{m.Line}: ", StringComparison.Ordinal)).ToList();
            Assert.True(at.Count > 0, $"{m}: nothing reported at {here}:{m.Line}:\n{output}");
            if (m.Element >= 0 && at.FirstOrDefault(p => p.Contains("expects an array of", StringComparison.Ordinal)) is { } vector)
                Assert.Contains($"element {m.Element} is \"abc\"", vector);
        }
        if (code == 0) return false;

        // a level that loads a broken file: one line, the one validate gave, exit 1
        var (level, loaded) = LevelUsing(m.File);
        var brokenFiles = problems.Select(p => p[(Folder.Length + 1)..p.IndexOf(':')]).ToHashSet();
        if (!brokenFiles.Overlaps(loaded)) return false;
        using var errors = new StringWriter();
        var data = Directory.CreateTempSubdirectory("wobble-fuzz-data-").FullName;
        int exit;
        try { exit = Program.Run(new[] { "autoplay", "--level", level, "--content-dir", dir, "--data-dir", data }, TextWriter.Null, errors); }
        finally { Directory.Delete(data, recursive: true); }
        var said = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(exit == 1, $"{m}: autoplay --level {level} exited {exit}: {errors}");
        var line = Assert.Single(said);
        Assert.DoesNotContain("   at ", line);
        var first = Regex.Replace(line, @" \(and \d+ more problem\(s\); 'wobble validate' lists them\)$", "");
        Assert.True(problems.Contains(first), $"{m}: loading {level} said \"{line}\", which validate did not:\n{output}");
        return true;
    }

    /// <summary>A level that loads <paramref name="file"/> (through Main when Main uses it), and every file that level loads.</summary>
    private (string Level, HashSet<string> Files) LevelUsing(string file)
    {
        var main = Closure("scenes/Main.json");
        main.Add("content.json");
        if (main.Contains(file)) return ("Tutorial", main);
        // the wardrobe is no level: its files are checked by validate alone
        foreach (var scene in files.Where(f => f.StartsWith("scenes/", StringComparison.Ordinal) && f != "scenes/Main.json" && f != $"scenes/{SceneNames.SkinScene}.json"))
        {
            var used = Closure(scene);
            if (!used.Contains(file)) continue;
            used.UnionWith(main);
            return (Path.GetFileNameWithoutExtension(scene), used);
        }
        return ("Tutorial", main);
    }

    /// <summary>The file and every template and record it names, and theirs, read from the unchanged names in the file.</summary>
    private HashSet<string> Closure(string start)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var todo = new Stack<string>();
        todo.Push(start);
        while (todo.Count > 0)
        {
            var f = todo.Pop();
            if (!seen.Add(f) || !File.Exists(Path.Combine(dir, f))) continue;
            foreach (Match u in Uses.Matches(File.ReadAllText(Path.Combine(dir, f))))
                todo.Push($"{(u.Groups[1].Value == "template" ? "templates" : "records")}/{u.Groups[2].Value}.json");
        }
        return seen;
    }
}
