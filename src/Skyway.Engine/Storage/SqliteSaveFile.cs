using System.Globalization;
using Microsoft.Data.Sqlite;
using Skyway.Engine.Platform;

namespace Skyway.Engine.Storage;

/// <summary>
/// The player's save: one SQLite file with the prefs and the event log. Prefs are loaded whole at open and
/// read from memory. Every write is committed before it returns; WAL with synchronous=NORMAL hands the
/// commit to the OS, so a killed process keeps it (a power cut may not, and that is accepted).
/// A write the disk refuses stays in memory and is written with the next write or retry that gets through;
/// <see cref="Trouble"/> says why meanwhile. One game holds the folder at a time (<c>save.lock</c>).
/// </summary>
public sealed class SqliteSaveFile : IPrefBackend, IEventLog, ISaveHealth, IDisposable
{
    public const string FileName = "save.db";
    internal const int SchemaVersion = 1;

    const string PrefsTable = """
        CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT,
            CHECK ((int_value IS NULL) <> (text_value IS NULL))) STRICT
        """;
    const string EventsTable = "CREATE TABLE events (id INTEGER PRIMARY KEY AUTOINCREMENT, time TEXT NOT NULL, name TEXT NOT NULL) STRICT";
    const string Schema = $"BEGIN; {PrefsTable}; {EventsTable}; PRAGMA user_version = 1; COMMIT;";

    /// <summary>Everything the game's schema puts in sqlite_master: anything else came with the file.</summary>
    static readonly (string Type, string Name, string Table, string? Sql)[] OwnObjects =
    [
        ("table", "prefs", "prefs", Squeeze(PrefsTable)),
        ("index", "sqlite_autoindex_prefs_1", "prefs", null),
        ("table", "events", "events", Squeeze(EventsTable)),
        ("table", "sqlite_sequence", "sqlite_sequence", "CREATE TABLE sqlite_sequence(name,seq)"),
    ];
    static readonly string[] SideFiles = ["-wal", "-shm", "-journal"];

    /// <summary>Text is null for an int.</summary>
    readonly record struct Pref(int Int, string? Text);

    readonly Lock gate = new();
    readonly string folder;
    readonly Dictionary<string, Pref> values;
    readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    // Keys whose row in the file could not be read: absent for the game, left in the file until written.
    readonly HashSet<string> spoiled = new(StringComparer.Ordinal);
    readonly List<string> warnings = new();
    SaveLock folderLock;
    SqliteConnection? connection;
    SqliteCommand? upsert, delete, append, latest;
    bool reconnect, rewriteAll, disposed;
    DateTime unsavedSince;

    public string FilePath { get; }

    /// <summary>Why values are not on disk, or null while everything is saved.</summary>
    public SaveTrouble? Trouble { get; private set; }

    /// <summary>Why the last write did not reach the disk, or null once everything is saved again.</summary>
    public string? LastWriteError => Trouble is { } t ? $"{t.Reason}: {t.Detail} ({FilePath})" : null;

    /// <summary>Events that could not be logged and were dropped.</summary>
    public int DroppedEvents { get; private set; }

    /// <summary>What was wrong in the file but did not stop it opening (a value out of range), one line each, for the log.</summary>
    public IReadOnlyList<string> Warnings => warnings;

    /// <summary>The most pages a connection may give the file; a stand-in for a full disk where none can be made.</summary>
    internal int? PageLimit
    {
        get => pageLimit;
        set
        {
            pageLimit = value;
            lock (gate)
                if (connection != null) Execute(connection, $"PRAGMA max_page_count = {(value ?? int.MaxValue).ToString(CultureInfo.InvariantCulture)};");
        }
    }
    int? pageLimit;

    SqliteSaveFile(string path, SaveLock folderLock, SqliteConnection connection, Dictionary<string, Pref> values,
                   HashSet<string> spoiled, List<string> warnings)
    {
        FilePath = path;
        folder = Path.GetDirectoryName(path)!;
        this.folderLock = folderLock;
        this.values = values;
        this.spoiled = spoiled;
        this.warnings = warnings;
        Attach(connection);
    }

    /// <summary>
    /// Opens <c>save.db</c> in <paramref name="dataDir"/>, creating the folder if needed. A file that is not a
    /// readable save is kept aside under a new name and a fresh save is started; <paramref name="notice"/> then
    /// says so in a line for the player, and is null otherwise. Throws <see cref="SaveInUseException"/> when
    /// another game holds the folder, and <see cref="IOException"/> when the folder or the file in it cannot
    /// be used at all.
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

        var folderLock = SaveLock.Acquire(Path.GetDirectoryName(path)!);
        try
        {
            notice = null;
            if (TryOpen(path, folderLock, out bool newer) is { } store) return store;

            var kept = Path.GetFileName(MoveAside(path, nowUtc));
            notice = newer
                ? $"Your save file is from a newer version of the game. It was kept as {kept} and a new one was started."
                : $"Your save file could not be read. It was kept as {kept} and a new one was started.";
            return TryOpen(path, folderLock, out _) ?? throw new IOException($"A new save file could not be started at '{path}'.");
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
    }

    static SqliteConnection Connect(string path, bool readOnly = false)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            // Read-only media cannot hold the log's index: SQLite reads such a file only when told it will not change.
            DataSource = readOnly ? new Uri(path).AbsoluteUri + "?immutable=1" : path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // the handle must really close, or the file could not be moved aside
            DefaultTimeout = 2,
        }.ToString());
        connection.Open();
        // Nothing stored in a file may run a function with side effects, whatever the file holds.
        Execute(connection, "PRAGMA trusted_schema = OFF;");
        return connection;
    }

    /// <summary>Null when the file is there but is not a save this game can read.</summary>
    static SqliteSaveFile? TryOpen(string path, SaveLock folderLock, out bool newer)
    {
        newer = false;
        if (!HasSqliteHeader(path)) return null;
        SqliteConnection? connection = null;
        try
        {
            connection = Connect(path);
            var spoiled = new HashSet<string>(StringComparer.Ordinal);
            var warnings = new List<string>();
            Dictionary<string, Pref> values;
            try { values = Load(connection, path, spoiled, warnings); }
            catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is 8 or 14 && new FileInfo(path) is { Exists: true, Length: > 0 }
                                             && new FileInfo(path + "-wal") is not { Exists: true, Length: > 0 })
            {
                // A save on a read-only disk or in a read-only folder is still read; its writes wait (see Trouble).
                connection.Dispose();
                connection = Connect(path, readOnly: true);
                (spoiled, warnings) = ([], []);
                values = Load(connection, path, spoiled, warnings);
            }
            return new SqliteSaveFile(path, folderLock, connection, values, spoiled, warnings);
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            newer = e is UnreadableSave { Newer: true };
            connection?.Dispose();
            return null;
        }
        catch (SqliteException e)
        {
            connection?.Dispose();
            throw new IOException($"The save file '{path}' cannot be opened: {e.Message}", e);
        }
        catch
        {
            connection?.Dispose();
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

    /// <summary>
    /// Checks the file before anything is written to it, so a file kept aside keeps its bytes, then reads the
    /// values. A row that holds no value the game could have written is left out and named in the warnings.
    /// </summary>
    static Dictionary<string, Pref> Load(SqliteConnection c, string path, HashSet<string> spoiled, List<string> warnings)
    {
        var values = new Dictionary<string, Pref>(StringComparer.Ordinal);
        if (Check(c) == 0)
        {
            UseWal(c);
            Execute(c, Schema);
            return values;
        }

        UseWal(c);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, int_value, text_value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var (key, i, t) = (r.GetValue(0), r.GetValue(1), r.GetValue(2));
            if (key is not string k)
            {
                warnings.Add($"save: a value in '{path}' has no usable key ({Describe(key)}); it is left out");
                continue;
            }
            if (i is long n && t is DBNull && n is >= int.MinValue and <= int.MaxValue) values[k] = new Pref((int)n, null);
            else if (i is DBNull && t is string s) values[k] = new Pref(0, s);
            else
            {
                spoiled.Add(k);
                warnings.Add($"save: the value of '{k}' in '{path}' is not one the game keeps ({Describe(i, t)}); it reads as absent until it is written again");
            }
        }
        return values;
    }

    static string Describe(object intValue, object textValue) => (intValue, textValue) switch
    {
        (long n, DBNull) => $"{n.ToString(CultureInfo.InvariantCulture)} does not fit a 32-bit int",
        (string, _) => "text where a number belongs",
        (double, _) => "a fraction where a whole number belongs",
        (DBNull, DBNull) => "no value at all",
        (DBNull, var t) => $"a {t.GetType().Name} where a text belongs",
        (not DBNull, not DBNull) => "both a number and a text",
        _ => $"a {intValue.GetType().Name} where a number belongs",
    };

    static string Describe(object key) => key is DBNull ? "none" : $"a {key.GetType().Name}";

    /// <summary>
    /// The file's schema version, once it is known to hold the game's tables and nothing else: no trigger, view,
    /// index or table the game did not make, with the very definitions the game gave them. 0 for an empty file.
    /// </summary>
    static long Check(SqliteConnection c)
    {
        try
        {
            long version = (long)Scalar(c, "PRAGMA user_version")!;
            if (version > SchemaVersion) throw new UnreadableSave(newer: true);

            var found = new List<(string, string, string, string?)>();
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "SELECT type, name, tbl_name, sql FROM sqlite_master";
                using var r = cmd.ExecuteReader();
                while (r.Read())
                    found.Add((r.GetString(0), r.GetString(1), r.GetString(2), r.IsDBNull(3) ? null : Squeeze(r.GetString(3))));
            }
            // Only a file with nothing in it yet counts as new; anything else is someone else's database.
            if (version == 0 && found.Count == 0) return 0;
            if (version == 0 || found.Count != OwnObjects.Length || !OwnObjects.All(found.Contains)) throw new UnreadableSave();
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "PRAGMA quick_check";
                using var r = cmd.ExecuteReader();
                while (r.Read())
                    if (r.GetValue(0) is not string line || line != "ok" && !IsValueFault(line)) throw new UnreadableSave();
            }
            return version;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == 1)
        {
            // A plain error while reading a file's own schema (a module it names that this build lacks, say).
            throw new UnreadableSave();
        }
    }

    // A wrong value in one row of prefs spoils that value, not the file: Load leaves such rows out one by one.
    static bool IsValueFault(string line) =>
        line.StartsWith("NULL value in prefs.", StringComparison.Ordinal)
        || line.StartsWith("non-INTEGER value in prefs.", StringComparison.Ordinal)
        || line.StartsWith("non-TEXT value in prefs.", StringComparison.Ordinal)
        || line.StartsWith("CHECK constraint failed in prefs", StringComparison.Ordinal);

    static string Squeeze(string sql) => string.Join(' ', sql.Split((char[])[' ', '\t', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries));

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

    void Attach(SqliteConnection c)
    {
        connection = c;
        if (PageLimit is { } pages) Execute(c, $"PRAGMA max_page_count = {pages.ToString(CultureInfo.InvariantCulture)};");
        upsert = Prepare(c, "INSERT OR REPLACE INTO prefs (key, int_value, text_value) VALUES ($key, $int, $text)",
            ("$key", SqliteType.Text), ("$int", SqliteType.Integer), ("$text", SqliteType.Text));
        delete = Prepare(c, "DELETE FROM prefs WHERE key = $key", ("$key", SqliteType.Text));
        append = Prepare(c, "INSERT INTO events (time, name) VALUES ($time, $name)",
            ("$time", SqliteType.Text), ("$name", SqliteType.Text));
        latest = Prepare(c, "SELECT id, time, name FROM (SELECT * FROM events ORDER BY id DESC LIMIT $count) ORDER BY id",
            ("$count", SqliteType.Integer));
    }

    void Detach()
    {
        foreach (var cmd in new[] { upsert, delete, append, latest }) cmd?.Dispose();
        (upsert, delete, append, latest) = (null, null, null, null);
        try { connection?.Dispose(); }
        catch (SqliteException) { } // closing a file on a failing disk; nothing here is needed any more
        connection = null;
    }

    static SqliteCommand Prepare(SqliteConnection c, string sql, params (string Name, SqliteType Type)[] parameters)
    {
        var cmd = c.CreateCommand();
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
            // The game rewrites unchanged values often.
            if (current == value && !unsaved.Contains(key) && !spoiled.Contains(key)) return;
            if (value is { } v) values[key] = v;
            else values.Remove(key);
            if (unsaved.Count == 0 && Trouble == null) unsavedSince = Device.Clock.Now;
            unsaved.Add(key);
            Flush();
        }
    }

    public bool TryAgain()
    {
        lock (gate)
        {
            if (disposed) return Trouble == null;
            if (Trouble != null || unsaved.Count > 0) Flush();
            return Trouble == null;
        }
    }

    public void Checkpoint()
    {
        lock (gate)
        {
            if (disposed) return;
            if (Trouble != null || unsaved.Count > 0) Flush();
            if (Trouble != null || connection == null) return;
            try { Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE);"); }
            catch (SqliteException) { } // the values are safe in the log all the same; the next quiet moment folds it
        }
    }

    // A failing disk must not stop the race: the values stay in memory, and this runs again with the next write or
    // retry. After any failure the file is opened afresh (a folder made writable again, a file put back) and
    // written whole from memory, which is the truth of the running game.
    void Flush()
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                if (connection == null || reconnect) Reconnect();
                if (rewriteAll) WriteEverything();
                else WritePending();
                // On Unix a deleted or moved file takes the writes without complaint: they would be lost.
                if (!File.Exists(FilePath)) throw new SaveGone();
                Trouble = null;
                return;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or SaveGone
                                          or UnreadableSave or SaveInUseException)
            {
                reconnect = true;
                rewriteAll = true;
                // A file deleted under the game is made again at once, with everything in it.
                if (e is SaveGone && attempt == 0) continue;
                if (Trouble == null) warnings.Add($"save: writing '{FilePath}' failed ({Reason(e).ToLowerInvariant()}): {e.Message}");
                Trouble = new SaveTrouble(Reason(e), e.Message, Trouble?.Since ?? unsavedSince, Math.Max(unsaved.Count, 1));
                return;
            }
        }
    }

    void Reconnect()
    {
        Detach();
        Directory.CreateDirectory(folder);
        if (!folderLock.StillInPlace || folderLock.Weak)
        {
            folderLock.Dispose();
            try { folderLock = SaveLock.Acquire(folder); }
            catch
            {
                folderLock = SaveLock.Unheld(folder);
                throw;
            }
        }
        var c = Connect(FilePath);
        try
        {
            if (Check(c) == 0) Execute(c, Schema);
            UseWal(c);
            Attach(c);
        }
        catch
        {
            c.Dispose();
            throw;
        }
        reconnect = false;
    }

    void WritePending()
    {
        if (unsaved.Count == 0) return;
        using var tx = unsaved.Count > 1 ? connection!.BeginTransaction() : null;
        try
        {
            foreach (var key in unsaved) WriteKey(key, tx);
            tx?.Commit();
        }
        finally { Unbind(); }
        unsaved.Clear();
    }

    void WriteEverything()
    {
        using var tx = connection!.BeginTransaction();
        try
        {
            var inFile = new List<string>();
            using (var keys = connection.CreateCommand())
            {
                keys.Transaction = tx;
                keys.CommandText = "SELECT key FROM prefs";
                using var r = keys.ExecuteReader();
                while (r.Read()) if (r.GetValue(0) is string k) inFile.Add(k);
            }
            foreach (var key in inFile)
                if (!values.ContainsKey(key) && !spoiled.Contains(key)) WriteKey(key, tx);
            foreach (var key in values.Keys) WriteKey(key, tx);
            tx.Commit();
        }
        finally { Unbind(); }
        unsaved.Clear();
        rewriteAll = false;
    }

    void WriteKey(string key, SqliteTransaction? tx)
    {
        SqliteCommand cmd;
        if (values.TryGetValue(key, out var p))
        {
            cmd = upsert!;
            cmd.Parameters[1].Value = p.Text is null ? p.Int : DBNull.Value;
            cmd.Parameters[2].Value = (object?)p.Text ?? DBNull.Value;
        }
        else cmd = delete!;
        cmd.Transaction = tx;
        cmd.Parameters[0].Value = key;
        cmd.ExecuteNonQuery();
        spoiled.Remove(key);
    }

    void Unbind()
    {
        if (upsert != null) upsert.Transaction = null;
        if (delete != null) delete.Transaction = null;
    }

    string Reason(Exception e) => e switch
    {
        SqliteException { SqliteErrorCode: var c } when (c & 0xFF) == 13 => "The disk is full",
        IOException { HResult: 28 or 0x70 or 0x27 or unchecked((int)0x80070070) or unchecked((int)0x80070027) } => "The disk is full",
        SqliteException { SqliteErrorCode: var c } when (c & 0xFF) is 8 or 14 => "The save file or its folder is read-only",
        UnauthorizedAccessException => "The save file or its folder is read-only",
        SaveGone or IOException or SqliteException when !Directory.Exists(folder) => "The save folder is gone",
        SaveGone => "The save file was moved or deleted",
        UnreadableSave => "The save file was changed by another program",
        SaveInUseException => "Another game now uses the save folder",
        SqliteException { SqliteErrorCode: var c } when (c & 0xFF) == 10 => "The disk could not be written",
        _ => "The save could not be written",
    };

    /// <summary>Logs an event. Never throws: an event that cannot be written is dropped and counted.</summary>
    public void Append(DateTime utc, string name)
    {
        var time = utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        lock (gate)
        {
            try
            {
                ObjectDisposedException.ThrowIf(disposed, this);
                // While the save is in trouble the connection may write to a file no longer there.
                if (Trouble != null || append == null) throw new SaveGone();
                append.Parameters[0].Value = time.ToString("o", CultureInfo.InvariantCulture);
                append.Parameters[1].Value = name ?? "";
                append.ExecuteNonQuery();
            }
            catch (Exception e) when (e is SqliteException or ObjectDisposedException or SaveGone)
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
            if (count == 0 || latest == null) return list;
            latest.Parameters[0].Value = count;
            using var r = latest.ExecuteReader();
            while (r.Read())
                if (DateTime.TryParseExact(r.GetString(1), "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t))
                    list.Add(new LoggedEvent(r.GetInt64(0), t, r.GetString(2)));
            return list;
        }
    }

    /// <summary>Writes what waits, folds the log into the file and lets the folder go. What still cannot be written is lost.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            if (Trouble != null || unsaved.Count > 0) Flush();
            disposed = true;
            if (Trouble == null && connection != null)
            {
                try { Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE);"); }
                catch (SqliteException) { } // closing folds it again
            }
            Detach();
            folderLock.Dispose();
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

    sealed class SaveGone() : Exception("The save file is no longer where the game opened it.");
}
