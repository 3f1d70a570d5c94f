/*
 * Checks promises of the preference stores that callers depend on: refusing use after closing,
 * refusing bad arguments without side effects, coping with other SQLite clients, and never losing
 * a file that is set aside. The database tests work on a prefs file in a TempDir and use Raw and
 * Exec to act as a second program, either alongside an open store or between two openings. The
 * last tests need no file: they check how kinds, values and dates turn into text and back.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Wobble.Engine.Storage;

namespace Wobble.Tests.Engine.Storage;

/// <summary>What callers of the store rely on beyond plain reads and writes: closing, bad arguments, other clients, damaged files.</summary>
public class StoreContractTests
{
    /// <summary>
    /// Unpooled, so that leaving the using scope frees the file for the store that opens next.
    /// </summary>
    private static SqliteConnection Raw(string path)
    {
        var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        return c;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void A_closed_store_refuses_every_read_and_write_and_closing_twice_is_harmless()
    {
        using var dir = new TempDir();
        var prefs = new SqlitePreferences(dir.Path);
        prefs.SetInt("Coins", 3);
        prefs.Dispose();
        prefs.Dispose();
        // Covers writes as well as reads, because a write that was silently dropped after closing
        // would lose data without a sign.
        Action[] uses =
        {
            () => prefs.HasKey("Coins"), () => prefs.GetInt("Coins"), () => prefs.GetFloat("Coins"), () => prefs.GetString("Coins"),
            () => prefs.Find("Coins"), () => prefs.Entries(), () => prefs.SetInt("Coins", 4), () => prefs.SetFloat("F", 1f),
            () => prefs.SetString("S", "s"), () => prefs.DeleteKey("Coins"), () => prefs.DeleteAll(),
        };
        foreach (var use in uses) Assert.Throws<ObjectDisposedException>(use);
        using var reopened = new SqlitePreferences(dir.Path);
        // Still 3, so the refused SetInt of 4 and both deletes left no trace.
        Assert.Equal(3, reopened.GetInt("Coins"));
    }

    [Fact]
    public void Bad_arguments_are_refused_before_anything_is_written()
    {
        using var dir = new TempDir();
        Assert.Throws<ArgumentNullException>(() => new SqlitePreferences(null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SqlitePreferences(dir.Path, busyTimeoutSeconds: 0));
        // Both failed constructors must have thrown before creating a database file.
        Assert.False(File.Exists(dir.File(SqlitePreferences.FileName)));
        using var prefs = new SqlitePreferences(dir.File("nested/deeper")); // a missing directory is made
        Assert.Throws<ArgumentNullException>(() => prefs.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => prefs.SetString("S", null!));
        Assert.Throws<ArgumentNullException>(() => prefs.DeleteKey(null!));
        // None of the three refused calls above left a row, not even the one with a good key and a
        // null value.
        Assert.Empty(prefs.Entries());
        // The in-memory store has to refuse the same arguments, or code tested against it could
        // fail on the real one.
        var memory = new MemoryPreferences();
        Assert.Throws<ArgumentNullException>(() => memory.SetString("S", null!));
        Assert.Throws<ArgumentNullException>(() => memory.DeleteKey(null!));
        Assert.Throws<ArgumentNullException>(() => Prefs.Use(null!));
        Assert.Throws<ArgumentNullException>(() => Prefs.SetStringArray(null!, Array.Empty<string>()));
    }

    [Fact]
    public void A_reader_such_as_prefs_list_does_not_hold_up_the_games_writes()
    {
        using var dir = new TempDir();
        using var prefs = new SqlitePreferences(dir.Path, busyTimeoutSeconds: 1);
        prefs.SetInt("Coins", 1);
        using var reader = Raw(dir.File(SqlitePreferences.FileName));
        // A plain BEGIN takes no lock yet; the SELECT below starts the read, which then stays open
        // until COMMIT.
        Exec(reader, "BEGIN");
        using (var cmd = reader.CreateCommand())
        {
            cmd.CommandText = "SELECT value FROM prefs WHERE key = 'Coins'";
            // SQLite integers come back as long, hence 1L.
            Assert.Equal(1L, cmd.ExecuteScalar());
        }
        prefs.SetInt("Coins", 2); // the reader's open read must not make this wait and fail
        Exec(reader, "COMMIT");
        Assert.Equal(2, prefs.GetInt("Coins"));
    }

    [Fact]
    public void A_write_blocked_by_another_program_names_the_lock_and_the_key()
    {
        using var dir = new TempDir();
        // One second keeps the refused write short.
        using var prefs = new SqlitePreferences(dir.Path, busyTimeoutSeconds: 1);
        prefs.SetInt("Coins", 1);
        using var writer = Raw(dir.File(SqlitePreferences.FileName));
        // Takes the single write lock at once and holds it, so the store's write runs out its full
        // wait.
        Exec(writer, "BEGIN IMMEDIATE");
        var e = Assert.Throws<PreferencesException>(() => prefs.SetInt("Coins", 2)); // after the one second it waits
        Assert.Contains("write 'Coins'", e.Message, StringComparison.Ordinal);
        Assert.Contains("locked by another process", e.Message, StringComparison.Ordinal);
        Exec(writer, "ROLLBACK");
    }

    /// <summary>
    /// Each row departs from the expected layout in one way: no primary key, an integer key, a kind
    /// that may be null, a kind of the wrong type, or one column too many.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE prefs (key TEXT, kind TEXT NOT NULL, value)")]                 // no key: every write would fail
    [InlineData("CREATE TABLE prefs (key INTEGER PRIMARY KEY, kind TEXT NOT NULL, value)")]
    [InlineData("CREATE TABLE prefs (key TEXT PRIMARY KEY, kind TEXT, value)")]
    [InlineData("CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER NOT NULL, value)")]
    [InlineData("CREATE TABLE prefs (key TEXT PRIMARY KEY, kind TEXT NOT NULL, value, extra)")]
    public void A_prefs_table_of_another_shape_is_set_aside_and_the_game_can_save(string create)
    {
        using var dir = new TempDir();
        using (var c = Raw(dir.File(SqlitePreferences.FileName))) Exec(c, create);
        using var prefs = new SqlitePreferences(dir.Path);
        Assert.NotNull(prefs.SetAsidePath);
        prefs.SetInt("Coins", 5);
        Assert.Equal(5, prefs.GetInt("Coins"));
    }

    /// <summary>
    /// The name of a set-aside file is made from the time in whole seconds, so two in one second
    /// would clash. The test occupies the names the second opening could pick and expects it to
    /// move on to a free one.
    /// </summary>
    [Fact]
    public void Damaged_files_set_aside_in_the_same_second_never_overwrite_one_another()
    {
        using var dir = new TempDir();
        var path = dir.File(SqlitePreferences.FileName);
        File.WriteAllText(path, "first garbage");
        string first;
        using (var prefs = new SqlitePreferences(dir.Path)) first = prefs.SetAsidePath!;
        // this second's name is taken now; take the next second's too, and leave a companion alone
        // under each "-2" name, as if its main file had been moved away by hand
        var stamp = DateTime.ParseExact(first[(first.LastIndexOf("corrupt-", StringComparison.Ordinal) + 8)..], "yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var next = $"{path}.corrupt-{stamp.AddSeconds(1).ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
        File.WriteAllText(next, "another");
        // A -wal alone must make the "-2" name count as taken, or SQLite would later pair it with
        // a database it does not belong to.
        File.WriteAllText(first + "-2-wal", "a companion alone");
        File.WriteAllText(next + "-2-wal", "a companion alone");

        File.WriteAllText(path, "second garbage");
        // The prepared names cover the first stamp's second and the one after, so this opening has
        // to come within that time.
        using var again = new SqlitePreferences(dir.Path);
        var aside = again.SetAsidePath!;
        // The plain name is a file, "-2" has a companion, so "-3" is the first free name in either
        // second.
        Assert.EndsWith("-3", aside, StringComparison.Ordinal);
        Assert.Equal("second garbage", File.ReadAllText(aside));
        Assert.Equal("first garbage", File.ReadAllText(first));
        Assert.Equal("another", File.ReadAllText(next));
    }

    [Fact]
    public void An_int_edited_past_32_bits_by_hand_reads_as_missing_not_cut_down()
    {
        using var dir = new TempDir();
        using (var prefs = new SqlitePreferences(dir.Path)) prefs.SetInt("Coins", 1);
        using (var c = Raw(dir.File(SqlitePreferences.FileName)))
        {
            // The number is 2 to the 40th, whose low 32 bits are all zero: cutting it down would
            // give 0, while a missing value gives the default of -7.
            Exec(c, "UPDATE prefs SET value = 1099511627776 WHERE key = 'Coins'");
            Exec(c, "INSERT INTO prefs VALUES ('Low', 'int', -1099511627776)");
        }
        // Quiet is shared by the whole process, so finally sets it back even when an assertion
        // fails.
        Wobble.Engine.Core.Log.Quiet = true;
        try
        {
            using var reopened = new SqlitePreferences(dir.Path);
            Assert.Equal(-7, reopened.GetInt("Coins", -7));
            Assert.Equal(-7, reopened.GetInt("Low", -7));
        }
        finally { Wobble.Engine.Core.Log.Quiet = false; }
    }

    /// <summary>
    /// The names are part of the file format and of the command line, so changing one would make
    /// stored rows unreadable. Matching is exact in case: "INT" gives null.
    /// </summary>
    [Theory]
    [InlineData(PreferenceKind.Int, "int")]
    [InlineData(PreferenceKind.Float, "float")]
    [InlineData(PreferenceKind.Text, "text")]
    public void Kind_names_of_the_command_line_and_the_file_read_back(PreferenceKind kind, string name)
    {
        Assert.Equal(name, PreferenceEntry.KindName(kind));
        Assert.Equal(kind, PreferenceEntry.ParseKind(name));
        Assert.Null(PreferenceEntry.ParseKind(name.ToUpperInvariant()));
    }

    [Fact]
    public void Values_print_in_a_form_that_reads_back_exactly()
    {
        Assert.Equal("0.1", PreferenceEntry.OfFloat("F", 0.1f).ValueText);
        float third = 1f / 3f;
        // Parsed with the invariant culture, because a machine with a decimal comma would misread
        // the point.
        Assert.Equal(third, float.Parse(PreferenceEntry.OfFloat("F", third).ValueText, CultureInfo.InvariantCulture));
        Assert.Equal("-12", PreferenceEntry.OfInt("I", -12).ValueText);
        Assert.Equal("a\tb", PreferenceEntry.OfText("T", "a\tb").ValueText);
        // A text entry holding null prints as empty instead of throwing.
        Assert.Equal("", new PreferenceEntry("T", PreferenceKind.Text, 0, 0f, null).ValueText);
    }

    /// <summary>
    /// The cases are a number that fits a long but is too large for a date, digits followed by
    /// letters, and an empty text. Each must give null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("9223372036854775807")] // ticks past the year 9999
    [InlineData("12abc")]
    [InlineData("")]
    public void A_date_text_that_is_no_date_decodes_as_none(string text) => Assert.Null(DateText.Decode(text));
}
