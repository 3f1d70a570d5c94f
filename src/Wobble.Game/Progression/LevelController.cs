using Wobble.Engine.Core;
using Wobble.Engine.Storage;
using Wobble.Game.Flow;

namespace Wobble.Game.Progression;

/// <summary>
/// The level catalogue: which chapter is current, what comes next, and what each level earns.
/// All progress is read from the store on every call.
/// </summary>
public sealed class LevelController : Behaviour
{
    // one per runtime thread, so headless tests can run side by side
    [ThreadStatic] public static LevelController? instance;

    public List<LevelProgression> progressions = new();
    public LevelProgression? progressionRandom;
    public LevelData? levelDataTutor;
    public LevelData[] levels = Array.Empty<LevelData>();
    public LevelData[] levelsWithRescue = Array.Empty<LevelData>();

    private const string CurrentKey = StoreKeys.ProgressionCurrent;
    private const string LastKey = StoreKeys.LevelLast;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public LevelData GetLevelData(int index) => levels[index];

    public LevelData GetRandomLevelDataSimple() => levels[Rng.Range(0, levels.Length)];

    /// <summary>The remembered pick while it is unfinished, else a random unfinished level; once all are passed, clears them and starts over.</summary>
    public LevelData GetRandomLevelData()
    {
        var last = Prefs.GetString(LastKey, levels[0].Name);
        foreach (var level in levels)
            if (level.Name == last && !level.isPassed) return level;

        var open = new List<LevelData>();
        foreach (var level in levels)
            if (!level.isPassed) open.Add(level);
        if (open.Count > 0)
        {
            var pick = open[Rng.Range(0, open.Count)];
            Prefs.SetString(LastKey, pick.Name);
            return pick;
        }
        foreach (var level in levels) level.isPassed = false;
        return levels[0];
    }

    public LevelProgression GetCurrentProgression()
    {
        int index = Prefs.GetInt(CurrentKey, 0);
        // a negative index (only reachable through SetPrevProgression) counts as the first chapter
        if (index < 0) index = 0;
        return index >= progressions.Count ? progressionRandom! : progressions[index];
    }

    public void SetNextProgression() => Prefs.SetInt(CurrentKey, Prefs.GetInt(CurrentKey, 0) + 1);

    /// <summary>Steps back one chapter, never below the first.</summary>
    public void SetPrevProgression() => Prefs.SetInt(CurrentKey, Math.Max(0, Prefs.GetInt(CurrentKey, 0) - 1));

    /// <summary>Refills the chapter's levels from those without a rescue, no level twice, and ends it with a rescue level. Held in memory only.</summary>
    public void RandomizeProgressionLevels(LevelProgression progression)
    {
        var pool = new List<LevelData>(levels);
        foreach (var rescue in levelsWithRescue) pool.RemoveAll(l => l == rescue);
        for (int i = 0; i < progression.levels.Length; i++)
        {
            int pick = Rng.Range(0, pool.Count);
            progression.levels[i] = pool[pick];
            pool.RemoveAt(pick);
        }
        if (progression.levels.Length > 0)
            progression.levels[^1] = levelsWithRescue[Rng.Range(0, levelsWithRescue.Length)];
    }

    private LevelProgression Following(LevelProgression progression)
    {
        int k = progressions.IndexOf(progression);
        return k >= 0 && k < progressions.Count - 1 ? progressions[k + 1] : progression;
    }

    public UnlockData? GetNextUnlockDataByType(LevelProgression? progression, UnlockType unlockType, bool skipCurrentIteration = false)
    {
        if (progression is null) return null;
        var next = Following(progression);
        int from = progression.Iteration + (skipCurrentIteration ? 1 : 0);
        for (int i = from; i < progression.unlockDataArray.Length; i++)
            if (progression.unlockDataArray[i].type == unlockType) return progression.unlockDataArray[i];
        foreach (var step in next.unlockDataArray)
            if (step.type == unlockType) return step;
        return null;
    }

    /// <summary>How far the player has come from the previous step of this type to the next, counting the level in play.</summary>
    public float GetProgressionUnlockPercentByType(LevelProgression? progression, UnlockType unlockType)
    {
        if (progression is null) return 0f;
        int k = progressions.IndexOf(progression);
        LevelProgression? previous;
        LevelProgression following;
        if (k >= 0)
        {
            previous = k == 0 ? null : progressions[k - 1];
            following = k == 0 ? (progressions.Count > 1 ? progressions[1] : progression) : (k < progressions.Count - 1 ? progressions[k + 1] : progression);
        }
        else
        {
            previous = progression;
            following = progression;
        }

        var steps = progression.unlockDataArray;
        int a = progression.Iteration;

        int b = -1;
        for (int i = a - 1; i >= 0; i--)
        {
            if (steps[i].type == unlockType) { b = a - i; break; }
        }
        if (b < 0)
        {
            b = a;
            if (previous is not null)
            {
                for (int i = previous.unlockDataArray.Length - 1; i >= 0; i--)
                {
                    b++;
                    if (previous.unlockDataArray[i].type == unlockType) break;
                }
            }
        }

        int n = -1;
        for (int i = a; i < steps.Length; i++)
        {
            if (steps[i].type == unlockType) { n = i - a; break; }
        }
        if (n < 0)
        {
            n = steps.Length - a;
            int j = Array.FindIndex(following.unlockDataArray, s => s.type == unlockType);
            n += j >= 0 ? j + 1 : following.unlockDataArray.Length;
        }

        Log.Info("Prev_" + b + "  Next_" + n);
        return (b + 1) / (float)(b + n + 1);
    }
}
