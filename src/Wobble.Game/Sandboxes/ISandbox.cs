using Wobble.Engine.Core;
using Wobble.Game.Progression;

namespace Wobble.Game.Sandboxes;

/// <summary>
/// A code-built scene for trying one family of things on its own (<c>wobble --scene NAME</c>).
/// Every class implementing it is found by <see cref="SandboxRegistry"/>: adding a sandbox is adding
/// one file to this folder.
/// </summary>
public interface ISandbox
{
    /// <summary>The scene's name: "Sandbox_" and the family ("Sandbox_Hamster").</summary>
    string Name { get; }

    /// <summary>One line for <c>wobble help</c>: what the scene shows.</summary>
    string Description { get; }

    /// <summary>Creates the scene's objects; the scene manager calls it when the scene loads.</summary>
    void Build(Runtime runtime);

    /// <summary>
    /// A level record for a sandbox whose elements need the game (losses, respawns, the finish):
    /// it is then played inside "Main" as a level outside any chapter. Null: loaded on its own.
    /// </summary>
    LevelData? AsLevel => null;
}
