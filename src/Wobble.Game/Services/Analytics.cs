using System.Globalization;
using Wobble.Engine.Core;
using Wobble.Engine.Services;
using Wobble.Engine.Storage;
using Wobble.Game.Flow;

namespace Wobble.Game.Services;

/// <summary>
/// The game's reporting service: level, timing, coin, button and unlock events, six day counters
/// and the daily report. Survives scene loads. Clients, clock and settings are installed by the
/// host before the main scene loads (<see cref="Services"/>); without them events go nowhere.
/// </summary>
public sealed class Analytics : Behaviour, IAttributionReceiver
{
    public enum RWButtonAction
    {
        showed = 0,
        clicked = 1,
        watched = 2,
    }

    /// <summary>What the service talks to; one per runtime thread.</summary>
    public sealed class ServiceSet
    {
        public IAnalyticsClient? AnalyticsClient;
        public IAttributionClient? AttributionClient;
        public IClock Clock = new SystemClock();
        public ServiceSettings Settings = ServiceSettings.Load(null, _ => null);
    }

    [ThreadStatic] private static ServiceSet? services;
    public static ServiceSet Services { get => services ??= new ServiceSet(); set => services = value; }

    [ThreadStatic] public static Analytics? instance;

    private int levelsPerDay, skinsUnlockPerDay, coinClothUnlockPerDay, coinAccessoryUnlockPerDay, allClothUnlockPerDay, allAccessoryUnlockPerDay;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    protected override void Awake()
    {
        // a second copy (the main scene loaded again) leaves the first in charge
        if (instance is not null && instance != this && instance.IsAlive) GameObject.Destroy(GameObject);
    }

    protected override void Start()
    {
        if (instance is not null && instance != this && instance.IsAlive) return;
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        var s = Services;
        if (s.AttributionClient is { } attribution)
        {
            attribution.SetDebugLog(true);
            attribution.Init(s.Settings.AttributionDevKey, this);
            attribution.Start();
        }
        s.AnalyticsClient?.Start(new AnalyticsClientOptions(CrashReporting: true, Logging: true, LogLevel: "verbose", Messaging: true), s.Settings.AnalyticsApiKey);
        // the day's counts so far carry on: starting from 0 would overwrite the stored counts of
        // earlier runs on the first increment, and the next report would see only this run
        levelsPerDay = Prefs.GetInt(StoreKeys.LevelsPerDay, 0);
        skinsUnlockPerDay = Prefs.GetInt(StoreKeys.SkinsUnlockPerDay, 0);
        coinClothUnlockPerDay = Prefs.GetInt(StoreKeys.CoinClothUnlockPerDay, 0);
        coinAccessoryUnlockPerDay = Prefs.GetInt(StoreKeys.CoinAccessoryUnlockPerDay, 0);
        allClothUnlockPerDay = Prefs.GetInt(StoreKeys.AllClothUnlockPerDay, 0);
        allAccessoryUnlockPerDay = Prefs.GetInt(StoreKeys.AllAccessoryUnlockPerDay, 0);
        // a store from before the flags were folded holds one per level played: fold them before play
        FoldUniqueLevels();
        if (!Prefs.HasKey(StoreKeys.AnalyticsSessionDate)) sessionStartDate = DateText.Encode(s.Clock.Now);
        Invoke(nameof(SendSessionAnalyticsValues), SendSessionAnalyticsValues, 5f);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // an event's one parameter: the clients read it during the call, so one dictionary serves every event
    [ThreadStatic] private static Dictionary<string, string>? parameters;

    private static void Send(string name, string key, string value)
    {
        if (Services.AnalyticsClient is not { } client) return;
        var p = parameters ??= new Dictionary<string, string>(1);
        p.Clear();
        p[key] = value;
        try { client.LogEvent(name, p); }
        finally { p.Clear(); }
    }

    // the level number's text, made when its level starts and reused by its losses and its finish
    [ThreadStatic] private static int lastInt;
    [ThreadStatic] private static string? lastIntText;

    private static string Int(int v)
    {
        if (lastIntText is null || lastInt != v)
        {
            lastInt = v;
            lastIntText = v.ToString(Inv);
        }
        return lastIntText;
    }

    // ---- level progress ----
    public void LevelStart(int lvl) => Send("Level_Progression", "Level_Start", Int(lvl));

    public void LevelStartUnique(int lvl)
    {
        int below = Prefs.GetInt(StoreKeys.AnalyticsUniqueLevelBelow, 0);
        var key = StoreKeys.AnalyticsUniqueLevel(lvl);
        if ((lvl < 0 || lvl >= below) && !Prefs.HasKey(key))
        {
            Prefs.SetInt(key, 0);
            Send("Level_Progression", "Level_Unique_Start", Int(lvl));
        }
        FoldUniqueLevels();
    }

    /// <summary>
    /// Levels are started in order, so the flags of level numbers 0 … n−1 fold into one count n under
    /// <see cref="StoreKeys.AnalyticsUniqueLevelBelow"/>; flags stay only for numbers started out of order (the
    /// debug window's pick). Without this the store grew by one key for every level ever played.
    /// </summary>
    public static void FoldUniqueLevels()
    {
        int below = Prefs.GetInt(StoreKeys.AnalyticsUniqueLevelBelow, 0);
        int n = below;
        while (Prefs.HasKey(StoreKeys.AnalyticsUniqueLevel(n))) n++;
        if (n == below) return;
        // the count first: a stop half-way leaves flags that are only redundant, never a level sent twice
        Prefs.SetInt(StoreKeys.AnalyticsUniqueLevelBelow, n);
        for (int i = below; i < n; i++) Prefs.DeleteKey(StoreKeys.AnalyticsUniqueLevel(i));
    }

    public void LevelComplete(int lvl) => Send("Level_Progression", "Level_Complete", Int(lvl));
    public void LevelFail(int lvl) => Send("Level_Progression", "Level_Fail", Int(lvl));
    public void LevelRestart(int lvl) => Send("Level_Progression", "Level_Restart", Int(lvl));

    public void LevelCompleteTime(int time) { if (time <= 300) Send("Level_Complete_Time", "Any_Levels", Int(time)); }
    public void LevelCompleteTime(string lvlName, int time) { if (time <= 300) Send("Level_Complete_Time", lvlName, Int(time)); }
    public void LevelCompleteTimeWithRestart(int time) { if (time <= 300) Send("Level_Complete_Time_With_Restarts", "Any_Levels", Int(time)); }
    public void LevelCompleteTimeWithRestart(string lvlName, int time) { if (time <= 300) Send("Level_Complete_Time_With_Restarts", lvlName, Int(time)); }
    public void CoinsPerLevel(string lvlName, int coins) => Send("Coins_per_Level", lvlName, Int(coins));

    // ---- daily values ----
    public void SessionLevelsPerAnyDay(int count) => Send("Session", "Levels_Per_Any_Day", Int(count));
    public void SessionLevelsPerDay(int day, int count) { if (day <= 30) Send("Session", "Levels_Per_Day_" + Int(day), Int(count)); }
    public void SkinsUnlockedPerDay(int day, int count) { if (day <= 10) Send("Skins_Unlocked_per_Day", "Day_" + Int(day), Int(count)); }
    public void ClothCoinUnlockedPerDay(int day, int count) { if (day <= 10) Send("Coin_Clothes_Unlocked_per_Day", "Day_" + Int(day), Int(count)); }
    public void ClothAllUnlockedPerDay(int day, int count) { if (day <= 10) Send("All_Clothes_Unlocked_per_Day", "Day_" + Int(day), Int(count)); }
    public void AccessoryCoinUnlockedPerDay(int day, int count) { if (day <= 10) Send("Coin_Accessories_Unlocked_per_Day", "Day_" + Int(day), Int(count)); }
    public void AccessoryAllUnlockedPerDay(int day, int count) { if (day <= 10) Send("All_Accessories_Unlocked_per_Day", "Day_" + Int(day), Int(count)); }

    // ---- unlocks and buttons ----
    public void ContentUnlocked(string category, int count) => Send("Content_Unlocked", category, Int(count));
    public void ContentUnlockedAll(string category, string type) => Send("Content_Unlocked_All", category, type);
    public void ButtonSkinShowed(bool withNotify) => Send("Skins_Button", withNotify ? "Showed_With_Notify" : "Showed", "1");
    public void ButtonSkinClicked(bool withNotify) => Send("Skins_Button", withNotify ? "Clicked_With_Notify" : "Clicked", "1");
    public void ButtonRWClaim3X(RWButtonAction action) => Send("RV_3X", ActionKey(action), "1");
    public void ButtonRWRescue(RWButtonAction action) => Send("RV_Hamster_Rescue", ActionKey(action), "1");
    public void ButtonRWClaimAccessory(RWButtonAction action) => Send("RV_Progression_Accessory", ActionKey(action), "1");
    public void ButtonRWTabAccessory(RWButtonAction action) => Send("RV_Tab_Accessory", ActionKey(action), "1");
    public void ButtonRWTabCloth(RWButtonAction action) => Send("RV_Tab_Cloth", ActionKey(action), "1");

    private static string ActionKey(RWButtonAction action) => action switch
    {
        RWButtonAction.showed => "Showed",
        RWButtonAction.clicked => "Clicked",
        _ => "Watched",
    };

    // ---- counters ----
    public void IncrementSessionLevels() => Prefs.SetInt(StoreKeys.LevelsPerDay, ++levelsPerDay);
    public void IncrementSessionSkins() => Prefs.SetInt(StoreKeys.SkinsUnlockPerDay, ++skinsUnlockPerDay);
    public void IncrementCoinClothUnlock() => Prefs.SetInt(StoreKeys.CoinClothUnlockPerDay, ++coinClothUnlockPerDay);
    public void IncrementCoinAccessoryUnlock() => Prefs.SetInt(StoreKeys.CoinAccessoryUnlockPerDay, ++coinAccessoryUnlockPerDay);
    public void IncrementAllClothUnlock() => Prefs.SetInt(StoreKeys.AllClothUnlockPerDay, ++allClothUnlockPerDay);
    public void IncrementAllAccessoryUnlock() => Prefs.SetInt(StoreKeys.AllAccessoryUnlockPerDay, ++allAccessoryUnlockPerDay);

    /// <summary>Whether more than a day has passed since the time stored under <paramref name="key"/>; stores now when there is none.</summary>
    public bool IsDayChanged(string key) => IsDayChanged(key, null);

    // with firstDate, a time already put in text is stored when there is none
    private static bool IsDayChanged(string key, string? firstDate)
    {
        var now = Services.Clock.Now;
        if (Prefs.HasKey(key))
        {
            var then = DateText.Decode(Prefs.GetString(key, ""));
            // an unreadable date counts as long ago, so the report is made and the date renewed
            if (then is null) return true;
            return (now - then.Value.ToLocalTime()).TotalDays > 1.0;
        }
        Prefs.SetString(key, firstDate ?? DateText.Encode(now));
        return false;
    }

    // The session's first report date, put in text when the service starts: the report runs five
    // seconds later, in play, and the very first one only stores the date.
    private string? sessionStartDate;

    /// <summary>The daily report: due once more than 24 hours have passed since the last one.</summary>
    public void SendSessionAnalyticsValues()
    {
        // the first check of a session with no date yet stores the session's start
        var first = sessionStartDate;
        sessionStartDate = null;
        if (!IsDayChanged(StoreKeys.AnalyticsSessionDate, first)) return;
        int day = Prefs.GetInt(StoreKeys.Day, 0);
        Prefs.SetInt(StoreKeys.Day, day + 1);

        levelsPerDay = Prefs.GetInt(StoreKeys.LevelsPerDay, 0);
        if (levelsPerDay > 0)
        {
            SessionLevelsPerAnyDay(levelsPerDay);
            SessionLevelsPerDay(day, levelsPerDay);
        }
        levelsPerDay = 0;
        int v;
        if ((v = Prefs.GetInt(StoreKeys.SkinsUnlockPerDay, 0)) > 0) SkinsUnlockedPerDay(day, v);
        if ((v = Prefs.GetInt(StoreKeys.CoinClothUnlockPerDay, 0)) > 0) ClothCoinUnlockedPerDay(day, v);
        if ((v = Prefs.GetInt(StoreKeys.AllClothUnlockPerDay, 0)) > 0) ClothAllUnlockedPerDay(day, v);
        if ((v = Prefs.GetInt(StoreKeys.CoinAccessoryUnlockPerDay, 0)) > 0) AccessoryCoinUnlockedPerDay(day, v);
        if ((v = Prefs.GetInt(StoreKeys.AllAccessoryUnlockPerDay, 0)) > 0) AccessoryAllUnlockedPerDay(day, v);
        skinsUnlockPerDay = coinClothUnlockPerDay = allClothUnlockPerDay = coinAccessoryUnlockPerDay = allAccessoryUnlockPerDay = 0;

        var counters = StoreKeys.DailyCounters;
        for (int i = 0; i < counters.Count; i++) Prefs.DeleteKey(counters[i]);
        Prefs.SetString(StoreKeys.AnalyticsSessionDate, DateText.Encode(Services.Clock.Now));
    }

    // ---- attribution callbacks: logged only ----
    public void onConversionDataSuccess(string conversionData)
    {
        Services.AttributionClient?.Log(nameof(onConversionDataSuccess), conversionData);
        Services.AttributionClient?.ParseCallback(conversionData);
    }

    public void onConversionDataFail(string error) => Services.AttributionClient?.Log(nameof(onConversionDataFail), error);

    public void onAppOpenAttribution(string attributionData)
    {
        Services.AttributionClient?.Log(nameof(onAppOpenAttribution), attributionData);
        Services.AttributionClient?.ParseCallback(attributionData);
    }

    public void onAppOpenAttributionFailure(string error) => Services.AttributionClient?.Log(nameof(onAppOpenAttributionFailure), error);
}
