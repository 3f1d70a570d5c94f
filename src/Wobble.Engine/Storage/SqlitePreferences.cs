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
/// <para>
/// The store carries an identity (<c>wobble_store</c>: an id made at creation and a count of writes that triggers
/// raise with every change, so every commit rewrites that page). A <c>-wal</c> file whose pages name another id
/// than the main file came from another store and is treated as damage.
/// </para>
/// <para>
/// <see cref="SaveLastGood"/> keeps a checked copy (<c>prefs.db.last-good</c>). A file that is not a database,
/// fails its integrity check, has another table shape or a foreign -wal is moved aside as
/// <c>prefs.db.corrupt-yyyyMMddTHHmmssZ</c> (with its -wal/-shm/-journal files) and the store is restored from the
/// last-good copy (or, for a foreign -wal, from the main file alone when that is newer); without either a fresh
/// store is used. What happened is logged and kept in <see cref="OpenReport"/>.
/// </para>
/// <para>
/// A store that cannot be written (read-only file or directory) is opened for reading: reads work, writes throw.
/// Any other trouble (locked past the busy timeout, disk full) throws <see cref="PreferencesException"/> and
/// leaves the file as it is.
/// </para>
/// </summary>
public sealed partial class SqlitePreferences : IPreferences, IDisposable
{
    public const string FileName = "prefs.db";
    /// <summary>Seconds an open or a write waits for another process's lock: long enough for a short transaction of a sqlite3 shell, short enough to say so at once.</summary>
    public const int DefaultBusyTimeoutSeconds = 2;

    private const string CreateTable =
        "CREATE TABLE prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL CHECK(kind IN ('int','float','text')), value)";

    private const string Upsert =
        "INSERT INTO prefs(key, kind, value) VALUES ($key, $kind, $value) " +
        "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";

    private readonly Lock gate = new();
    private readonly MemoryPreferences mirror = new();
    /// <summary>Null when the store is read-only: the mirror then holds everything there is.</summary>
    private readonly SqliteConnection? connection;
    private readonly Statement? upsert;
    private readonly Statement? delete;
    private readonly int busyTimeoutSeconds;
    private bool disposed;

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>The checked copy restored when the store is found damaged.</summary>
    public string LastGoodPath => FilePath + ".last-good";

    /// <summary>Where a damaged file found at open was moved; null when none was.</summary>
    public string? SetAsidePath { get; }

    /// <summary>Where the keys came from when the store was damaged at open; null when nothing was restored.</summary>
    public RestoredFrom? Restored { get; }

    /// <summary>The line logged about damage found at open (what was set aside and what restored); null when the store was sound.</summary>
    public string? OpenReport { get; }

    /// <summary>Why nothing can be written ("the data directory ... is read-only"); null when the store is writable.</summary>
    public string? ReadOnlyReason { get; }

    public bool IsReadOnly => ReadOnlyReason is not null;

    /// <param name="dataDirectory">Directory of <c>prefs.db</c>; created if missing.</param>
    /// <param name="busyTimeoutSeconds">How long an open or a write waits for another process's lock before failing, at least 1 (0 would wait forever).</param>
    /// <param name="clock">Stamps the name of a damaged file set aside; the machine's clock when none is given.</param>
    public SqlitePreferences(string dataDirectory, int busyTimeoutSeconds = DefaultBusyTimeoutSeconds, IClock? clock = null)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentOutOfRangeException.ThrowIfLessThan(busyTimeoutSeconds, 1);
        this.busyTimeoutSeconds = busyTimeoutSeconds;
        var dir = Path.GetFullPath(dataDirectory);
        FilePath = Path.Combine(dir, FileName);
        if (File.Exists(dir))
            throw new PreferencesException($"the data directory {dir} is a file; pass a directory as --data-dir");
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferencesException($"cannot create the data directory {dir}: {e.Message}; pass a writable --data-dir", e);
        }
        if (Directory.Exists(FilePath))
            throw new PreferencesException($"{FilePath} is a directory, not a preferences store; move it out of the way or pass another --data-dir");

        var opened = TryOpen(FilePath);
        if (opened.ReadOnly is { } why)
        {
            ReadOnlyReason = why;
            var read = OpenReadOnly();
            if (read.Damage is { } readDamage)
            {
                // nothing can be moved here: read the last-good copy instead, and leave every file as it is
                Restored = LoadFrom(Inspect(LastGoodPath, "the last-good copy"));
                OpenReport = Restored is { } r
                    ? $"preferences store {FilePath} is unreadable ({readDamage}) and cannot be repaired ({why}); reading {r.Keys} keys from {r.Describe()}"
                    : $"preferences store {FilePath} is unreadable ({readDamage}) and cannot be repaired ({why}); no last-good copy to read, starting from an empty store";
                Log.Error(OpenReport);
            }
            return;
        }
        if (opened.Damage is { } damage)
        {
            SetAsidePath = SetAside(FilePath, (clock ?? new SystemClock()).UtcNow);
            // the main file without its -wal first (sound when only the -wal was bad), then the last-good copy
            var candidates = new List<Candidate?>();
            if (File.Exists(SetAsidePath + "-wal"))
                candidates.Add(Inspect(SetAsidePath, opened.ForeignWal ? "the store's own file without the foreign -wal" : "the store's own file without its -wal"));
            candidates.Add(Inspect(LastGoodPath, "the last-good copy"));
            var best = Choose(candidates);
            if (best is not null) Restore(best);
            opened = TryOpen(FilePath);
            if (opened.Connection is null)
            {
                if (best is null)
                    throw new PreferencesException($"cannot create a fresh preferences store at {FilePath} ({opened.Damage ?? opened.ReadOnly}); check the disk and the data directory");
                // the copy looked sound and still would not open: start fresh rather than not at all
                File.Delete(FilePath);
                best = null;
                opened = TryOpen(FilePath);
                if (opened.Connection is null)
                    throw new PreferencesException($"cannot create a fresh preferences store at {FilePath} ({opened.Damage ?? opened.ReadOnly}); check the disk and the data directory");
            }
            if (best is not null) Restored = best.Restored(mirror.Entries().Count);
            OpenReport = Restored is { } r
                ? $"preferences store {FilePath} is unreadable ({damage}); moved it to {SetAsidePath} and restored {r.Keys} keys from {r.Describe()}"
                : $"preferences store {FilePath} is unreadable ({damage}); moved it to {SetAsidePath}; no sound copy to restore, started a fresh store";
            Log.Error(OpenReport);
        }
        connection = opened.Connection!;

        upsert = new Statement(connection, Upsert);
        delete = new Statement(connection, DeleteOne);
    }

    public bool HasKey(string key) { lock (gate) { Live(); return mirror.HasKey(key); } }
    public int GetInt(string key, int defaultValue = 0) { lock (gate) { Live(); return mirror.GetInt(key, defaultValue); } }
    public float GetFloat(string key, float defaultValue = 0f) { lock (gate) { Live(); return mirror.GetFloat(key, defaultValue); } }
    public string GetString(string key, string defaultValue = "") { lock (gate) { Live(); return mirror.GetString(key, defaultValue); } }
    public PreferenceEntry? Find(string key) { lock (gate) { Live(); return mirror.Find(key); } }
    public IReadOnlyList<PreferenceEntry> Entries() { lock (gate) { Live(); return mirror.Entries(); } }

    public void SetInt(string key, int value) => Write(PreferenceEntry.OfInt(Checked(key), value));

    public void SetFloat(string key, float value) => Write(PreferenceEntry.OfFloat(Checked(key), value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(PreferenceEntry.OfText(Checked(key), value));
    }

    public void DeleteKey(string key)
    {
        Checked(key);
        lock (gate)
        {
            Writable("delete", key);
            delete!.Text(1, key);
            Run(delete, "delete", key);
            mirror.DeleteKey(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            Writable("delete every key");
            using var all = connection!.CreateCommand();
            all.CommandText = "DELETE FROM prefs";
            Run(all, "delete every key");
            mirror.DeleteAll();
        }
    }

    /// <summary>
    /// Fails now, after the busy timeout, when another process holds the write lock, so a program that will write
    /// says so at start rather than at its first write. Nothing to check for a read-only store.
    /// </summary>
    public void EnsureWritable()
    {
        lock (gate)
        {
            Live();
            if (connection is null) return;
            using var begin = connection.CreateCommand();
            begin.CommandText = "BEGIN IMMEDIATE";
            Run(begin, "open for writing");
            using var rollback = connection.CreateCommand();
            rollback.CommandText = "ROLLBACK";
            rollback.ExecuteNonQuery();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            upsert?.Dispose();
            delete?.Dispose();
            // the last connection to close checkpoints the WAL into prefs.db and removes it
            connection?.Dispose();
        }
    }

    private void Write(PreferenceEntry entry)
    {
        lock (gate)
        {
            Writable("write", entry.Key);
            Bind(entry);
            Run(upsert!, "write", entry.Key);
            // the mirror changes only once the row is on disk, so a failed write leaves reads as they were
            mirror.Put(entry);
        }
    }

    private void Writable(string what)
    {
        Live();
        if (ReadOnlyReason is { } why)
            throw new PreferencesException($"cannot {what}: {why}; make the data directory and prefs.db writable, or pass another --data-dir");
    }

    private void Run(SqliteCommand command, string what)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            throw Failure(what == "open for writing" ? $"cannot open {FilePath} for writing" : $"cannot {what} in {FilePath}", e);
        }
    }

    private void Live() => ObjectDisposedException.ThrowIf(disposed, this);

    private static string Checked(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    // primary result codes of SQLite
    private const int SqliteCorrupt = 11, SqliteNotADb = 26;
    private const int SqliteBusy = 5, SqliteLocked = 6, SqliteReadOnly = 8, SqlitePerm = 3, SqliteCantOpen = 14, SqliteFull = 13, SqliteIoErr = 10;

    private static bool IsLock(int code) => code is SqliteBusy or SqliteLocked;
    private static bool IsNoWrite(int code) => code is SqliteReadOnly or SqlitePerm or SqliteCantOpen;

    /// <summary>One line: what failed, why, and what to do; a lock says so in plain words.</summary>
    private PreferencesException Failure(string what, SqliteException e)
    {
        int code = e.SqliteErrorCode & 0xFF;
        if (IsLock(code))
            return new PreferencesException($"{what}: store is locked by another process (another wobble, or a sqlite3 shell inside a transaction); close it and try again", e);
        var fix = code switch
        {
            SqliteReadOnly or SqlitePerm or SqliteCantOpen => "make the data directory and prefs.db writable, or pass another --data-dir",
            SqliteFull => "free some disk space and try again",
            SqliteIoErr => "check the disk the data directory is on",
            SqliteCorrupt or SqliteNotADb => "the file was damaged while open; restart so it is set aside",
            _ => "check the data directory",
        };
        return new PreferencesException($"{what}: {e.Message}; {fix}", e);
    }

    /// <summary>What opening a file for writing came to: a live connection (mirror filled), damage, or no way to write.</summary>
    private readonly record struct Opening(SqliteConnection? Connection, string? Damage, bool ForeignWal, string? ReadOnly);

    private string ConnectionString(string path, SqliteOpenMode mode, bool immutable = false) => new SqliteConnectionStringBuilder
    {
        // immutable: no locks, no -shm, and the -wal is not read (a read-only directory, or the main file alone)
        DataSource = immutable ? new Uri(path).AbsoluteUri + "?immutable=1" : path,
        Mode = mode,
        // a pooled connection stays open after Dispose: the file would stay locked and the WAL unmerged
        Pooling = false,
        DefaultTimeout = busyTimeoutSeconds,
    }.ToString();

    /// <summary>
    /// Opens and checks the file for writing; returns the connection with the mirror filled, or the damage found,
    /// or why it cannot be written. Throws <see cref="PreferencesException"/> for trouble that is neither (a lock),
    /// so a readable store is never set aside.
    /// </summary>
    private Opening TryOpen(string path)
    {
        bool fresh = !File.Exists(path) || new FileInfo(path).Length == 0;
        // a -wal with frames after its 32-byte header: it is applied at the first read, so check whose it is
        bool walHasPages = File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 32;
        var ownId = walHasPages && !fresh ? ReadIdentity(path) : null;

        SqliteConnection? owned = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        var conn = owned;
        try
        {
            conn.Open();
            // until the file is accepted, closing must not checkpoint: that would write a foreign or damaged -wal
            // into prefs.db and spoil the main file that is set aside with it (and may be restored from)
            CheckpointOnClose(conn, false);
            Execute(conn, $"PRAGMA busy_timeout = {busyTimeoutSeconds * 1000}");

            var problems = Column(conn, "PRAGMA integrity_check(5)");
            if (problems.Count != 1 || problems[0] != "ok")
                return Damaged(conn, "integrity check: " + string.Join("; ", problems));

            var objects = Column(conn, "SELECT name FROM sqlite_schema");
            bool empty = objects.Count == 0;
            if (!empty)
            {
                var shape = ShapeProblem(conn);
                if (shape is not null) return Damaged(conn, shape);
            }
            if (ownId is not null)
            {
                var seen = ReadIdentity(conn);
                if (seen?.Id != ownId.Value.Id)
                    return Damaged(conn, $"its -wal belongs to another store (it names {seen?.Id ?? "no store id"}, prefs.db is {ownId.Value.Id})", foreignWal: true);
            }

            // a read-only file opens read-only without a word: find out before writing
            if (SQLitePCL.raw.sqlite3_db_readonly(conn.Handle, "main") == 1)
            {
                conn.Dispose();
                return new Opening(null, null, false, ReadOnlyWhy());
            }

            // WAL: a commit is one append and one fsync of the -wal file (the rollback journal needs several
            // fsyncs per write), and `wobble prefs list` can read while the game writes. synchronous=FULL makes
            // each commit durable before it returns, not only consistent after a crash.
            Execute(conn, "PRAGMA journal_mode = WAL");
            Execute(conn, "PRAGMA synchronous = FULL");
            if (empty)
            {
                // the identity first, so it sits on page 2 of every store this code makes
                using var tx = conn.BeginTransaction();
                CreateIdentity(conn);
                Execute(conn, CreateTable);
                CreateTriggers(conn);
                Execute(conn, "PRAGMA user_version = 2");
                tx.Commit();
            }
            else
            {
                EnsureIdentity(conn);
                Load(conn);
            }
            CheckpointOnClose(conn, true);
            owned = null; // the store owns it now
            return new Opening(conn, null, false, null);
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADb)
        {
            return Damaged(conn, e.Message);
        }
        catch (SqliteException e) when (IsNoWrite(e.SqliteErrorCode & 0xFF))
        {
            return new Opening(null, null, false, ReadOnlyWhy());
        }
        catch (SqliteException e)
        {
            throw Failure($"cannot open the preferences store {path}", e);
        }
        finally
        {
            owned?.Dispose();
        }
    }

    private static void CheckpointOnClose(SqliteConnection conn, bool on) =>
        SQLitePCL.raw.sqlite3_db_config(conn.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, on ? 0 : 1, out _);

    private Opening Damaged(SqliteConnection conn, string why, bool foreignWal = false)
    {
        conn.Dispose();
        mirror.DeleteAll();
        return new Opening(null, why, foreignWal, null);
    }

    /// <summary>Names what cannot be written: the directory (no -wal or -shm can be made) or the file.</summary>
    private string ReadOnlyWhy()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        try
        {
            using (File.Create(Path.Combine(dir, $".wobble-write-test-{Environment.ProcessId}"), 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data directory {dir} is read-only";
        }
        return $"{FilePath} is read-only";
    }

    /// <summary>Fills the mirror from a store that cannot be written. Returns the damage found, if any.</summary>
    private (string? Damage, int Keys) OpenReadOnly()
    {
        if (!File.Exists(FilePath)) return (null, 0);
        // with -wal and -shm in place SQLite reads both; without them in a read-only directory it can read the
        // main file only as immutable (which is all there is after a clean exit)
        foreach (var immutable in new[] { false, true })
        {
            using var conn = new SqliteConnection(ConnectionString(FilePath, SqliteOpenMode.ReadOnly, immutable));
            try
            {
                conn.Open();
                Execute(conn, $"PRAGMA busy_timeout = {busyTimeoutSeconds * 1000}");
                var problems = Column(conn, "PRAGMA integrity_check(5)");
                if (problems.Count != 1 || problems[0] != "ok") return ("integrity check: " + string.Join("; ", problems), 0);
                if (Column(conn, "SELECT name FROM sqlite_schema").Count == 0) return (null, 0);
                if (ShapeProblem(conn) is { } shape) return (shape, 0);
                Load(conn);
                if (immutable && File.Exists(FilePath + "-wal"))
                    Log.Error($"preferences store {FilePath}: its -wal cannot be read in a read-only directory; changes since the last checkpoint are not shown");
                return (null, mirror.Entries().Count);
            }
            catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADb)
            {
                mirror.DeleteAll();
                return (e.Message, 0);
            }
            catch (SqliteException e) when (!immutable && IsNoWrite(e.SqliteErrorCode & 0xFF))
            {
                // try again as immutable
            }
            catch (SqliteException e)
            {
                throw Failure($"cannot read the preferences store {FilePath}", e);
            }
        }
        return (null, 0);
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
        foreach (var entry in ReadEntries(conn, FilePath)) mirror.Put(entry);
    }

    private static List<PreferenceEntry> ReadEntries(SqliteConnection conn, string where)
    {
        var entries = new List<PreferenceEntry>();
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
            if (entry is { } e) entries.Add(e);
            else Log.Error($"preferences store {where}: key '{key}' holds a {type} value for kind '{kind}'; it reads as missing until written again");
        }
        return entries;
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
}
