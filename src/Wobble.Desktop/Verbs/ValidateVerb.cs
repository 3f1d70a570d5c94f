using System.CommandLine;
using Wobble.Engine.Content;

namespace Wobble.Desktop.Verbs;

/// <summary>`wobble validate [--content-dir DIR]`: checks every content file and prints each problem with its file and line.</summary>
public sealed class ValidateVerb : IVerb
{
    public string Name => "validate";
    public string Summary => "checks every scene, template and record and prints each problem as file:line";
    public string Usage => "validate [--content-dir DIR] [--data-dir DIR]";

    public void Declare(Command command) { }

    public int Run(CommandLine line) => Run(line, Console.Out);

    internal int Run(CommandLine line, TextWriter output)
    {
        var dir = DataPaths.ContentDirectory(line);
        DataPaths.DataDirectory(line); // validate writes nothing there, but a bad --data-dir is still a mistake
        line.RejectUnknown();
        // the game's component and record types live beside the program; load them so names resolve
        ContentTypes.LoadAssembliesFrom(AppContext.BaseDirectory);

        // a fresh library, not the shared one: validate reads the files as they are now
        var library = new ContentLibrary(dir);
        var problems = library.CheckAll();
        foreach (var p in problems) output.WriteLine(p);
        int files = library.FileCount;
        int broken = problems.Select(p => p.File).Distinct().Count();
        output.WriteLine(problems.Count == 0
            ? $"{library.DisplayFolder("")}: {files} file(s) checked, no problems"
            : $"{library.DisplayFolder("")}: {files} file(s) checked, {problems.Count} problem(s) in {broken} file(s)");
        return problems.Count == 0 ? 0 : 1;
    }
}
