using System.Globalization;

namespace Wobble.Game.Flow;

/// <summary>
/// Every key the game keeps in the preferences store, each with its kind, the value a reader
/// assumes when it is missing, and who writes it. Code names a key only through this class (a
/// test fails on a copy of one of these texts anywhere else under <c>src/</c>). Keys built from a
/// name have a <c>…Prefix</c> constant and a method that builds the whole key.
/// </summary>
/// <remarks>
/// Kinds: int, float, text; a boolean is an int (1 true, 0 false); a presence flag is an int
/// whose value is always 0 and only its existence counts; a string array is one text joined by
/// line feeds (<see cref="Wobble.Engine.Storage.Prefs.SetStringArray"/>).
/// </remarks>
public static class StoreKeys
{
    // ---- game flow ----

    /// <summary>int presence, absent; set to 1 by the first-launch wipe in <see cref="GameController"/>.</summary>
    public const string FirstLaunch = "Game.FirstLaunch.3";

    /// <summary>int, 0 (0: the tutorial is next); the level finish adds 1, the debug window sets the chosen number.</summary>
    public const string Level = "Level";

    /// <summary>int, 0; the banked coins: the food scene adds the level's coins, coin unlocks subtract their price.</summary>
    public const string Coins = "Coins";

    /// <summary>int, 0; the level's running coin count, written at every checkpoint by <see cref="GameController"/>.</summary>
    public const string CoinsLocal = "Coins.Local";

    /// <summary>float, 0; seconds spent losing this level, added at the end of each loss sequence.</summary>
    public const string LevelFailDuration = "Level.FailDuration";

    /// <summary>float, 0; seconds of abandoned attempts, added on each restart.</summary>
    public const string LevelPlayDuration = "Level.PlayDuration";

    /// <summary>int presence, absent; set at level load when a coin unlock of the Cloth or Accessory tab is affordable.</summary>
    public const string NotificationGlobal = "Notification.Global";

    // ---- level progression ----

    /// <summary>int, 0; the current progression, +1 by <see cref="Progression.LevelController"/> at a level finish.</summary>
    public const string ProgressionCurrent = "Level.Progression.Current";

    /// <summary>int, 0; one progression's iteration, written by <see cref="Progression.LevelProgression"/>.</summary>
    public const string ProgressionIterationPrefix = "Level.Progression.";

    /// <summary>int boolean, 0; a level passed, written by <see cref="Progression.LevelData"/> (1 at finish, 0 on reset).</summary>
    public const string LevelPassedPrefix = "Level.Passed.";

    /// <summary>text, the catalogue's first level; the random level last played, written by <see cref="Progression.LevelController"/>.</summary>
    public const string LevelLast = "Level.Last";

    // ---- skins ----

    /// <summary>int boolean, 0; a skin owned ("Skin_{0}" with the skin id), written by <see cref="Skins.SkinAsset"/>.</summary>
    public const string SkinOwnedFormat = "Skin_{0}";

    /// <summary>text, empty (seeded at first launch); the worn body skin id, written by the wardrobe and the rescue scene.</summary>
    public const string SkinBody = "Skin.Body";

    /// <summary>text, empty = nothing worn; the worn cloth skin id, written by the wardrobe.</summary>
    public const string SkinCloth = "Skin.Cloth";

    /// <summary>text, empty = nothing worn; "Skin.Accessory." + Hat, Glasses, Face or Stuff, written by the wardrobe and the reward reveal.</summary>
    public const string SkinAccessoryPrefix = "Skin.Accessory.";

    /// <summary>text, empty; "Selection." + shelf + ".Row." + row: the selected cell's skin id, written by the wardrobe shelf.</summary>
    public const string SelectionPrefix = "Selection.";

    /// <summary>int, 0; "Skin.PriceIndex." + tab, +1 by the random unlock after each coin purchase.</summary>
    public const string SkinPriceIndexPrefix = "Skin.PriceIndex.";

    /// <summary>int presence, absent; "Notification." + tab, set by the wardrobe when that tab's next coin unlock is affordable.</summary>
    public const string TabNotificationPrefix = "Notification.";

    /// <summary>int, 0 ("…Index") or float, 0 ("…percentLast"); "Skin.Progression." + tab + suffix, written by the reward reveal and the rescue scene.</summary>
    public const string SkinProgressionPrefix = "Skin.Progression.";

    /// <summary>int, 0; "Skin.SkipCount." + skin id, +1 by the reward reveal when the offer is passed.</summary>
    public const string SkinSkipCountPrefix = "Skin.SkipCount.";

    /// <summary>string array, empty; skin ids not yet seen, appended by <see cref="GameController.AddSkinToUIUnlockList_Notify(string)"/>.</summary>
    public const string SkinNewUnlocks = "Skin.NewUnlocks";

    /// <summary>int, 0; the random unlocker's count (the stored spelling is kept), written by the random unlocker.</summary>
    public const string RandomUnlockCount = "NumerOfRandomUnlocks";

    /// <summary>int, no default; the sum over all shelves, written by the wardrobe shelf manager when it wakes.</summary>
    public const string RandomlyUnlockableSkins = "NumberOfRandomlyUnlockableSkins";

    /// <summary>int, no default; the skin index the debug window chose, written when it closes.</summary>
    public const string HamsterSkinIndex = "Hamster.SkinIndex";

    // ---- settings ----

    /// <summary>int boolean, seeded 1; vibration on, written by <see cref="Haptics.Vibro_Controller"/> (seed 1, on 1, off 0).</summary>
    public const string Vibro = "Settings.vibro";

    /// <summary>float 0 … 1, <see cref="GameSettings.DefaultMusicVolume"/>; the music bus, written by the settings panel.</summary>
    public const string MusicVolume = "Settings.musicVolume";

    /// <summary>float 0 … 1, <see cref="GameSettings.DefaultEffectsVolume"/>; the effects bus, written by the settings panel.</summary>
    public const string EffectsVolume = "Settings.effectsVolume";

    /// <summary>int boolean, 0; the window covers the screen, written by the settings panel and by F11.</summary>
    public const string Fullscreen = "Settings.fullscreen";

    /// <summary>int 0 low … 2 high, 2; shadows and picture resolution, written by the settings panel and lowered by the frame-rate guard.</summary>
    public const string Quality = "Settings.quality";

    // ---- analytics ----

    /// <summary>int presence, absent; "Analytics.UniqueLevel." + level number, set by the analytics service the first time it starts.</summary>
    public const string AnalyticsUniqueLevelPrefix = "Analytics.UniqueLevel.";
    /// <summary>int, 0; every level number below it has had its unique start sent (the flags of 0 … n−1 folded into one count by the analytics service).</summary>
    public const string AnalyticsUniqueLevelBelow = AnalyticsUniqueLevelPrefix + "Below";

    /// <summary>int, 0; daily counters, +1 by the analytics service on each counted event and deleted after the daily report.</summary>
    public const string LevelsPerDay = "levelsPerDay";
    /// <inheritdoc cref="LevelsPerDay"/>
    public const string SkinsUnlockPerDay = "skinsUnlockPerDay";
    /// <inheritdoc cref="LevelsPerDay"/>
    public const string CoinClothUnlockPerDay = "coinClothUnlockPerDay";
    /// <inheritdoc cref="LevelsPerDay"/>
    public const string CoinAccessoryUnlockPerDay = "coinAccessoryUnlockPerDay";
    /// <inheritdoc cref="LevelsPerDay"/>
    public const string AllClothUnlockPerDay = "allClothUnlockPerDay";
    /// <inheritdoc cref="LevelsPerDay"/>
    public const string AllAccessoryUnlockPerDay = "allAccessoryUnlockPerDay";

    /// <summary>int, 0; days reported, +1 by the daily report.</summary>
    public const string Day = "Day";

    /// <summary>date text, absent; the last daily report's local time, written by the analytics service.</summary>
    public const string AnalyticsSessionDate = "Analytic.SessionDate";

    // ---- keys built from a name ----

    public static string ProgressionIteration(string progression) => ProgressionIterationPrefix + progression;
    public static string LevelPassed(string level) => LevelPassedPrefix + level;
    public static string SkinOwned(string skinId) => string.Format(CultureInfo.InvariantCulture, SkinOwnedFormat, skinId);
    public static string SkinAccessory(string category) => SkinAccessoryPrefix + category;
    public static string SelectionRow(string shelf, int row) => SelectionPrefix + shelf + ".Row." + row.ToString(CultureInfo.InvariantCulture);
    public static string SkinPriceIndex(string tab) => SkinPriceIndexPrefix + tab;
    public static string TabNotification(string tab) => TabNotificationPrefix + tab;
    public static string SkinProgressionIndex(string tab) => SkinProgressionPrefix + tab + ".Index";
    public static string SkinProgressionPercentLast(string tab) => SkinProgressionPrefix + tab + ".percentLast";
    public static string SkinSkipCount(string skinId) => SkinSkipCountPrefix + skinId;
    public static string AnalyticsUniqueLevel(int level) => AnalyticsUniqueLevelPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The daily counters, in the order the daily report deletes them.</summary>
    public static readonly IReadOnlyList<string> DailyCounters =
    [
        LevelsPerDay, SkinsUnlockPerDay, CoinClothUnlockPerDay, CoinAccessoryUnlockPerDay, AllClothUnlockPerDay, AllAccessoryUnlockPerDay,
    ];
}
