using Wobble.Engine.Core;
using Wobble.Game.Flow;

namespace Wobble.Game.LevelElements.Basics;

/// <summary>
/// Lets a level's authored events reach the game controller, which lives in the main scene and
/// so cannot be named by a path inside the level file. Each method forwards to
/// <see cref="GameController.instance"/>; with no controller (a level played on its own) it does nothing.
/// </summary>
public sealed class GameControllerLink : Behaviour
{
    public void PreFinishGame() => GameController.instance?.PreFinishGame();

    /// <summary>Finishes the level and closes the view on this object.</summary>
    public void FinishGame() => GameController.instance?.FinishGame(Transform, "Arch");
}
