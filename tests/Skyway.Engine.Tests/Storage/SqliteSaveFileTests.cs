/*
 * Exercises the SQLite save against real files in a temp folder: values, events, damaged files,
 * failed writes, backups and the folder's location. Most tests write through a store, dispose it
 * and open the folder again, so that the second half reads from disk and not from memory. Raw and
 * Exec go round the store with plain SQL to plant damage or take tables away. The Open helper
 * insists on no notice, so using it also asserts that the save was accepted as it stood. Tests
 * that set the global PrefStore.Backend put the earlier one back.
 */
using Microsoft.Data.Sqlite;
using Skyway.Engine.Storage;

namespace Skyway.Engine.Tests.Storage;

public sealed class SqliteSaveFileTests : IDisposable
{
    readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Opens the save and fails the test if the store has anything to report about the file, such
    /// as having set it aside.
    /// </summary>
    SqliteSaveFile Open()
    {
        var store = SqliteSaveFile.Open(dir.Path, out var notice);
        Assert.Null(notice);
        return store;
    }

    /// <summary>
    /// Pooling is off so that disposing the connection really closes the file; a pooled one would
    /// stay open while the tests truncate, copy or reopen it.
    /// </summary>
    static SqliteConnection Raw(string path)
    {
        var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        return c;
    }

    /// <summary>
    /// Runs one or more statements in a single call on a connection of its own, which is closed
    /// before the method returns.
    /// </summary>
    static void Exec(string path, string sql)
    {
        using var c = Raw(path);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void ValuesRoundTripAndSurviveReopen()
    {
        using (var store = Open())
        {
            Assert.False(store.TryGetInt("missing", out var i));
            Assert.Equal(0, i);
            Assert.False(store.TryGetText("missing", out var t));
            Assert.Equal("", t);
            Assert.False(store.HasKey("missing"));

            // Both ends of the int range, then quotes and characters outside ASCII, which would
            // break if values were pasted into SQL or cut to a narrower encoding.
            store.SetInt("max", int.MaxValue);
            store.SetInt("min", int.MinValue);
            store.SetText("name", "Zoë's \"car\" 🚗");
            store.SetText("empty", "");
            // A key holds one kind at a time: writing an int over a text, or the reverse, must
            // make the old kind read as absent.
            store.SetText("becomes int", "text");
            store.SetInt("becomes int", 7);
            store.SetInt("becomes text", 7);
            store.SetText("becomes text", "seven");
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
            // Deleting a key that was never there must not count as a write error, which
            // LastWriteError checks below.
            store.DeleteKey("never there");

            Assert.True(store.TryGetInt("becomes int", out i));
            Assert.Equal(7, i);
            Assert.False(store.TryGetText("becomes int", out _));
            Assert.False(store.TryGetInt("becomes text", out i));
            Assert.Equal(0, i);
            Assert.Null(store.LastWriteError);
        }

        using (var store = Open())
        {
            // Sorted before comparing, so the test does not depend on the order of Keys. Neither
            // deleted key may appear.
            Assert.Equal(["becomes int", "becomes text", "empty", "max", "min", "name"], store.Keys.Order(StringComparer.Ordinal));
            Assert.True(store.TryGetInt("max", out var max));
            Assert.Equal(int.MaxValue, max);
            Assert.True(store.TryGetInt("min", out var min));
            Assert.Equal(int.MinValue, min);
            Assert.True(store.TryGetText("name", out var name));
            Assert.Equal("Zoë's \"car\" 🚗", name);
            Assert.True(store.TryGetText("empty", out var empty));
            Assert.Equal("", empty);
            Assert.True(store.HasKey("empty"));
            Assert.True(store.TryGetText("becomes text", out var seven));
            Assert.Equal("seven", seven);
            Assert.False(store.HasKey("gone"));
        }
    }

    [Fact]
    public void PrefStoreFacadeReadsAbsentKeysAsZeroOrEmpty()
    {
        // The facade is global; this test only reads through a backend it sets and restores.
        var before = PrefStore.Backend;
        // Declared outside the try, so it is disposed after the finally block has restored the
        // backend; the global never points at a closed store.
        using var store = Open();
        try
        {
            PrefStore.Backend = store;
            PrefStore.SetInt("laps", 3);
            Assert.Equal(3, PrefStore.GetInt("laps"));
            Assert.Equal(0, PrefStore.GetInt("nope"));
            Assert.Equal(-1, PrefStore.GetInt("nope", -1));
            // "laps" holds an int, so reading it as text gives the same empty result as an absent
            // key.
            Assert.Equal("", PrefStore.GetText("laps"));
        }
        finally { PrefStore.Backend = before; }
    }

    /// <summary>
    /// Each name selects a case in MakeUnreadable; a name added here without a case there ends in
    /// its ArgumentException.
    /// </summary>
    public static TheoryData<string> Unreadable =>
    [
        "garbage bytes", "someone else's database", "prefs with wrong columns", "events table missing",
        "truncated half", "truncated inside header", "newer version",
        // Nothing that came with a file may run: anything in it the game did not make spoils the file.
        "a trigger", "a view", "an extra index", "an unknown table", "a virtual table", "a virtual table of an unknown module",
        "prefs defined otherwise",
    ];

    /// <summary>
    /// Lacks only the closing STRICT of the accepted definition. The CHECK wants exactly one value
    /// column filled: (1, NULL) passes, while (1, 'one') and (NULL, NULL) fail.
    /// </summary>
    const string OwnPrefs = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT, CHECK ((int_value IS NULL) <> (text_value IS NULL)))";
    const string OwnEvents = "CREATE TABLE events (id INTEGER PRIMARY KEY AUTOINCREMENT, time TEXT NOT NULL, name TEXT NOT NULL) STRICT;";

    /// <summary>Leaves an unreadable save.db in the folder.</summary>
    void MakeUnreadable(string kind)
    {
        var path = dir.File(SqliteSaveFile.FileName);
        switch (kind)
        {
            case "garbage bytes":
                // A fixed pattern (11, 48, 85 and so on), so each run sees the same bytes, and
                // they do not start with SQLite's header text.
                File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 + 11)).ToArray());
                break;
            case "someone else's database":
                Exec(path, "CREATE TABLE scores (who TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);");
                break;
            case "prefs with wrong columns":
                // The events table matches OwnEvents, so the wrong columns of prefs are what this
                // case is about.
                Exec(path, "CREATE TABLE prefs (k TEXT, v BLOB); CREATE TABLE events (id INTEGER PRIMARY KEY AUTOINCREMENT, time TEXT NOT NULL, name TEXT NOT NULL) STRICT; PRAGMA user_version = 1;");
                break;
            case "events table missing":
                using (Open()) { }
                Exec(path, "DROP TABLE events;");
                break;
            case "a trigger":
                // The store is disposed before raw SQL touches the file. If the trigger ever ran,
                // the next insert would empty prefs.
                using (var store = Open()) store.SetInt("Coins", 900);
                Exec(path, "CREATE TRIGGER wipe AFTER INSERT ON prefs BEGIN DELETE FROM prefs; END;");
                break;
            case "a view":
                using (Open()) { }
                Exec(path, "CREATE VIEW rich AS SELECT key FROM prefs WHERE int_value > 1000;");
                break;
            case "an extra index":
                using (Open()) { }
                Exec(path, "CREATE INDEX by_value ON prefs (int_value);");
                break;
            case "an unknown table":
                using (Open()) { }
                Exec(path, "CREATE TABLE notes (body TEXT);");
                break;
            case "a virtual table":
                using (Open()) { }
                Exec(path, "CREATE VIRTUAL TABLE notes USING fts5(body);");
                break;
            case "a virtual table of an unknown module":
                using (Open()) { }
                // CREATE VIRTUAL TABLE fails for a module SQLite does not know, so the row is put
                // straight into the schema table.
                Exec(path, "PRAGMA writable_schema = ON; INSERT INTO sqlite_master VALUES ('table', 'odd', 'odd', 0, 'CREATE VIRTUAL TABLE odd USING nosuchmodule(a)');");
                break;
            case "prefs defined otherwise":
                // The same columns, but a definition the game never wrote (not STRICT).
                Exec(path, $"{OwnPrefs}; {OwnEvents} PRAGMA user_version = 1;");
                break;
            case "truncated half":
            case "truncated inside header":
                // 300 texts of 200 characters make about 60,000 bytes, enough that half the file
                // is a real loss of pages. Disposing the store first folds the log into save.db,
                // so the bytes read next are complete.
                using (var store = Open())
                    for (int i = 0; i < 300; i++) store.SetText($"key{i}", new string('x', 200));
                var bytes = File.ReadAllBytes(path);
                Assert.True(bytes.Length > 20_000);
                // SQLite's header is 100 bytes long, so 60 bytes end inside it.
                File.WriteAllBytes(path, bytes[..(kind == "truncated half" ? bytes.Length / 2 : 60)]);
                break;
            case "newer version":
                using (var store = Open()) store.SetInt("from the future", 1);
                // One above the version this code knows, whatever that is, so the case holds when
                // SchemaVersion is raised.
                Exec(path, $"PRAGMA user_version = {SqliteSaveFile.SchemaVersion + 1};");
                break;
            default:
                throw new ArgumentException(kind);
        }
    }

    [Theory, MemberData(nameof(Unreadable))]
    public void UnreadableFileIsKeptAsideAndFreshSaveStarted(string kind)
    {
        MakeUnreadable(kind);
        var path = dir.File(SqliteSaveFile.FileName);
        // Taken before the store opens the folder, to prove below that the kept file is byte for
        // byte the one found.
        var original = File.ReadAllBytes(path);
        // A fixed time makes the kept file's name predictable: 23 December 2026, 10:15:00 UTC
        // becomes 20261223T101500Z.
        var now = new DateTime(2026, 12, 23, 10, 15, 0, DateTimeKind.Utc);

        using (var store = SqliteSaveFile.Open(dir.Path, now, out var notice))
        {
            const string kept = "save.db.corrupt-20261223T101500Z";
            Assert.Equal(original, File.ReadAllBytes(dir.File(kept)));
            Assert.NotNull(notice);
            Assert.Contains(kept, notice);
            // A save from a newer version is not damaged, so the player is told something
            // different from the other cases.
            Assert.Contains(kind == "newer version" ? "newer version" : "could not be read", notice);
            Assert.Empty(store.Keys);
            store.SetInt("fresh", 1);
        }

        // Open allows no notice, so this also shows that the fresh save is itself accepted and not
        // set aside in turn.
        using (var again = Open())
            Assert.True(again.TryGetInt("fresh", out _));
    }

    /// <summary>Puts rows in prefs that the game could never have written, with the table's own definition left as it was.</summary>
    void PlantBadValues()
    {
        var path = dir.File(SqliteSaveFile.FileName);
        using (var store = Open())
        {
            store.SetInt("Coins", 1200);
            store.SetText("sysString", "2026-01-05 12:00:00");
            store.SetInt("Key", 7);
        }
        // STRICT and the CHECK keep these out, so they are lifted while the rows go in, as a hand edit could.
        using var c = Raw(path);
        using var cmd = c.CreateCommand();
        // These two numbers need only the 64-bit range of INTEGER, so STRICT lets them in:
        // 1099511627776 is 2 to the 40th, and -2147483649 is one below int.MinValue. The schema
        // text is loosened after them.
        cmd.CommandText = """
            INSERT OR REPLACE INTO prefs VALUES ('Key', 1099511627776, NULL), ('PlayTime', -2147483649, NULL);
            PRAGMA writable_schema = ON;
            UPDATE sqlite_master SET sql = replace(sql, ') STRICT', ')') WHERE name = 'prefs';
            """;
        cmd.ExecuteNonQuery();
        c.Close();
        // A new connection is needed because the first had already parsed the strict definition;
        // this one reads the loosened text.
        using var loose = Raw(path);
        using var insert = loose.CreateCommand();
        // The four rows are a text, a fraction, both columns filled and neither filled. Adding
        // STRICT back restores the definition exactly, so the store judges the rows and not the
        // table.
        insert.CommandText = """
            PRAGMA ignore_check_constraints = ON;
            INSERT INTO prefs VALUES ('Level3', 'seven', NULL), ('Level4', 2.5, NULL), ('Level5', 1, 'one'), ('Level6', NULL, NULL);
            PRAGMA writable_schema = ON;
            UPDATE sqlite_master SET sql = sql || ' STRICT' WHERE name = 'prefs';
            """;
        insert.ExecuteNonQuery();
    }

    [Fact]
    public void OneBadValueReadsAsAbsentIsReportedOnceAndTheNextWriteReplacesIt()
    {
        PlantBadValues();
        string[] bad = ["Key", "PlayTime", "Level3", "Level4", "Level5", "Level6"];
        // Open passes without a notice: bad rows cost only themselves, and the file is not set
        // aside.
        using (var store = Open())
        {
            Assert.True(store.TryGetInt("Coins", out var coins) && coins == 1200);
            Assert.True(store.TryGetText("sysString", out var since) && since == "2026-01-05 12:00:00");
            foreach (var key in bad) Assert.False(store.HasKey(key), key);
            // Six warnings in total and one for each key, so no bad row is reported twice or
            // passed over.
            Assert.Equal(bad.Length, store.Warnings.Count);
            foreach (var key in bad) Assert.Single(store.Warnings, w => w.Contains($"'{key}'"));
            Assert.Contains(store.Warnings, w => w.Contains("1099511627776 does not fit a 32-bit int"));
            Assert.Contains(store.Warnings, w => w.Contains("text where a number belongs"));

            // A write and a delete each clear a bad row, which is why Key and Level3 are missing
            // from the warnings at the next open.
            store.SetInt("Key", 10);
            store.DeleteKey("Level3");
            Assert.Null(store.LastWriteError);
        }

        using var again = Open();
        Assert.True(again.TryGetInt("Key", out var keys) && keys == 10);
        Assert.True(again.TryGetInt("Coins", out var stillCoins) && stillCoins == 1200);
        // What was not written again is still left out, and said again at this open only.
        Assert.Equal(["Level4", "Level5", "Level6", "PlayTime"], again.Warnings.Select(w => bad.Single(k => w.Contains($"'{k}'"))).Order());
    }

    [Fact]
    public void QuietMomentFoldsTheLogSoTheFileAloneHoldsEverything()
    {
        var copy = Directory.CreateTempSubdirectory("skyway-copy-").FullName;
        try
        {
            using (var store = Open())
            {
                for (int i = 0; i < 50; i++) store.SetInt($"Level{i}", 1);
                store.SetInt("Coins", 4321);
                // Recent writes sit in the log at this point; without this check the test could
                // pass with nothing to fold.
                Assert.True(new FileInfo(dir.File("save.db-wal")).Length > 0);
                store.Checkpoint();
                Assert.Equal(0, new FileInfo(dir.File("save.db-wal")).Length);
                // A backup that takes save.db alone, as a player would, even while the game runs.
                File.Copy(dir.File("save.db"), Path.Combine(copy, "save.db"));
                // Written after the copy was taken, so the backup must still say 4321 while the
                // live save moves on.
                store.SetInt("Coins", 5000);
            }
            // Closing the store folds the log once more and removes it, so the second copy of
            // save.db alone holds 5000.
            Assert.False(File.Exists(dir.File("save.db-wal")));

            using (var backup = SqliteSaveFile.Open(copy, out var notice))
            {
                Assert.Null(notice);
                Assert.True(backup.TryGetInt("Coins", out var c) && c == 4321);
                Assert.True(backup.TryGetInt("Level49", out _));
            }
            File.Copy(dir.File("save.db"), Path.Combine(copy, "save.db"), overwrite: true);
            using var moved = SqliteSaveFile.Open(copy, out _);
            Assert.True(moved.TryGetInt("Coins", out var now) && now == 5000);
        }
        finally { Directory.Delete(copy, recursive: true); }
    }

    /// <summary>
    /// Sums stop at the limit and do not wrap: 2,147,483,600 + 500 would be 2,147,484,100, so the
    /// result is 2,147,483,647. The third row lands exactly on the limit, and a null start leaves
    /// the key absent, which counts as 0.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_600, 500, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 10, int.MaxValue)]
    [InlineData(1000, -250, 750)]
    [InlineData(int.MinValue + 100, -500, int.MinValue)]
    [InlineData(null, 500, 500)]
    public void BalancesStopAtTheEndsOfTheSavedRange(int? start, int amount, int expected)
    {
        var before = PrefStore.Backend;
        using var store = Open();
        try
        {
            PrefStore.Backend = store;
            if (start is { } s) PrefStore.SetInt("Coins", s);
            Assert.Equal(expected, PrefStore.AddInt("Coins", amount));
            Assert.Equal(expected, PrefStore.GetInt("Coins"));
        }
        finally { PrefStore.Backend = before; }
    }

    [Fact]
    public void KeptFileNeverOverwritesAnEarlierOneAndTakesItsSideFiles()
    {
        // The same moment as in the earlier file's name, which forces a clash.
        var now = new DateTime(2026, 12, 23, 10, 15, 0, DateTimeKind.Utc);
        var earlier = dir.File("save.db.corrupt-20261223T101500Z");
        File.WriteAllText(earlier, "an earlier broken save");
        File.WriteAllText(dir.File("save.db"), "not a database, but long enough to not be mistaken for a new one....");
        File.WriteAllText(dir.File("save.db-wal"), "its wal");

        // The space after "-2" in the expected text pins the end of the name, so a longer suffix
        // would not match.
        using (SqliteSaveFile.Open(dir.Path, now, out var notice))
            Assert.Contains("save.db.corrupt-20261223T101500Z-2 ", notice);

        Assert.Equal("an earlier broken save", File.ReadAllText(earlier));
        // The side file takes the numbered name too, so the kept database and its log still belong
        // together.
        Assert.Equal("its wal", File.ReadAllText(earlier + "-2-wal"));
        Assert.StartsWith("not a database", File.ReadAllText(earlier + "-2"));
    }

    /// <summary>
    /// With nothing in the file there is nothing to keep, so Open must accept it without a notice.
    /// </summary>
    [Fact]
    public void EmptyFileLeftByAnInterruptedFirstStartIsANewSave()
    {
        File.WriteAllBytes(dir.File("save.db"), []);
        using var store = Open();
        store.SetInt("a", 1);
        Assert.Null(store.LastWriteError);
    }

    [Fact]
    public void FolderThatCannotBeCreatedIsAClearError()
    {
        // An ordinary file stands where a parent folder would have to be, so creating the folder
        // fails on any system.
        var blocker = dir.File("a file");
        File.WriteAllText(blocker, "");
        var inside = Path.Combine(blocker, "skyway");
        var e = Assert.Throws<IOException>(() => SqliteSaveFile.Open(inside, out _));
        Assert.Contains(inside, e.Message);
    }

    [Fact]
    public void FailingWritesKeepValuesAndAreSavedWithTheNextWriteThatWorks()
    {
        var path = dir.File(SqliteSaveFile.FileName);
        // Must match the definition the store accepts, or the reopen at the end would set the file
        // aside.
        const string prefs = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT, CHECK ((int_value IS NULL) <> (text_value IS NULL))) STRICT;";
        using (var store = Open())
        {
            store.SetInt("kept", 1);
            // The tables vanish under the open store, so its next writes fail while the values
            // stay in memory.
            Exec(path, "DROP TABLE prefs; DROP TABLE events;");

            store.SetInt("during failure", 2);
            store.DeleteKey("kept");
            store.Append(DateTime.UtcNow, "lost");
            Assert.NotNull(store.LastWriteError);
            // Events differ from values: one that cannot be written is counted as dropped and is
            // not kept for later.
            Assert.Equal(1, store.DroppedEvents);
            Assert.True(store.TryGetInt("during failure", out var v));
            Assert.Equal(2, v);
            Assert.False(store.HasKey("kept"));

            // The row for "kept" is put back on purpose: only a delete that was remembered and run
            // again can remove it.
            Exec(path, prefs + "CREATE TABLE events (id INTEGER PRIMARY KEY AUTOINCREMENT, time TEXT NOT NULL, name TEXT NOT NULL) STRICT; INSERT INTO prefs VALUES ('kept', 1, NULL);");
            // One write that works carries the earlier failed set and delete with it, which the
            // key list after reopening confirms.
            store.SetInt("after", 3);
            Assert.Null(store.LastWriteError);
        }

        using var reopened = Open();
        Assert.Equal(["after", "during failure"], reopened.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void LatestEventsComeOldestFirst()
    {
        // The extra 1,234,567 ticks are 0.1234567 seconds, so a stored time rounded to
        // milliseconds would fail the comparison below.
        var start = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc).AddTicks(1234567);
        using (var store = Open())
        {
            Assert.Empty(store.Latest(5));
            for (int i = 0; i < 5; i++) store.Append(start.AddMinutes(i), $"e{i}");
            // Appended last, and it must come last whatever its UTC time: in a zone eight hours
            // ahead it falls before e0, so the order follows the appends and not the clock.
            store.Append(new DateTime(2026, 1, 2, 5, 0, 0, DateTimeKind.Local), "local");
        }

        using var reopened = Open();
        var last3 = reopened.Latest(3);
        Assert.Equal(["e3", "e4", "local"], last3.Select(e => e.Name));
        Assert.Equal(start.AddMinutes(3), last3[0].Utc);
        Assert.Equal(DateTimeKind.Utc, last3[0].Utc.Kind);
        Assert.Equal(new DateTime(2026, 1, 2, 5, 0, 0, DateTimeKind.Local).ToUniversalTime(), last3[2].Utc);
        Assert.True(last3[0].Id < last3[1].Id && last3[1].Id < last3[2].Id);
        // Asking for more than there are returns what exists, here five in the loop and one local;
        // zero gives an empty list and a negative count throws.
        Assert.Equal(6, reopened.Latest(100).Count);
        Assert.Empty(reopened.Latest(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => reopened.Latest(-1));
    }

    /// <summary>
    /// An absolute XDG folder is used as given; an empty, missing or relative one falls back to
    /// .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/xdg", "/home/p", "/xdg/skyway")]
    [InlineData("", "/home/p", "/home/p/.local/share/skyway")]
    [InlineData(null, "/home/p", "/home/p/.local/share/skyway")]
    [InlineData("relative/dir", "/home/p", "/home/p/.local/share/skyway")]
    public void DataFolderFollowsXdg(string? xdg, string home, string expected)
    {
        // The expected paths use forward slashes, so on Windows the test returns without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(expected, SaveLocation.UnixDataDir(xdg, home));
    }
}
