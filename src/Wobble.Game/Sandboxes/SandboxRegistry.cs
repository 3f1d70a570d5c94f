using System.Text;
using Wobble.Engine.Core;
using Wobble.Game.Progression;

namespace Wobble.Game.Sandboxes;

/// <summary>Every sandbox scene: the classes implementing <see cref="ISandbox"/>, sorted by name.</summary>
public static class SandboxRegistry
{
    /// <summary>The prefix every sandbox's scene name starts with.</summary>
    public const string Prefix = "Sandbox_";

    private static readonly Lazy<ISandbox[]> Found = new(() => typeof(ISandbox).Assembly.GetTypes()
        .Where(t => typeof(ISandbox).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
        .Select(t => (ISandbox)Activator.CreateInstance(t)!)
        .OrderBy(s => s.Name, StringComparer.Ordinal)
        .ToArray());

    public static IReadOnlyList<ISandbox> All => Found.Value;

    /// <summary>Names of every sandbox scene.</summary>
    public static IReadOnlyList<string> Names => Found.Value.Select(s => s.Name).ToArray();

    public static ISandbox? Find(string name) => Found.Value.FirstOrDefault(s => s.Name == name);

    /// <summary>The level record of a sandbox played inside "Main" (see <see cref="ISandbox.AsLevel"/>); null for any other name.</summary>
    public static LevelData? LevelOf(string name) => Find(name)?.AsLevel;

    /// <summary>Makes <paramref name="sandbox"/> loadable by its name in <paramref name="runtime"/>.</summary>
    public static void Register(Runtime runtime, ISandbox sandbox) => runtime.Scenes.Register(sandbox.Name, sandbox.Build);

    public static void RegisterAll(Runtime runtime)
    {
        foreach (var sandbox in Found.Value) Register(runtime, sandbox);
    }

    /// <summary>One line per sandbox, its name and what it shows, for <c>wobble help</c>.</summary>
    public static string Help()
    {
        int width = Found.Value.Max(s => s.Name.Length);
        var sb = new StringBuilder("sandboxes (wobble --scene NAME):");
        foreach (var s in Found.Value) sb.Append("\n  ").Append(s.Name.PadRight(width)).Append("  ").Append(s.Description);
        return sb.ToString();
    }
}
