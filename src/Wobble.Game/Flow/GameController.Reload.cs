using Wobble.Game.UI;

namespace Wobble.Game.Flow;

/// <summary>Playing a level again from its files while an author edits them (`wobble play --watch`).</summary>
public sealed partial class GameController
{
    /// <summary>
    /// Loads the level in play again from its scene, the hamster back at its checkpoint with the
    /// coins it had there, and nothing counted as a restart or a loss; a level that failed to load
    /// is tried again. False when there is no level to reload (none chosen, or one on its way out).
    /// </summary>
    public bool ReloadLevelInPlace()
    {
        if (levelData is not { } level) return false;
        if (levelLoadFailure is not null)
        {
            LevelErrorPanel.Hide();
            restartQuery = true;
            inputAllowed = true;
            InitGame();
            return true;
        }
        if (!Scenes.IsLoaded(level.sceneName) || restartQuery) return false;
        Enabled = false;
        SetTouches(false);
        restartQuery = true;
        UnloadLevel();
        return true;
    }
}
