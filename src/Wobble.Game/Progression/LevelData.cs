using Wobble.Engine.Core;
using Wobble.Engine.Storage;
using Wobble.Game.Flow;

namespace Wobble.Game.Progression;

/// <summary>One level scene with its fog; whether it was ever finished lives in the store.</summary>
public sealed class LevelData : Asset
{
    public string sceneName = "";
    public bool fog = true;
    public float fogStart = 20f;
    public float fogEnd = 60f;
    public Color colorFog = new(0.55f, 0.78f, 0.95f);

    private string PassedKey => StoreKeys.LevelPassed(Name);

    /// <summary>Stored as 1 or 0; only the value 1 reads as passed.</summary>
    public bool isPassed
    {
        get => Prefs.GetInt(PassedKey, 0) == 1;
        set => Prefs.SetInt(PassedKey, value ? 1 : 0);
    }
}
