using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Wobble.Engine.Storage;

// The two statements every write runs, prepared once and stepped with SQLite's own calls: the
// driver's command object makes a reader, an enumerator and the bound values' bytes on every run,
// and the game writes in the middle of a level (a checkpoint, a loss, the day's first session).
public sealed partial class SqlitePreferences
{
    private const string DeleteOne = "DELETE FROM prefs WHERE key = $key";

    /// <summary>One prepared statement of this store's connection, bound and run without allocating.</summary>
    private sealed class Statement : IDisposable
    {
        private static readonly byte[] EmptyText = [0];
        private readonly sqlite3 db;
        private readonly sqlite3_stmt stmt;

        public Statement(SqliteConnection connection, string sql)
        {
            db = connection.Handle ?? throw new InvalidOperationException("the store's connection is not open");
            int rc = raw.sqlite3_prepare_v2(db, sql, out stmt);
            if (rc != raw.SQLITE_OK) throw Error(rc);
        }

        public void Text(int index, string value) =>
            // an empty span has no address, and SQLite binds a null address as NULL, not ''
            Bound(value.Length == 0 ? raw.sqlite3_bind_text(stmt, index, utf8z.FromSpan(EmptyText)) : raw.sqlite3_bind_text16(stmt, index, value.AsSpan()));

        public void Integer(int index, long value) => Bound(raw.sqlite3_bind_int64(stmt, index, value));
        public void Real(int index, double value) => Bound(raw.sqlite3_bind_double(stmt, index, value));
        public void Null(int index) => Bound(raw.sqlite3_bind_null(stmt, index));

        /// <summary>Runs the statement to its end (waiting out another process's lock for the busy timeout); throws what SQLite said.</summary>
        public void Run()
        {
            int rc = raw.sqlite3_step(stmt);
            if (rc == raw.SQLITE_DONE)
            {
                raw.sqlite3_reset(stmt);
                return;
            }
            var error = Error(rc);
            raw.sqlite3_reset(stmt);
            throw error;
        }

        private void Bound(int rc)
        {
            if (rc != raw.SQLITE_OK) throw Error(rc);
        }

        private SqliteException Error(int rc) =>
            new(raw.sqlite3_errmsg(db).utf8_to_string() ?? $"SQLite error {rc}", rc, raw.sqlite3_extended_errcode(db));

        public void Dispose() => stmt.Dispose();
    }

    /// <summary>Runs <paramref name="statement"/>; a failure becomes the store's one-line error about <paramref name="verb"/> on <paramref name="key"/>.</summary>
    private void Run(Statement statement, string verb, string key)
    {
        try
        {
            statement.Run();
        }
        catch (SqliteException e)
        {
            throw Failure($"cannot {verb} '{key}' in {FilePath}", e);
        }
    }

    /// <summary>As <see cref="Writable(string)"/>, with the message made only when it is needed.</summary>
    private void Writable(string verb, string key)
    {
        Live();
        if (ReadOnlyReason is not null) Writable($"{verb} '{key}'");
    }

    private void Bind(PreferenceEntry entry)
    {
        var s = upsert!;
        s.Text(1, entry.Key);
        s.Text(2, PreferenceEntry.KindName(entry.Kind));
        switch (entry.Kind)
        {
            case PreferenceKind.Int: s.Integer(3, entry.Int); break;
            case PreferenceKind.Float:
                // SQLite has no NaN (and the driver refuses one): a NaN float is kept as NULL
                if (float.IsNaN(entry.Float)) s.Null(3);
                else s.Real(3, Readable(entry.Float));
                break;
            default: s.Text(3, entry.Text ?? ""); break;
        }
    }

    /// <summary>
    /// The REAL written for a float: the double of its shortest decimal form (0.1f shows as 0.1 in any client,
    /// not 0.100000001490116), unless that would not read back as the same float.
    /// </summary>
    private static double Readable(float value)
    {
        if (float.IsInfinity(value)) return value;
        Span<char> text = stackalloc char[32];
        if (!value.TryFormat(text, out int n, "R", System.Globalization.CultureInfo.InvariantCulture)) return value;
        var d = double.Parse(text[..n], System.Globalization.CultureInfo.InvariantCulture);
        return (float)d == value ? d : value;
    }
}
