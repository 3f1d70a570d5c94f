using System.CommandLine;
using Wobble.Game.Sandboxes;

namespace Wobble.Desktop.Verbs;

/// <summary>`wobble help [VERB]`: the verbs, one line each, or one verb's options in full.</summary>
public sealed class HelpVerb : IVerb
{
    public string Name => "help";
    public string Summary => "lists the verbs, or shows one verb's options";
    public string Usage => "help [VERB]";

    public void Declare(Command command) =>
        command.Arguments.Add(new Argument<string>("VERB") { Arity = ArgumentArity.ZeroOrOne, Description = "the verb whose options to show" });

    public int Run(CommandLine line)
    {
        if (line.Arguments.Count == 0)
        {
            Console.WriteLine(VerbTable.Usage());
            Console.WriteLine(SandboxRegistry.Help());
            return 0;
        }
        var name = line.Arguments[0];
        if (VerbTable.Find(name) is null) throw new UsageException($"unknown verb '{name}'; 'wobble help' lists them");
        // the parser's own help for that verb
        return CommandLine.Parse(new[] { name, "--help" }).Result.Invoke();
    }
}
