using Wobble.Engine.Storage;
using Wobble.Game.Progression;
using Wobble.Game.UI;

namespace Wobble.Game.Flow;

/// <summary>
/// A player's own level (<see cref="PlayerLevels"/>) is played once, outside the catalogue: its
/// finish moves no progress, its checkpoints keep their coins in memory rather than in the
/// catalogue level's key, and the timings of the catalogue level in play are left as they were.
/// Afterwards the game is back at the catalogue level it was at.
/// </summary>
public sealed partial class GameController
{
    /// <summary>The coins an own level's hamster had at its last checkpoint.</summary>
    private int ownCheckpointCoins;

    /// <summary>The level in play is one of the player's own.</summary>
    public bool PlayingOwnLevel => levelData is { } l && l.sceneName.StartsWith(PlayerLevels.ScenePrefix, StringComparison.Ordinal);

    /// <summary>Plays <paramref name="level"/>, one of the player's own, in place of the level now loaded.</summary>
    public void PlayOwnLevel(LevelData level)
    {
        if (!level.sceneName.StartsWith(PlayerLevels.ScenePrefix, StringComparison.Ordinal))
            throw new ArgumentException($"'{level.Name}' is not one of the player's own levels", nameof(level));
        levelDataReplay = level;
        ownCheckpointCoins = 0;
        restartQuery = false;
        if (levelLoadFailure is not null || levelData is not { } now || !Scenes.IsLoaded(now.sceneName))
        {
            LevelErrorPanel.Hide();
            InitGame();
            return;
        }
        Enabled = false;
        SetTouches(false);
        UnloadLevel();
    }

    /// <summary>The coins a level starts with: the catalogue's stored ones, or an own level's from memory.</summary>
    private int StartingCoins(bool atCheckpoint) =>
        PlayingOwnLevel ? (atCheckpoint ? ownCheckpointCoins : 0) : Prefs.GetInt(StoreKeys.CoinsLocal, 0);

    /// <summary>A checkpoint keeps the coins: in the store for the catalogue, in memory for an own level.</summary>
    private void KeepCheckpointCoins()
    {
        if (PlayingOwnLevel) ownCheckpointCoins = CoinsLocal;
        else Prefs.SetInt(StoreKeys.CoinsLocal, CoinsLocal);
    }
}
