using System.Globalization;
using Microsoft.Data.Sqlite;
using Wobble.Engine.Core;
using Wobble.Engine.Services;

namespace Wobble.Engine.Storage;

/// <summary>
/// The store on disk: <c>prefs.db</c> in the data directory, one table
/// <c>prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL CHECK(kind IN ('int','float','text')), value)</c> holding ints
/// as INTEGER, floats as REAL and text as TEXT, so any SQLite client reads it. A write is on disk when it returns.
/// Reads come from an in-memory mirror filled at open: one process owns the store while it runs, and changes made
/// by another process meanwhile are seen at the next open (the game's own writes still only touch their keys).
/// A file that is not a database, fails its integrity check or has another table shape is moved aside as
/// <c>prefs.db.corrupt-yyyyMMddTHHmmssZ</c> (with its -wal/-shm/-journal files), logged, and a fresh store is used.
/// Any other trouble (locked past the busy timeout, read-only, disk full) throws <see cref="PreferencesException"/>
/// and leaves the file as it is.
/// </summary>
public sealed class SqlitePreferences : IPreferences, IDisposable
{
    public const string FileName = "prefs.db";

    private const string CreateTable =
        "CREATE TABLE prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL CHECK(kind IN ('int','float','text')), value)";

    private const string Upsert =
        "INSERT INTO prefs(key, kind, value) VALUES ($key, $kind, $value) " +
        "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";

    private readonly Lock gate = new();
    private readonly MemoryPreferences mirror = new();
    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteParameter upsertKey, upsertKind, upsertValue;
    private readonly SqliteCommand delete;
    private readonly SqliteParameter deleteKey;
    private bool disposed;

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>Where a damaged file found at open was moved; null when none was.</summary>
    public string? SetAsidePath { get; }

    /// <param name="dataDirectory">Directory of <c>prefs.db</c>; created if missing.</param>
    /// <param name="busyTimeoutSeconds">How long an open or a write waits for another process's lock before failing, at least 1 (0 would wait forever).</param>
    /// <param name="clock">Stamps the name of a damaged file set aside; the machine's clock when none is given.</param>
    public SqlitePreferences(string dataDirectory, int busyTimeoutSeconds = 10, IClock? clock = null)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentOutOfRangeException.ThrowIfLessThan(busyTimeoutSeconds, 1);
        var dir = Path.GetFullPath(dataDirectory);
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferencesException($"cannot create the data directory {dir}: {e.Message}; pass a writable --data-dir", e);
        }
        FilePath = Path.Combine(dir, FileName);

        SqliteConnection? opened;
        string? damage;
        (opened, damage) = TryOpen(FilePath, busyTimeoutSeconds);
        if (opened is null)
        {
            SetAsidePath = SetAside(FilePath, (clock ?? new SystemClock()).UtcNow);
            Log.Error($"preferences store {FilePath} is unreadable ({damage}); moved it to {SetAsidePath} and started a fresh store");
            mirror.DeleteAll();
            (opened, damage) = TryOpen(FilePath, busyTimeoutSeconds);
            if (opened is null)
                throw new PreferencesException($"cannot create a fresh preferences store at {FilePath} ({damage}); check the disk and the data directory");
        }
        connection = opened;

        upsert = connection.CreateCommand();
        upsert.CommandText = Upsert;
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertKind = upsert.Parameters.Add("$kind", SqliteType.Text);
        upsertValue = upsert.Parameters.Add("$value", SqliteType.Blob);
        upsert.Prepare();

        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        delete.Prepare();
    }

    public bool HasKey(string key) { lock (gate) { Live(); return mirror.HasKey(key); } }
    public int GetInt(string key, int defaultValue = 0) { lock (gate) { Live(); return mirror.GetInt(key, defaultValue); } }
    public float GetFloat(string key, float defaultValue = 0f) { lock (gate) { Live(); return mirror.GetFloat(key, defaultValue); } }
    public string GetString(string key, string defaultValue = "") { lock (gate) { Live(); return mirror.GetString(key, defaultValue); } }
    public PreferenceEntry? Find(string key) { lock (gate) { Live(); return mirror.Find(key); } }
    public IReadOnlyList<PreferenceEntry> Entries() { lock (gate) { Live(); return mirror.Entries(); } }

    public void SetInt(string key, int value) => Write(PreferenceEntry.OfInt(Checked(key), value), (long)value);

    public void SetFloat(string key, float value) => Write(PreferenceEntry.OfFloat(Checked(key), value), Readable(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(PreferenceEntry.OfText(Checked(key), value), value);
    }

    public void DeleteKey(string key)
    {
        Checked(key);
        lock (gate)
        {
            Live();
            deleteKey.Value = key;
            Run(delete, $"delete '{key}'");
            mirror.DeleteKey(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            Live();
            using var all = connection.CreateCommand();
            all.CommandText = "DELETE FROM prefs";
            Run(all, "delete every key");
            mirror.DeleteAll();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            upsert.Dispose();
            delete.Dispose();
            // the last connection to close checkpoints the WAL into prefs.db and removes it
            connection.Dispose();
        }
    }

    private void Write(PreferenceEntry entry, object dbValue)
    {
        lock (gate)
        {
            Live();
            upsertKey.Value = entry.Key;
            upsertKind.Value = PreferenceEntry.KindName(entry.Kind);
            upsertValue.Value = dbValue;
            upsertValue.SqliteType = entry.Kind switch
            {
                PreferenceKind.Int => SqliteType.Integer,
                PreferenceKind.Float => SqliteType.Real,
                _ => SqliteType.Text,
            };
            Run(upsert, $"write '{entry.Key}'");
            // the mirror changes only once the row is on disk, so a failed write leaves reads as they were
            mirror.Put(entry);
        }
    }

    private void Run(SqliteCommand command, string what)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            throw new PreferencesException($"cannot {what} in {FilePath}: {e.Message}; {Fix(e.SqliteErrorCode & 0xFF)}", e);
        }
    }

    private void Live() => ObjectDisposedException.ThrowIf(disposed, this);

    private static string Checked(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    /// <summary>
    /// The REAL written for a float: the double of its shortest decimal form (0.1f shows as 0.1 in any client,
    /// not 0.100000001490116), unless that would not read back as the same float.
    /// </summary>
    private static object Readable(float value)
    {
        // SQLite has no NaN (and the driver refuses one): a NaN float is kept as NULL
        if (float.IsNaN(value)) return DBNull.Value;
        if (float.IsInfinity(value)) return (double)value;
        var d = double.Parse(value.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        return (float)d == value ? d : (double)value;
    }

    // primary result codes of SQLite
    private const int SqliteCorrupt = 11, SqliteNotADb = 26;
    private const int SqliteBusy = 5, SqliteLocked = 6, SqliteReadOnly = 8, SqlitePerm = 3, SqliteCantOpen = 14, SqliteFull = 13, SqliteIoErr = 10;

    private static string Fix(int code) => code switch
    {
        SqliteBusy or SqliteLocked => "another program holds the store locked; close it (another wobble?) and try again",
        SqliteReadOnly or SqlitePerm or SqliteCantOpen => "make the data directory and prefs.db writable, or pass another --data-dir",
        SqliteFull => "free some disk space and try again",
        SqliteIoErr => "check the disk the data directory is on",
        SqliteCorrupt or SqliteNotADb => "the file was damaged while open; restart so it is set aside",
        _ => "check the data directory",
    };

    /// <summary>
    /// Opens and checks the file; returns the connection with the mirror filled, or null and the damage found.
    /// Throws <see cref="PreferencesException"/> for trouble that is not damage, so a readable store is never set aside.
    /// </summary>
    private (SqliteConnection?, string?) TryOpen(string path, int busyTimeoutSeconds)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // a pooled connection stays open after Dispose: the file would stay locked and the WAL unmerged
            Pooling = false,
            DefaultTimeout = busyTimeoutSeconds,
        }.ToString();
        var conn = new SqliteConnection(cs);
        try
        {
            conn.Open();
            Execute(conn, $"PRAGMA busy_timeout = {busyTimeoutSeconds * 1000}");

            var problems = Column(conn, "PRAGMA integrity_check(5)");
            if (problems.Count != 1 || problems[0] != "ok")
                return Damaged(conn, "integrity check: " + string.Join("; ", problems));

            var objects = Column(conn, "SELECT name FROM sqlite_schema");
            bool fresh = objects.Count == 0;
            if (!fresh)
            {
                var shape = ShapeProblem(conn);
                if (shape is not null) return Damaged(conn, shape);
            }

            // WAL: a commit is one append and one fsync of the -wal file (the rollback journal needs several
            // fsyncs per write), and `wobble prefs list` can read while the game writes. synchronous=FULL makes
            // each commit durable before it returns, not only consistent after a crash.
            Execute(conn, "PRAGMA journal_mode = WAL");
            Execute(conn, "PRAGMA synchronous = FULL");
            if (fresh)
            {
                Execute(conn, CreateTable);
                Execute(conn, "PRAGMA user_version = 1");
            }
            else Load(conn);
            return (conn, null);
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADb)
        {
            return Damaged(conn, e.Message);
        }
        catch (SqliteException e)
        {
            conn.Dispose();
            throw new PreferencesException($"cannot open the preferences store {path}: {e.Message}; {Fix(e.SqliteErrorCode & 0xFF)}", e);
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    private (SqliteConnection?, string?) Damaged(SqliteConnection conn, string why)
    {
        conn.Dispose();
        mirror.DeleteAll();
        return (null, why);
    }

    /// <summary>Null when the prefs table has the columns this store writes; else what is wrong.</summary>
    private static string? ShapeProblem(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT name, type, \"notnull\", pk FROM pragma_table_info('prefs') ORDER BY cid";
        var columns = new List<(string Name, string Type, bool NotNull, bool Key)>();
        using (var r = cmd.ExecuteReader())
            while (r.Read()) columns.Add((r.GetString(0), r.GetString(1), r.GetInt64(2) != 0, r.GetInt64(3) != 0));
        if (columns.Count == 0) return "no prefs table";
        bool ok = columns.Count == 3
            && columns[0] is { Name: "key", Key: true } && columns[0].Type.Equals("TEXT", StringComparison.OrdinalIgnoreCase)
            && columns[1] is { Name: "kind", NotNull: true } && columns[1].Type.Equals("TEXT", StringComparison.OrdinalIgnoreCase)
            && columns[2] is { Name: "value", Key: false };
        return ok ? null : "prefs table has columns " + string.Join(", ", columns.Select(c => $"{c.Name} {c.Type}"));
    }

    /// <summary>Fills the mirror. A row whose value does not fit its kind (edited by hand) is logged and read as missing; it stays in the file.</summary>
    private void Load(SqliteConnection conn)
    {
        mirror.DeleteAll();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value, typeof(value) FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0)) continue;
            var key = r.GetString(0);
            var kind = r.GetString(1);
            var type = r.GetString(3);
            PreferenceEntry? entry = (kind, type) switch
            {
                ("int", "integer") when r.GetInt64(2) is >= int.MinValue and <= int.MaxValue => PreferenceEntry.OfInt(key, (int)r.GetInt64(2)),
                ("float", "real") => PreferenceEntry.OfFloat(key, (float)r.GetDouble(2)),
                ("float", "integer") => PreferenceEntry.OfFloat(key, r.GetInt64(2)),
                ("float", "null") => PreferenceEntry.OfFloat(key, float.NaN),
                ("text", "text") => PreferenceEntry.OfText(key, r.GetString(2)),
                _ => null,
            };
            if (entry is { } e) mirror.Put(e);
            else Log.Error($"preferences store {FilePath}: key '{key}' holds a {type} value for kind '{kind}'; it reads as missing until written again");
        }
    }

    private static void Execute(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static List<string> Column(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        var values = new List<string>();
        using var r = cmd.ExecuteReader();
        while (r.Read()) values.Add(r.IsDBNull(0) ? "" : r.GetValue(0).ToString() ?? "");
        return values;
    }

    /// <summary>Moves the damaged file and its companions to prefs.db.corrupt-&lt;UTC time&gt;; never deletes anything.</summary>
    private static string SetAside(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string[] companions = ["-wal", "-shm", "-journal"];
        var aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || companions.Any(c => File.Exists(aside + c)); n++)
            aside = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            if (File.Exists(path)) File.Move(path, aside);
            foreach (var c in companions)
                if (File.Exists(path + c)) File.Move(path + c, aside + c);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferencesException($"the preferences store {path} is damaged and cannot be moved aside ({e.Message}); move it away by hand", e);
        }
        return aside;
    }
}
