namespace Wobble.Game.UI;

/// <summary>
/// What the screens ask of the game controller: the start zone, the restart and wardrobe
/// buttons, and the debug window. The game controller implements it; tests give a fake.
/// </summary>
public interface IGameFlow
{
    void StartGame();
    void Restart();
    void LoadSkinScene();
    /// <summary>Plays the catalogue's level <paramref name="levelNumber"/> (1-based) at once, with no progression.</summary>
    void PlayDebugLevel(int levelNumber);
    void RewiewRequest();
}
