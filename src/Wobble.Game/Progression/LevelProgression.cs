using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Storage;
using Wobble.Game.Flow;

namespace Wobble.Game.Progression;

/// <summary>
/// One chapter: its levels in play order and an unlock step per level. How many levels are done
/// (<see cref="Iteration"/>) lives in the store; the level list may be reshuffled in memory.
/// </summary>
public sealed class LevelProgression : Asset
{
    public bool isRandomize;
    public Texture? iconChapter;
    public Texture? iconPrize;
    /// <summary>The chapter's music loop: a theme of <see cref="Audio.SoundNames.Themes"/>; empty plays the first.</summary>
    public string musicTheme = "";
    public LevelData[] levels = Array.Empty<LevelData>();
    public UnlockData[] unlockDataArray = Array.Empty<UnlockData>();

    private string IterationKey => StoreKeys.ProgressionIteration(Name);

    public int Iteration
    {
        get => Prefs.GetInt(IterationKey, 0);
        set => Prefs.SetInt(IterationKey, value);
    }

    public LevelData GetLevelData() => levels[Iteration];
    public UnlockData GetUnlockData() => unlockDataArray[Iteration];
    public UnlockData GetUnlockData(int i) => unlockDataArray[i];
    public int GetUnlockDataCount() => unlockDataArray.Length;

    /// <summary>0 while more levels follow, exactly 1 on the chapter's last level (integer quotient).</summary>
    public float GetPercentComplete() => Iteration / (GetUnlockDataCount() - 1);
}
