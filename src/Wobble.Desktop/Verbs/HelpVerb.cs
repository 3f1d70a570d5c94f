using Wobble.Game.Sandboxes;

namespace Wobble.Desktop.Verbs;

public sealed class HelpVerb : IVerb
{
    public string Name => "help";
    public string Usage => "help";

    public int Run(CommandLine line)
    {
        line.RejectUnknown();
        Console.WriteLine(VerbTable.Usage());
        Console.WriteLine(SandboxRegistry.Help());
        return 0;
    }
}
