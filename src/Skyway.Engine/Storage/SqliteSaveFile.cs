using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Skyway.Engine.Storage;

/// <summary>
/// The player's save: one SQLite file with the prefs and the event log. Prefs are loaded whole at open and
/// read from memory. Every write is committed before it returns; WAL with synchronous=NORMAL hands the
/// commit to the OS, so a killed process keeps it (a power cut may not, and that is accepted).
/// </summary>
public sealed class SqliteSaveFile : IPrefBackend, IEventLog, IDisposable
{
    public const string FileName = "save.db";
    internal const int SchemaVersion = 1;

    const string Schema = """
        BEGIN;
        CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT,
            CHECK ((int_value IS NULL) <> (text_value IS NULL))) STRICT;
        CREATE TABLE events (id INTEGER PRIMARY KEY AUTOINCREMENT, time TEXT NOT NULL, name TEXT NOT NULL) STRICT;
        PRAGMA user_version = 1;
        COMMIT;
        """;

    static readonly (string Name, string Type, long Pk)[] PrefColumns =
        [("key", "TEXT", 1), ("int_value", "INTEGER", 0), ("text_value", "TEXT", 0)];
    static readonly (string Name, string Type, long Pk)[] EventColumns =
        [("id", "INTEGER", 1), ("time", "TEXT", 0), ("name", "TEXT", 0)];
    static readonly string[] SideFiles = ["-wal", "-shm", "-journal"];

    /// <summary>Text is null for an int.</summary>
    readonly record struct Pref(int Int, string? Text);

    readonly Lock gate = new();
    readonly SqliteConnection connection;
    readonly Dictionary<string, Pref> values;
    readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    readonly SqliteCommand upsert, delete, append, latest;
    bool disposed;

    public string FilePath { get; }

    /// <summary>Why the last write did not reach the disk, or null once everything is saved again.</summary>
    public string? LastWriteError { get; private set; }

    /// <summary>Events that could not be logged and were dropped.</summary>
    public int DroppedEvents { get; private set; }

    SqliteSaveFile(string path, SqliteConnection connection, Dictionary<string, Pref> values)
    {
        FilePath = path;
        this.connection = connection;
        this.values = values;
        upsert = Prepare("INSERT OR REPLACE INTO prefs (key, int_value, text_value) VALUES ($key, $int, $text)",
            ("$key", SqliteType.Text), ("$int", SqliteType.Integer), ("$text", SqliteType.Text));
        delete = Prepare("DELETE FROM prefs WHERE key = $key", ("$key", SqliteType.Text));
        append = Prepare("INSERT INTO events (time, name) VALUES ($time, $name)",
            ("$time", SqliteType.Text), ("$name", SqliteType.Text));
        latest = Prepare("SELECT id, time, name FROM (SELECT * FROM events ORDER BY id DESC LIMIT $count) ORDER BY id",
            ("$count", SqliteType.Integer));
    }

    /// <summary>
    /// Opens <c>save.db</c> in <paramref name="dataDir"/>, creating the folder if needed. A file that is not a
    /// readable save is kept aside under a new name and a fresh save is started; <paramref name="notice"/> then
    /// says so in a line for the player, and is null otherwise. Throws <see cref="IOException"/> only when the
    /// folder or the file in it cannot be used at all.
    /// </summary>
    public static SqliteSaveFile Open(string dataDir, out string? notice) => Open(dataDir, DateTime.UtcNow, out notice);

    internal static SqliteSaveFile Open(string dataDir, DateTime nowUtc, out string? notice)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        string path;
        try
        {
            path = Path.Combine(Path.GetFullPath(dataDir), FileName);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"The data folder '{dataDir}' cannot be created: {e.Message}", e);
        }

        notice = null;
        if (TryOpen(path, out bool newer) is { } store) return store;

        var kept = Path.GetFileName(MoveAside(path, nowUtc));
        notice = newer
            ? $"Your save file is from a newer version of the game. It was kept as {kept} and a new one was started."
            : $"Your save file could not be read. It was kept as {kept} and a new one was started.";
        return TryOpen(path, out _) ?? throw new IOException($"A new save file could not be started at '{path}'.");
    }

    /// <summary>Null when the file is there but is not a save this game can read.</summary>
    static SqliteSaveFile? TryOpen(string path, out bool newer)
    {
        newer = false;
        if (!HasSqliteHeader(path)) return null;
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // the handle must really close, or the file could not be moved aside
            DefaultTimeout = 2,
        }.ToString());
        try
        {
            connection.Open();
            return new SqliteSaveFile(path, connection, Load(connection));
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            newer = e is UnreadableSave { Newer: true };
            connection.Dispose();
            return null;
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new IOException($"The save file '{path}' cannot be opened: {e.Message}", e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// SQLite itself deletes the -wal beside a main file shorter than a page, so such a file is judged here
    /// before SQLite ever sees it. An empty file is a save whose first start was cut short.
    /// </summary>
    static bool HasSqliteHeader(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length == 0) return true;
            if (info.Length < 512) return false;
            Span<byte> head = stackalloc byte[16];
            using (var file = File.OpenRead(path)) file.ReadExactly(head);
            return head.SequenceEqual("SQLite format 3\0"u8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The save file '{path}' cannot be opened: {e.Message}", e);
        }
    }

    // 11 is SQLITE_CORRUPT, 26 SQLITE_NOTADB; any other failure is the disk's or the folder's, not the file's.
    static bool IsUnreadable(Exception e) =>
        e is UnreadableSave || e is SqliteException s && (s.SqliteErrorCode & 0xFF) is 11 or 26;

    /// <summary>Checks the file before anything is written to it, so a file kept aside keeps its bytes.</summary>
    static Dictionary<string, Pref> Load(SqliteConnection c)
    {
        long version = (long)Scalar(c, "PRAGMA user_version")!;
        if (version > SchemaVersion) throw new UnreadableSave(newer: true);
        if (Scalar(c, "PRAGMA quick_check") as string != "ok") throw new UnreadableSave();

        var values = new Dictionary<string, Pref>(StringComparer.Ordinal);
        if (version == 0)
        {
            // Only a file with nothing in it yet counts as new; anything else is someone else's database.
            if ((long)Scalar(c, "SELECT count(*) FROM sqlite_master")! != 0) throw new UnreadableSave();
            UseWal(c);
            Execute(c, Schema);
            return values;
        }

        CheckColumns(c, "prefs", PrefColumns);
        CheckColumns(c, "events", EventColumns);
        UseWal(c);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, int_value, text_value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var (key, i, t) = (r.GetValue(0), r.GetValue(1), r.GetValue(2));
            if (key is not string k) throw new UnreadableSave();
            if (i is long n && t is DBNull && n is >= int.MinValue and <= int.MaxValue) values[k] = new Pref((int)n, null);
            else if (i is DBNull && t is string s) values[k] = new Pref(0, s);
            else throw new UnreadableSave();
        }
        return values;
    }

    static void CheckColumns(SqliteConnection c, string table, (string Name, string Type, long Pk)[] expected)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name, type, pk FROM pragma_table_info($table) ORDER BY cid";
        cmd.Parameters.AddWithValue("$table", table);
        using var r = cmd.ExecuteReader();
        var found = new List<(string, string, long)>();
        while (r.Read()) found.Add((r.GetString(0), r.GetString(1), r.GetInt64(2)));
        if (!found.SequenceEqual(expected)) throw new UnreadableSave();
    }

    static void UseWal(SqliteConnection c) => Execute(c, "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;");

    static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>Renames the file and its side files; never overwrites, never deletes.</summary>
    static string MoveAside(string path, DateTime nowUtc)
    {
        var stamp = nowUtc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        try
        {
            for (int n = 1; ; n++)
            {
                var kept = $"{path}.corrupt-{stamp}" + (n == 1 ? "" : $"-{n}");
                if (File.Exists(kept) || SideFiles.Any(s => File.Exists(kept + s))) continue;
                File.Move(path, kept);
                foreach (var side in SideFiles)
                    if (File.Exists(path + side)) File.Move(path + side, kept + side);
                return kept;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The save file '{path}' cannot be read and could not be moved aside: {e.Message}", e);
        }
    }

    SqliteCommand Prepare(string sql, params (string Name, SqliteType Type)[] parameters)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, type) in parameters) cmd.Parameters.Add(name, type);
        cmd.Prepare();
        return cmd;
    }

    public bool TryGetInt(string key, out int value)
    {
        lock (gate)
        {
            bool found = values.TryGetValue(key, out var p) && p.Text is null;
            value = found ? p.Int : 0;
            return found;
        }
    }

    public bool TryGetText(string key, out string value)
    {
        lock (gate)
        {
            bool found = values.TryGetValue(key, out var p) && p.Text is not null;
            value = found ? p.Text! : "";
            return found;
        }
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (gate) return values.Keys.ToArray(); }
    }

    public void SetInt(string key, int value) => Write(key, new Pref(value, null));

    public void SetText(string key, string value) => Write(key, new Pref(0, value ?? ""));

    public void DeleteKey(string key) => Write(key, null);

    void Write(string key, Pref? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            Pref? current = values.TryGetValue(key, out var p) ? p : null;
            if (current == value && !unsaved.Contains(key)) return; // the game rewrites unchanged values often
            if (value is { } v) values[key] = v;
            else values.Remove(key);
            unsaved.Add(key);
            Flush();
        }
    }

    // A failing disk must not stop the race: the value stays in memory, its key is saved again with the
    // next write that gets through, and LastWriteError lets the UI tell the player meanwhile.
    void Flush()
    {
        try
        {
            foreach (var key in unsaved.ToArray())
            {
                SqliteCommand cmd;
                if (values.TryGetValue(key, out var p))
                {
                    cmd = upsert;
                    cmd.Parameters[1].Value = p.Text is null ? p.Int : DBNull.Value;
                    cmd.Parameters[2].Value = (object?)p.Text ?? DBNull.Value;
                }
                else cmd = delete;
                cmd.Parameters[0].Value = key;
                cmd.ExecuteNonQuery();
                unsaved.Remove(key);
            }
            LastWriteError = null;
        }
        catch (SqliteException e)
        {
            LastWriteError = $"The game could not be saved to '{FilePath}': {e.Message}";
        }
    }

    /// <summary>Logs an event. Never throws: an event that cannot be written is dropped and counted.</summary>
    public void Append(DateTime utc, string name)
    {
        var time = utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        lock (gate)
        {
            try
            {
                ObjectDisposedException.ThrowIf(disposed, this);
                append.Parameters[0].Value = time.ToString("o", CultureInfo.InvariantCulture);
                append.Parameters[1].Value = name ?? "";
                append.ExecuteNonQuery();
            }
            catch (Exception e) when (e is SqliteException or ObjectDisposedException)
            {
                DroppedEvents++;
            }
        }
    }

    /// <summary>The newest <paramref name="count"/> events, oldest first. A row whose time cannot be read is skipped.</summary>
    public IReadOnlyList<LoggedEvent> Latest(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            var list = new List<LoggedEvent>();
            if (count == 0) return list;
            latest.Parameters[0].Value = count;
            using var r = latest.ExecuteReader();
            while (r.Read())
                if (DateTime.TryParseExact(r.GetString(1), "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t))
                    list.Add(new LoggedEvent(r.GetInt64(0), t, r.GetString(2)));
            return list;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            if (unsaved.Count > 0) Flush();
            disposed = true;
            foreach (var cmd in new[] { upsert, delete, append, latest }) cmd.Dispose();
            connection.Dispose();
        }
    }

    /// <summary>
    /// The newest <paramref name="count"/> events of the save in a folder, oldest first, read without changing
    /// anything: the file is opened read-only, and never made, repaired or moved aside. None when there is no
    /// save yet; throws <see cref="IOException"/> when there is one that cannot be read.
    /// </summary>
    public static IReadOnlyList<LoggedEvent> ReadEvents(string dataDir, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        string path = Path.Combine(Path.GetFullPath(dataDir), FileName);
        var list = new List<LoggedEvent>();
        if (Directory.Exists(path)) throw new IOException($"The save file '{path}' is a folder.");
        // Empty is a save whose first start was cut short; a pipe or a device looks the same and is never opened.
        if (!File.Exists(path) || new FileInfo(path).Length == 0 || count == 0) return list;
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 2,
        }.ToString());
        try
        {
            connection.Open();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT id, time, name FROM (SELECT id, time, name FROM events ORDER BY id DESC LIMIT $count) ORDER BY id";
            cmd.Parameters.AddWithValue("$count", count);
            using var r = cmd.ExecuteReader();
            while (r.Read())
                if (r.GetValue(0) is long id && r.GetValue(1) is string time && r.GetValue(2) is string name
                    && DateTime.TryParseExact(time, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t))
                    list.Add(new LoggedEvent(id, t, name));
            return list;
        }
        catch (SqliteException e)
        {
            throw new IOException($"The save file '{path}' cannot be read: {e.Message}", e);
        }
    }

    sealed class UnreadableSave(bool newer = false) : Exception("Not a readable save file.")
    {
        public bool Newer { get; } = newer;
    }
}
