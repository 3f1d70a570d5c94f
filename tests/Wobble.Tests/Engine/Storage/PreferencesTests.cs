/*
 * Holds the memory and SQLite preference stores to one shared contract, and reads the SQLite file
 * with a plain client to fix its layout. It also covers the static Prefs front, with its string
 * arrays and its store per thread, and the text form of dates in DateText. Prefs.Use sets the
 * store for the calling thread, so tests that go through Prefs call it first. Those that need a
 * disk work in a TempDir.
 */
using Microsoft.Data.Sqlite;
using Wobble.Engine.Storage;

namespace Wobble.Tests.Engine.Storage;

public class PreferencesTests
{
    /// <summary>
    /// Compares bits because == treats -0 and 0 as equal, which would hide a lost sign. NaN is
    /// matched separately, since it never equals itself under == and has many bit patterns.
    /// </summary>
    private static bool SameFloat(float expected, float actual) =>
        float.IsNaN(expected) ? float.IsNaN(actual) : BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(actual);

    /// <summary>
    /// One script of writes and the reads expected after them, run on the memory store, on the SQLite store,
    /// and on the SQLite store closed and opened again between the writes and the reads.
    /// </summary>
    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    [InlineData("sqlite reopened")]
    public void OperationsAndDefaults(string store)
    {
        using var dir = new TempDir();
        IPreferences prefs = store == "memory" ? new MemoryPreferences() : new SqlitePreferences(dir.Path);
        // Does nothing for the other two stores. It replaces the captured variable, so the later
        // reads and the final Dispose act on the new store.
        void Reopen()
        {
            if (store != "sqlite reopened") return;
            ((IDisposable)prefs).Dispose();
            prefs = new SqlitePreferences(dir.Path);
        }
        try
        {
            prefs.SetInt("Level", 3);
            prefs.SetInt("Min", int.MinValue);
            prefs.SetInt("Max", int.MaxValue);
            prefs.SetInt("Notification.Global", 0);
            prefs.SetFloat("Level.FailDuration", 0.1f);
            prefs.SetFloat("NegZero", -0f);
            prefs.SetFloat("Huge", float.MaxValue);
            prefs.SetFloat("Tiny", float.Epsilon);
            prefs.SetFloat("Inf", float.NegativeInfinity);
            prefs.SetFloat("NaN", float.NaN);
            prefs.SetString("Skin.Body", "héllo 皮肤\r\n\"quoted\" 'x'; DROP TABLE prefs;--");
            prefs.SetString("Empty", "");
            prefs.SetString("Retyped", "was text");
            // The last write decides the kind as well as the value: afterwards the key reads as 12
            // and its text read falls back to the default.
            prefs.SetInt("Retyped", 12);
            Reopen();

            // (key, has, int read with default -7, float read with default -7.5, text read with default "dflt")
            var table = new (string Key, bool Has, int Int, float Float, string Text)[]
            {
                ("Missing", false, -7, -7.5f, "dflt"),
                ("Level", true, 3, -7.5f, "dflt"),
                ("Min", true, int.MinValue, -7.5f, "dflt"),
                ("Max", true, int.MaxValue, -7.5f, "dflt"),
                ("Notification.Global", true, 0, -7.5f, "dflt"),
                ("Level.FailDuration", true, -7, 0.1f, "dflt"),
                ("NegZero", true, -7, -0f, "dflt"),
                ("Huge", true, -7, float.MaxValue, "dflt"),
                ("Tiny", true, -7, float.Epsilon, "dflt"),
                ("Inf", true, -7, float.NegativeInfinity, "dflt"),
                ("NaN", true, -7, float.NaN, "dflt"),
                ("Skin.Body", true, -7, -7.5f, "héllo 皮肤\r\n\"quoted\" 'x'; DROP TABLE prefs;--"),
                ("Empty", true, -7, -7.5f, ""),
                ("Retyped", true, 12, -7.5f, "dflt"),
            };
            // Each key is read through every getter, because a read of another kind must give the
            // default and not a conversion: GetFloat on Level gives -7.5, not 3.
            foreach (var row in table)
            {
                Assert.True(row.Has == prefs.HasKey(row.Key), $"HasKey({row.Key})");
                Assert.True(row.Int == prefs.GetInt(row.Key, -7), $"GetInt({row.Key}) = {prefs.GetInt(row.Key, -7)}");
                Assert.True(SameFloat(row.Float, prefs.GetFloat(row.Key, -7.5f)), $"GetFloat({row.Key}) = {prefs.GetFloat(row.Key, -7.5f)}");
                Assert.True(row.Text == prefs.GetString(row.Key, "dflt"), $"GetString({row.Key}) = {prefs.GetString(row.Key, "dflt")}");
            }
            Assert.Equal(0, prefs.GetInt("Missing"));
            Assert.Equal(0f, prefs.GetFloat("Missing"));
            Assert.Equal("", prefs.GetString("Missing"));
            // Skip(1) leaves out Missing, which was never written. Entries must come back in
            // ordinal key order, with Retyped listed once.
            Assert.Equal(table.Skip(1).Select(r => r.Key).Order(StringComparer.Ordinal), prefs.Entries().Select(e => e.Key));

            prefs.DeleteKey("Level");
            // Deleting a key that is not there must pass without an error.
            prefs.DeleteKey("Missing");
            // Opening again here shows that the deletion reached the file and not just memory.
            Reopen();
            Assert.False(prefs.HasKey("Level"));
            Assert.Equal(5, prefs.GetInt("Level", 5));
            Assert.True(prefs.HasKey("Max"));

            prefs.DeleteAll();
            Reopen();
            Assert.Empty(prefs.Entries());
            Assert.False(prefs.HasKey("Max"));
        }
        finally
        {
            (prefs as IDisposable)?.Dispose();
        }
    }

    [Fact]
    public void AnySqliteClientReadsPlainValues()
    {
        using var dir = new TempDir();
        using (var prefs = new SqlitePreferences(dir.Path))
        {
            prefs.SetInt("Coins", 250);
            prefs.SetFloat("Level.PlayDuration", 12.3f);
            prefs.SetString("Skin.Body", "hamster_01");
        }
        // The store is closed by now, so its writes must be in the file. Without pooling, closing
        // this connection also releases the file, which lets the temporary directory be removed.
        using var raw = new SqliteConnection($"Data Source={Path.Combine(dir.Path, "prefs.db")};Mode=ReadOnly;Pooling=False");
        raw.Open();
        using var cmd = raw.CreateCommand();
        // The kind column is the store's own label, while typeof shows how SQLite really holds the
        // value. The float must read 12.3: simply widening 12.3f to a double would give about
        // 12.30000019.
        cmd.CommandText = "SELECT key, kind, typeof(value), CAST(value AS TEXT) FROM prefs ORDER BY key";
        var rows = new List<string>();
        using (var r = cmd.ExecuteReader())
            while (r.Read()) rows.Add($"{r.GetString(0)}|{r.GetString(1)}|{r.GetString(2)}|{r.GetString(3)}");
        Assert.Equal(["Coins|int|integer|250", "Level.PlayDuration|float|real|12.3", "Skin.Body|text|text|hamster_01"], rows);
    }

    [Fact]
    public void StringArraysJoinWithLineFeeds()
    {
        Prefs.Use(new MemoryPreferences());
        const string key = "Skin.NewUnlocks";

        Assert.Empty(Prefs.GetStringArray(key));
        // Joined, an empty array would be the same text as an array of one empty string, so it is
        // refused and nothing is written.
        Assert.False(Prefs.SetStringArray(key, []));
        Assert.False(Prefs.HasKey(key));

        // appending to a missing key stores just the new id
        Assert.True(Prefs.SetStringArray(key, [.. Prefs.GetStringArray(key), "a"]));
        Assert.Equal("a", Prefs.GetString(key));
        Assert.True(Prefs.SetStringArray(key, ["a", "b"]));
        Assert.Equal("a\nb", Prefs.GetString(key));
        Assert.True(Prefs.SetStringArray(key, [.. Prefs.GetStringArray(key), "c"]));
        Assert.Equal("a\nb\nc", Prefs.GetString(key));
        Assert.Equal(["a", "b", "c"], Prefs.GetStringArray(key));

        // refused writes leave the stored array as it was
        Assert.False(Prefs.SetStringArray(key, []));
        Assert.False(Prefs.SetStringArray(key, null));
        // The line feed would turn one element into two on reading. One bad element refuses the
        // whole array, not just itself.
        Assert.False(Prefs.SetStringArray(key, ["x", "two\nlines"]));
        Assert.False(Prefs.SetStringArray(key, ["x", null!]));
        Assert.Equal("a\nb\nc", Prefs.GetString(key));

        // a carriage return is an ordinary character; an empty element survives
        Assert.True(Prefs.SetStringArray(key, ["", "x\r", ""]));
        // The stored text is "\nx\r\n"; splitting on line feeds alone gives back three elements,
        // with the carriage return kept.
        Assert.Equal(["", "x\r", ""], Prefs.GetStringArray(key));

        Prefs.SetInt("NotText", 1);
        Assert.Empty(Prefs.GetStringArray("NotText"));
    }

    [Fact]
    public void EachThreadHasItsOwnStore()
    {
        var mine = new MemoryPreferences();
        Prefs.Use(mine);
        Prefs.SetInt("Level", 4);
        // Both variables start at values the assertions reject, so a thread that never ran its
        // body cannot pass.
        int other = -1;
        bool otherHas = true;
        var t = new Thread(() =>
        {
            otherHas = Prefs.HasKey("Level");
            Prefs.SetInt("Level", 9);
            other = Prefs.GetInt("Level");
        });
        t.Start();
        t.Join();
        Assert.False(otherHas);
        Assert.Equal(9, other);
        Assert.Equal(4, mine.GetInt("Level"));
    }

    [Fact]
    public void DateTextRoundTripsAndRejectsGarbage()
    {
        // The extra 1234567 ticks are 0.1234567 s, so an encoding that rounds to seconds or
        // milliseconds fails the round trip.
        var local = new DateTime(2024, 3, 5, 14, 30, 15, DateTimeKind.Local).AddTicks(1234567);
        var localText = DateText.Encode(local);
        long binary = long.Parse(localText);
        Assert.True(binary < 0, localText);
        // the UTC ticks with the top bit set
        Assert.Equal(local.ToUniversalTime().Ticks, binary & ~(3L << 62));
        // Kind is asserted on its own because DateTime equality compares ticks and ignores it.
        Assert.Equal(DateTimeKind.Local, DateText.Decode(localText)!.Value.Kind);
        Assert.Equal(local, DateText.Decode(localText));

        var utc = new DateTime(1999, 12, 31, 23, 59, 59, DateTimeKind.Utc);
        var utcText = DateText.Encode(utc);
        // UTC is marked by bit 62, so the number stays positive and the ticks need no shift.
        Assert.Equal((utc.Ticks | (1L << 62)).ToString(), utcText);
        Assert.Equal(utc, DateText.Decode(utcText));
        Assert.Equal(DateTimeKind.Utc, DateText.Decode(utcText)!.Value.Kind);

        // The 20-digit text overflows a long, while the last one parses as a long but lies one
        // tick past what DateTime can hold. Both must give null, not an exception.
        foreach (var bad in new[] { null, "", "abc", "1.5", " 12", "99999999999999999999", (DateTime.MaxValue.Ticks + 1).ToString() })
            Assert.True(DateText.Decode(bad) is null, $"'{bad}' decoded");
    }
}
