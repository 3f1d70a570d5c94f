using System.Globalization;
using Microsoft.Data.Sqlite;
using Wobble.Engine.Core;

namespace Wobble.Engine.Storage;

// The store's identity, its last-good copy, and what happens to a damaged file.
public sealed partial class SqlitePreferences
{
    private const string IdentityTable = "wobble_store";
    private static readonly string[] Triggers = ["insert", "update", "delete"];

    /// <summary>The id made when the store was created, and how many row changes it has seen since.</summary>
    private readonly record struct StoreIdentity(string Id, long Writes);

    /// <summary>A file that could stand in for a damaged store, as found by <see cref="Inspect"/>.</summary>
    private sealed record Candidate(string Path, string What, StoreIdentity? Identity, int Keys, DateTime SavedUtc)
    {
        public RestoredFrom Restored(int keys) => new(Path, What, SavedUtc, keys);
    }

    /// <summary>
    /// Writes a checked copy of the store as it is now to <see cref="LastGoodPath"/> (SQLite's online backup into
    /// a temporary file, flushed, then renamed over the old copy, so a crash leaves the old copy or the new one).
    /// Never throws: a copy that cannot be made is logged and the previous one kept. False when none was written.
    /// </summary>
    public bool SaveLastGood()
    {
        lock (gate)
        {
            if (disposed || connection is null) return false;
            var temp = LastGoodPath + ".tmp";
            try
            {
                File.Delete(temp);
                using (var copy = new SqliteConnection(ConnectionString(temp, SqliteOpenMode.ReadWriteCreate)))
                {
                    copy.Open();
                    connection.BackupDatabase(copy);
                    // the copy stands alone: no -wal beside it, so it can be read, copied or restored as one file
                    Execute(copy, "PRAGMA journal_mode = DELETE");
                    var check = Column(copy, "PRAGMA quick_check(1)");
                    if (check is not ["ok"])
                    {
                        Log.Error($"preferences store {FilePath} fails its check ({string.Join("; ", check)}); kept the previous last-good copy");
                        copy.Dispose();
                        File.Delete(temp);
                        return false;
                    }
                }
                using (var f = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite)) f.Flush(flushToDisk: true);
                File.Move(temp, LastGoodPath, overwrite: true);
                return true;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"cannot write the last-good copy {LastGoodPath} ({e.Message}); kept the previous one");
                try { File.Delete(temp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
                return false;
            }
        }
    }

    private static void CreateIdentity(SqliteConnection conn)
    {
        Execute(conn, $"CREATE TABLE {IdentityTable}(id TEXT NOT NULL, writes INTEGER NOT NULL)");
        using var cmd = conn.CreateCommand();
        cmd.CommandText = $"INSERT INTO {IdentityTable}(id, writes) VALUES ($id, 0)";
        cmd.Parameters.AddWithValue("$id", Guid.NewGuid().ToString("N"));
        cmd.ExecuteNonQuery();
    }

    /// <summary>Every change to prefs, by any client, bumps the count, so every commit rewrites the identity's page.</summary>
    private static void CreateTriggers(SqliteConnection conn)
    {
        var present = Column(conn, "SELECT name FROM sqlite_schema WHERE type = 'trigger'");
        foreach (var t in Triggers)
            if (!present.Contains($"prefs_counted_{t}"))
                Execute(conn, $"CREATE TRIGGER prefs_counted_{t} AFTER {t.ToUpperInvariant()} ON prefs BEGIN UPDATE {IdentityTable} SET writes = writes + 1; END");
    }

    /// <summary>Gives a store made by an older version or by hand its identity and triggers; nothing is written when it has them.</summary>
    private static void EnsureIdentity(SqliteConnection conn)
    {
        bool sound = ReadIdentity(conn) is not null
            && Column(conn, $"SELECT count(*) FROM {IdentityTable}") is ["1"]
            && Column(conn, "SELECT count(*) FROM sqlite_schema WHERE type = 'trigger' AND name LIKE 'prefs_counted_%'") is ["3"];
        if (sound) return;
        using var tx = conn.BeginTransaction();
        if (ReadIdentity(conn) is null || Column(conn, $"SELECT count(*) FROM {IdentityTable}") is not ["1"])
        {
            Execute(conn, $"DROP TABLE IF EXISTS {IdentityTable}");
            CreateIdentity(conn);
        }
        CreateTriggers(conn);
        tx.Commit();
    }

    /// <summary>The identity as the connection sees it (main file and -wal); null when there is none.</summary>
    private static StoreIdentity? ReadIdentity(SqliteConnection conn)
    {
        try
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = $"SELECT id, writes FROM {IdentityTable} LIMIT 1";
            using var r = cmd.ExecuteReader();
            if (!r.Read() || r.IsDBNull(0) || r.IsDBNull(1)) return null;
            return new StoreIdentity(r.GetString(0), r.GetInt64(1));
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    /// <summary>
    /// The identity recorded in the main file alone, its -wal unread; null when it cannot be read (a fresh file,
    /// one made before stores had an id, or a page torn by a checkpoint running elsewhere), which proves nothing.
    /// </summary>
    private StoreIdentity? ReadIdentity(string path)
    {
        try
        {
            using var conn = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly, immutable: true));
            conn.Open();
            return ReadIdentity(conn);
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    /// <summary>A sound copy at <paramref name="path"/> (integrity, table shape), read without its -wal; null when missing or unsound.</summary>
    private Candidate? Inspect(string path, string what)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var conn = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly, immutable: true));
            conn.Open();
            var problems = Column(conn, "PRAGMA integrity_check(5)");
            string? problem = problems is ["ok"] ? ShapeProblem(conn) : "integrity check: " + string.Join("; ", problems);
            if (problem is not null)
            {
                Log.Error($"{what} {path} cannot be used ({problem})");
                return null;
            }
            var keys = Column(conn, "SELECT count(*) FROM prefs");
            return new Candidate(path, what, ReadIdentity(conn), int.Parse(keys[0], CultureInfo.InvariantCulture), File.GetLastWriteTimeUtc(path));
        }
        catch (SqliteException e)
        {
            Log.Error($"{what} {path} cannot be used ({e.Message})");
            return null;
        }
    }

    /// <summary>
    /// The first sound candidate, unless a later one is the same store with more writes behind it (the last-good
    /// copy can be newer than a main file whose recent changes were all in the lost -wal).
    /// </summary>
    private static Candidate? Choose(List<Candidate?> candidates)
    {
        Candidate? best = null;
        foreach (var c in candidates)
        {
            if (c is null) continue;
            if (best is null) best = c;
            else if (c.Identity is { } id && best.Identity is { } bestId && id.Id == bestId.Id && id.Writes > bestId.Writes) best = c;
        }
        return best;
    }

    /// <summary>Copies the candidate to prefs.db (through a temporary file, flushed, then renamed), leaving the source as it is.</summary>
    private void Restore(Candidate from)
    {
        var temp = FilePath + ".restoring";
        try
        {
            File.Copy(from.Path, temp, overwrite: true);
            using (var f = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite)) f.Flush(flushToDisk: true);
            File.Move(temp, FilePath, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferencesException($"cannot restore {FilePath} from {from.Path} ({e.Message}); copy it back by hand", e);
        }
    }

    /// <summary>Fills the mirror from a sound candidate without touching any file (a read-only directory).</summary>
    private RestoredFrom? LoadFrom(Candidate? from)
    {
        if (from is null) return null;
        try
        {
            using var conn = new SqliteConnection(ConnectionString(from.Path, SqliteOpenMode.ReadOnly, immutable: true));
            conn.Open();
            Load(conn);
            return from.Restored(mirror.Entries().Count);
        }
        catch (SqliteException e)
        {
            Log.Error($"{from.What} {from.Path} cannot be read ({e.Message})");
            mirror.DeleteAll();
            return null;
        }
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
