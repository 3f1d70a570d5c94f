using Wobble.Engine.Core;

namespace Wobble.Game.Sandboxes;

/// <summary>The code-built scenes for trying one family of things at a time (`wobble --scene NAME`).</summary>
public static class Sandboxes
{
    /// <summary>Names of every sandbox scene.</summary>
    public static IReadOnlyList<string> Names { get; } =
        new[] { SandboxRender.SceneName, SandboxHamster.SceneName }.Concat(SandboxScreens.Names).ToArray();

    public static void RegisterAll(Runtime runtime)
    {
        SandboxRender.Register(runtime);
        SandboxHamster.Register(runtime.Scenes);
        SandboxScreens.Register(runtime);
    }
}
