/*
 * Gates haptic impacts behind a saved on/off setting. Awake loads the setting into a field, which
 * each strength method checks before calling HapticManager. Vibrate_ON and Vibrate_OFF change
 * field and store together, so writing the field directly lasts only until the next load.
 */
using Pellwick.Haptic;
using Wobble.Engine.Core;
using Wobble.Engine.Storage;
using Wobble.Game.Flow;

namespace Wobble.Game.Haptics;

/// <summary>The player's vibration switch and the three strengths; silent while vibration is off.</summary>
public sealed class Vibro_Controller : Behaviour
{
    public enum VibroLevel
    {
        Soft = 0,
        Medium = 1,
        High = 2,
    }

    // one per runtime thread, so headless tests can run side by side
    [ThreadStatic] public static Vibro_Controller? instance;
    public bool vibrate;

    private const string Key = StoreKeys.Vibro;

    protected override void Awake()
    {
        instance = this;
        // The first run stores 1, so vibration starts on; afterwards any stored value but 1 reads
        // as off.
        if (!Prefs.HasKey(Key)) Prefs.SetInt(Key, 1);
        vibrate = Prefs.GetInt(Key, 0) == 1;
    }

    protected override void OnDestroy()
    {
        // Clears only its own registration, so destroying an older controller can't drop a newer
        // one.
        if (instance == this) instance = null;
    }

    public void Vibrate(VibroLevel level)
    {
        switch (level)
        {
            case VibroLevel.Soft: Vibrate_Soft(); break;
            case VibroLevel.Medium: Vibrate_Medium(); break;
            // High and any undefined value, such as (VibroLevel)7, land here.
            default: Vibrate_High(); break;
        }
    }

    public void Vibrate_Soft() { if (vibrate) HapticManager.Impact(ImpactFeedback.Light); }
    public void Vibrate_Medium() { if (vibrate) HapticManager.Impact(ImpactFeedback.Medium); }
    public void Vibrate_High() { if (vibrate) HapticManager.Impact(ImpactFeedback.Heavy); }

    public void Vibrate_ON()
    {
        vibrate = true;
        Prefs.SetInt(Key, 1);
    }

    public void Vibrate_OFF()
    {
        vibrate = false;
        Prefs.SetInt(Key, 0);
    }

    public bool Is_Muted() => !vibrate;
}
