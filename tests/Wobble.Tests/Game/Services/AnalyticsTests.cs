/*
 * Tests the analytics service: its daily report, its per-level events, its stored counters and the
 * client that appends events to a file as JSON lines. The constructor puts an in-memory preference
 * store, a recording client and a settable clock in place before the component is made, then steps
 * one frame so that it starts. The report tests write a date and counts to the store, call
 * SendSessionAnalyticsValues, and compare the recorded events and the keys left behind. Prefs and
 * Analytics.Services are static state shared with the service, so the order of that setup matters,
 * and Dispose puts an empty service set back.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Services;
using Wobble.Engine.Storage;
using Wobble.Game.Services;

namespace Wobble.Tests.Game.Services;

public class AnalyticsTests : IDisposable
{
    /// <summary>
    /// Stands still until a test sets it, so a stamp the service writes equals
    /// DateText.Encode(clock.Now) exactly, however long the test takes.
    /// </summary>
    private sealed class FixedClock : IClock
    {
        public DateTime Now { get; set; } = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Local);
    }

    /// <summary>
    /// Keeps one entry per parameter, not per event, in the order they were sent; an event with two
    /// parameters would count as two.
    /// </summary>
    private sealed class Recorder : IAnalyticsClient
    {
        public readonly List<(string Name, string Key, string Value)> Events = new();
        public void Start(AnalyticsClientOptions options, string apiKey) { }
        public void LogEvent(string name, IReadOnlyDictionary<string, string> parameters)
        {
            foreach (var (k, v) in parameters) Events.Add((name, k, v));
        }
    }

    private readonly Runtime rt = new();
    private readonly FixedClock clock = new();
    private readonly Recorder client = new();
    private readonly Analytics analytics;

    public AnalyticsTests()
    {
        Prefs.Use(new MemoryPreferences());
        Analytics.Services = new Analytics.ServiceSet { AnalyticsClient = client, Clock = clock };
        analytics = new GameObject("Analytics").AddComponent<Analytics>();
        rt.Step(1 / 60f);
    }

    public void Dispose()
    {
        Analytics.Services = new Analytics.ServiceSet();
        rt.Dispose();
    }

    [Fact]
    public void FirstStartOnlyStoresTheDateAndTheReportRunsFiveSecondsAfterStart()
    {
        Assert.False(Prefs.HasKey("Analytic.SessionDate"));
        // Together with the constructor's frame of about 0.017 s this is still short of five
        // seconds; the next 0.2 s passes the mark.
        rt.Advance(4.9f);
        Assert.False(Prefs.HasKey("Analytic.SessionDate"));
        rt.Advance(0.2f);
        Assert.True(Prefs.HasKey("Analytic.SessionDate"));
        // With no earlier date there is no finished day to report, so the check neither raises the
        // day number nor sends anything.
        Assert.False(Prefs.HasKey("Day"));
        Assert.Empty(client.Events);
    }

    [Theory]
    [InlineData(23, false)]
    [InlineData(24, false)] // more than a day, not a day
    [InlineData(25, true)]
    public void ReportIsDueOnlyAfterMoreThanADay(int hoursAgo, bool due)
    {
        var stamp = DateText.Encode(clock.Now.AddHours(-hoursAgo));
        Prefs.SetString("Analytic.SessionDate", stamp);
        Prefs.SetInt("Day", 4);
        Prefs.SetInt("levelsPerDay", 3);
        analytics.SendSessionAnalyticsValues();
        if (due)
        {
            Assert.Equal(5, Prefs.GetInt("Day", 0));
            Assert.False(Prefs.HasKey("levelsPerDay"));
            Assert.Equal(DateText.Encode(clock.Now), Prefs.GetString("Analytic.SessionDate", ""));
            // The event carries the day number from before the report: the stored 4 goes into the
            // key, and only then does Day become 5.
            Assert.Contains(("Session", "Levels_Per_Day_4", "3"), client.Events);
        }
        else
        {
            Assert.Equal(4, Prefs.GetInt("Day", 0));
            // A check that comes too early leaves the old stamp alone. If it wrote a new one, a
            // player who starts the game every few hours would never reach a report.
            Assert.Equal(stamp, Prefs.GetString("Analytic.SessionDate", ""));
            Assert.Empty(client.Events);
        }
    }

    /// <summary>
    /// Day 3 lies inside both limits. Day 11 is past the ten days of the unlock counters but inside
    /// the thirty of the per-day level count, and day 31 is past both, so just Levels_Per_Any_Day
    /// is left.
    /// </summary>
    [Theory]
    [InlineData(11, new[] { "Session/Levels_Per_Any_Day/5", "Session/Levels_Per_Day_11/5" })]
    [InlineData(31, new[] { "Session/Levels_Per_Any_Day/5" })]
    [InlineData(3, new[] { "Session/Levels_Per_Any_Day/5", "Session/Levels_Per_Day_3/5", "Skins_Unlocked_per_Day/Day_3/2" })]
    public void ReportSendsOnlyTheDaysItCovers(int day, string[] expected)
    {
        // Two days back, so the report is due in each row and the day number alone decides what is
        // sent.
        Prefs.SetString("Analytic.SessionDate", DateText.Encode(clock.Now.AddDays(-2)));
        Prefs.SetInt("Day", day);
        Prefs.SetInt("skinsUnlockPerDay", 2);
        Prefs.SetInt("levelsPerDay", 5);
        analytics.SendSessionAnalyticsValues();
        Assert.Equal(expected, client.Events.Select(e => $"{e.Name}/{e.Key}/{e.Value}"));
        // The counter is cleared even on days 11 and 31, when its event was left out, so it can't
        // pile up over the following days.
        Assert.False(Prefs.HasKey("skinsUnlockPerDay"));
        Assert.Equal(day + 1, Prefs.GetInt("Day", 0));
    }

    [Fact]
    public void ConditionsOfSingleEvents()
    {
        // Seven calls give five events in call order: the second start of level 7 and the time of
        // 301 seconds send nothing.
        analytics.LevelStartUnique(7);
        analytics.LevelStartUnique(7);
        analytics.LevelCompleteTime(300);
        analytics.LevelCompleteTime(301);
        analytics.LevelCompleteTimeWithRestart("Level_02", 12);
        analytics.ButtonRWTabCloth(Analytics.RWButtonAction.clicked);
        analytics.ButtonSkinClicked(true);
        Assert.Equal(new[]
        {
            ("Level_Progression", "Level_Unique_Start", "7"),
            ("Level_Complete_Time", "Any_Levels", "300"),
            ("Level_Complete_Time_With_Restarts", "Level_02", "12"),
            ("RV_Tab_Cloth", "Clicked", "1"),
            ("Skins_Button", "Clicked_With_Notify", "1"),
        }, client.Events);
        // Level 7 doesn't continue a run of started levels from 0, so it is remembered by a flag
        // of its own rather than by the folded count.
        Assert.True(Prefs.HasKey("Analytics.UniqueLevel.7"));
    }

    /// <summary>
    /// The Below key holds a count n that stands for levels 0 to n - 1, all of them started. A
    /// level started out of order keeps its own flag until the run reaches it, so the store doesn't
    /// grow by one key per level.
    /// </summary>
    [Fact]
    public void UniqueStartFlagsFoldIntoOneCountAndEachLevelIsStillSentOnce()
    {
        // a store from before folding: one flag per level played, and one picked out of order
        for (int i = 0; i < 300; i++) Prefs.SetInt($"Analytics.UniqueLevel.{i}", 0);
        Prefs.SetInt("Analytics.UniqueLevel.302", 0);
        // Flags 0 to 299 have no gap and become the count 300. Flag 302 stays, because 300 and 301
        // are still missing before it.
        Analytics.FoldUniqueLevels();
        Assert.Equal(["Analytics.UniqueLevel.302", "Analytics.UniqueLevel.Below"], Prefs.Current.Entries().Select(e => e.Key));
        Assert.Equal(300, Prefs.GetInt("Analytics.UniqueLevel.Below"));

        // 0 and 299 are below the count. 300 is new, 302 has its flag, and 301 is new and closes
        // the gap, so the flag of 302 is folded in. The second 300 is known, 303 is new, and 7 is
        // below the count. That leaves 304 and no single flags.
        foreach (var lvl in new[] { 0, 299, 300, 302, 301, 300, 303, 7 }) analytics.LevelStartUnique(lvl);
        Assert.Equal(["300", "301", "303"], client.Events.Where(e => e.Key == "Level_Unique_Start").Select(e => e.Value));
        Assert.Equal(["Analytics.UniqueLevel.Below"], Prefs.Current.Entries().Select(e => e.Key));
        Assert.Equal(304, Prefs.GetInt("Analytics.UniqueLevel.Below"));
    }

    [Fact]
    public void A_later_run_on_the_same_day_adds_to_the_stored_counts()
    {
        Prefs.SetInt("levelsPerDay", 3);
        Prefs.SetInt("allClothUnlockPerDay", 2);
        // Dispose of the test class disposes this runtime once more at the end, so Runtime has to
        // accept a second call.
        rt.Dispose(); // the first run ends; the store stays
        using var second = new Runtime();
        var again = new GameObject("Analytics").AddComponent<Analytics>();
        second.Step(1 / 60f);
        // The new service must go on from the stored 3 and 2; starting from zero in memory would
        // overwrite them with 1.
        again.IncrementSessionLevels();
        again.IncrementAllClothUnlock();
        Assert.Equal(4, Prefs.GetInt("levelsPerDay", 0));
        Assert.Equal(3, Prefs.GetInt("allClothUnlockPerDay", 0));
    }

    [Fact]
    public void CountersWriteThroughAndDesktopClientAppendsJsonLines()
    {
        analytics.IncrementSessionLevels();
        analytics.IncrementSessionLevels();
        // Read straight after the calls, with no frame in between: each increment has to reach the
        // store at once, not at some later save.
        Assert.Equal(2, Prefs.GetInt("levelsPerDay", 0));

        var dir = Directory.CreateTempSubdirectory("wobble-analytics-");
        try
        {
            var path = Path.Combine(dir.FullName, "analytics.jsonl");
            // Scoped to the try block, so the client is disposed before the finally deletes the
            // directory it writes in.
            using var jsonl = new JsonLinesAnalyticsClient(path, clock);
            jsonl.LogEvent("Level_Progression", new Dictionary<string, string> { ["Level_Start"] = "0" });
            // The quotes inside the key have to be escaped in the file and come back unchanged
            // from Read.
            jsonl.LogEvent("Coins_per_Level", new Dictionary<string, string> { ["Tutorial \"1\""] = "3" });
            // The client is not disposed yet, so each event must have reached the file by the time
            // LogEvent returns.
            var lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            Assert.StartsWith("{\"time\":\"2026-03-01T12:00:00", lines[0]);
            var back = JsonLinesAnalyticsClient.Read(path);
            Assert.Equal("Coins_per_Level", back[1].Name);
            Assert.Equal("3", back[1].Parameters["Tutorial \"1\""]);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Level events and the first date check are held to zero bytes of managed allocation. Whatever
    /// is made just once, such as the text of the level number, is provoked before the first
    /// reading of the counter.
    /// </summary>
    [Fact]
    public void LevelEventsAndTheSessionsFirstCheckMakeNothingNewInPlay()
    {
        var dir = Directory.CreateTempSubdirectory("wobble-analytics-");
        try
        {
            var path = Path.Combine(dir.FullName, "analytics.jsonl");
            using var jsonl = new JsonLinesAnalyticsClient(path, clock);
            // Changing the set in place reaches the service although it started with the recording
            // client.
            Analytics.Services.AnalyticsClient = jsonl;
            rt.Advance(1f); // the runtime's own first frames
            // the store has room for the date (a store's table grows by itself at some new keys)
            Prefs.SetString("Analytic.SessionDate", "0");
            Prefs.DeleteKey("Analytic.SessionDate");
            // a level's start makes its number's text; its losses and its finish reuse it
            analytics.LevelStart(38);
            // One loss ahead of the measurement, so that anything made only by the first event of
            // this kind isn't counted.
            analytics.LevelFail(38);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 5; i++) analytics.LevelFail(38);
            analytics.LevelComplete(38);
            // the first check of the session, five seconds in, only stores the date
            Assert.False(Prefs.HasKey("Analytic.SessionDate"));
            // With the second advanced above this passes the five-second mark, so the date check
            // falls inside the measured span.
            rt.Advance(4.2f);
            Assert.True(Prefs.HasKey("Analytic.SessionDate"));
            // The counter covers the current thread, and the asserts between the two readings
            // count as well, so nothing that allocates may be added between them.
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

            Assert.Equal(clock.Now, DateText.Decode(Prefs.GetString("Analytic.SessionDate", "")));
            var back = JsonLinesAnalyticsClient.Read(path);
            // One start, six losses (one to warm up, five measured) and one finish; the date check
            // sends no event.
            Assert.Equal(8, back.Count);
            Assert.Equal(6, back.Count(e => e.Parameters.TryGetValue("Level_Fail", out var v) && v == "38"));
            Assert.StartsWith("{\"time\":\"2026-03-01T12:00:00.0000000", File.ReadAllLines(path)[0]);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// The second analytics key has the same 20 characters as the first but in lower case, so
    /// letter case alone separates the two rows for it; the second attribution key differs in
    /// length.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJ0123456789", "abcdefghijKLMNOPQRST12", "ABCDEFGHIJ0123456789", "abcdefghijKLMNOPQRST12")]
    [InlineData("abcdefghij0123456789", "short", "", "")]
    public void KeysAreSettingsOfTheStatedForm(string analyticsKey, string attributionKey, string expectedAnalytics, string expectedAttribution)
    {
        // Static, so the finally has to put it back, or the tests that run afterwards would run
        // with a quiet log.
        Log.Quiet = true;
        try
        {
            var env = new Dictionary<string, string> { ["WOBBLE_ANALYTICS_API_KEY"] = analyticsKey, ["WOBBLE_ATTRIBUTION_DEV_KEY"] = attributionKey };
            // The settings are read through this lookup, so the test doesn't touch the process's
            // real environment; a name that isn't in the dictionary gives null.
            var s = ServiceSettings.Load(null, k => env.GetValueOrDefault(k));
            Assert.Equal(expectedAnalytics, s.AnalyticsApiKey);
            Assert.Equal(expectedAttribution, s.AttributionDevKey);
        }
        finally
        {
            Log.Quiet = false;
        }
    }

    [Fact]
    public void After_a_new_days_report_every_counter_starts_again_from_one()
    {
        Prefs.SetString("Analytic.SessionDate", DateText.Encode(clock.Now.AddDays(-2)));
        Action[] increments =
        {
            analytics.IncrementSessionLevels, analytics.IncrementSessionSkins, analytics.IncrementCoinClothUnlock,
            analytics.IncrementCoinAccessoryUnlock, analytics.IncrementAllClothUnlock, analytics.IncrementAllAccessoryUnlock,
        };
        string[] keys = { "levelsPerDay", "skinsUnlockPerDay", "coinClothUnlockPerDay", "coinAccessoryUnlockPerDay", "allClothUnlockPerDay", "allAccessoryUnlockPerDay" };
        // Three of each, so a counter that kept its value in memory across the report would read 4
        // below instead of 1.
        foreach (var inc in increments) { inc(); inc(); inc(); }
        analytics.SendSessionAnalyticsValues();
        Assert.Contains(("Session", "Levels_Per_Any_Day", "3"), client.Events);

        // the new day's first level, skin and unlocks count once, not on top of yesterday's
        foreach (var inc in increments) inc();
        Assert.Equal(keys.Select(_ => 1), keys.Select(k => Prefs.GetInt(k, 0)));

        // Two days on makes the second report due as well. The first one raised the day number
        // from unset to 1, which is why the skins are reported under Day_1.
        clock.Now = clock.Now.AddDays(2);
        client.Events.Clear();
        analytics.SendSessionAnalyticsValues();
        Assert.Contains(("Session", "Levels_Per_Any_Day", "1"), client.Events);
        Assert.Contains(("Skins_Unlocked_per_Day", "Day_1", "1"), client.Events);
    }

    [Fact]
    public void A_report_covers_every_counter_for_ten_days_levels_for_thirty_and_skips_empty_counts()
    {
        // Fills the six counters anew each time, because a report deletes them; without this the
        // second report would have nothing to send. The recorded events are cleared as well, so
        // each comparison sees one report.
        void Report(int day)
        {
            client.Events.Clear();
            Prefs.SetString("Analytic.SessionDate", DateText.Encode(clock.Now.AddDays(-2)));
            Prefs.SetInt("Day", day);
            foreach (var key in new[] { "levelsPerDay", "skinsUnlockPerDay", "coinClothUnlockPerDay", "coinAccessoryUnlockPerDay", "allClothUnlockPerDay", "allAccessoryUnlockPerDay" })
                Prefs.SetInt(key, 2);
            analytics.SendSessionAnalyticsValues();
        }
        Report(10);
        Assert.Equal(new[]
        {
            "Session/Levels_Per_Any_Day/2", "Session/Levels_Per_Day_10/2", "Skins_Unlocked_per_Day/Day_10/2",
            "Coin_Clothes_Unlocked_per_Day/Day_10/2", "All_Clothes_Unlocked_per_Day/Day_10/2",
            "Coin_Accessories_Unlocked_per_Day/Day_10/2", "All_Accessories_Unlocked_per_Day/Day_10/2",
        }, client.Events.Select(e => $"{e.Name}/{e.Key}/{e.Value}"));
        // Both limits include their last day: day 10 still sends the full seven events and day 30
        // still sends its own level count.
        Report(30);
        Assert.Equal(new[] { "Session/Levels_Per_Any_Day/2", "Session/Levels_Per_Day_30/2" }, client.Events.Select(e => $"{e.Name}/{e.Key}/{e.Value}"));

        // a day with nothing done sends nothing at all
        client.Events.Clear();
        clock.Now = clock.Now.AddDays(2);
        analytics.SendSessionAnalyticsValues();
        Assert.Empty(client.Events);
        // Report(30) left the day number at 31, and the empty report still counts as a day, so it
        // ends at 32.
        Assert.Equal(32, Prefs.GetInt("Day", 0));
    }

    [Theory]
    [InlineData(300, true)]
    [InlineData(301, false)] // longer than five minutes: left out of every timing
    public void Level_times_are_reported_up_to_five_minutes(int seconds, bool sent)
    {
        analytics.LevelCompleteTime(seconds);
        analytics.LevelCompleteTime("Level_03", seconds);
        analytics.LevelCompleteTimeWithRestart(seconds);
        analytics.LevelCompleteTimeWithRestart("Level_03", seconds);
        // Each of the four calls sends one event with one parameter, or nothing, so the recorder's
        // count is either 4 or 0.
        Assert.Equal(sent ? 4 : 0, client.Events.Count);
    }

    [Fact]
    public void An_unreadable_report_date_counts_as_long_ago_and_is_renewed()
    {
        Prefs.SetString("Analytic.SessionDate", "not a date");
        Prefs.SetInt("levelsPerDay", 1);
        // Text that can't be decoded is treated as a date more than a day back. The report runs at
        // once and writes a proper stamp, so the bad text can't hold up reports for good.
        analytics.SendSessionAnalyticsValues();
        Assert.Contains(("Session", "Levels_Per_Any_Day", "1"), client.Events);
        Assert.Equal(DateText.Encode(clock.Now), Prefs.GetString("Analytic.SessionDate", ""));
    }

    [Fact]
    public void A_second_copy_of_the_service_goes_and_the_first_keeps_counting()
    {
        analytics.IncrementSessionLevels();
        var copy = new GameObject("Analytics").AddComponent<Analytics>();
        rt.Step(1 / 60f);
        Assert.False(copy.IsAlive);
        Assert.Same(analytics, Analytics.instance);
        Analytics.instance!.IncrementSessionLevels();
        // The copy neither took over the static instance nor reset the stored count, so the second
        // increment gives 2.
        Assert.Equal(2, Prefs.GetInt("levelsPerDay", 0));
    }
}
