using Skyway.Engine.Storage;

namespace Skyway.Engine.Tests.Storage;

/// <summary>A disk that refuses writes: the game plays on, knows why, keeps every value and saves it once it can.</summary>
public sealed class SaveFaultTests : IDisposable
{
    readonly SmallDisk disk = new(kilobytes: 1024);
    string Data => Path.Combine(disk.Path, "skyway");
    string Away => Path.Combine(disk.Path, "skyway-away");

    public void Dispose() => disk.Dispose();

    public static TheoryData<string> Faults => ["read-only", "full", "folder taken away"];

    /// <summary>Makes the fault and returns the reason the save should give. Where this machine cannot make the
    /// fault for real, the disk fills up in SQLite's own way (a page limit): the same path of failure and retry.</summary>
    string Break(string fault, SqliteSaveFile store)
    {
        switch (fault)
        {
            case "full" when disk.Mounted:
                disk.Fill();
                return "The disk is full";
            case "folder taken away":
                Directory.Move(Data, Away);
                File.WriteAllText(Data, "in the way");
                return "The save folder is gone";
            default:
                store.PageLimit = 3;
                return "The disk is full";
        }
    }

    void Mend(string fault, SqliteSaveFile store)
    {
        disk.ReadOnly(false);
        File.Delete(disk.File("filler"));
        if (fault == "folder taken away")
        {
            File.Delete(Data);
            Directory.Move(Away, Data);
        }
        store.PageLimit = null;
    }

    [Theory, MemberData(nameof(Faults))]
    public void RefusedWritesAreKeptExplainedAndSavedOnceTheDiskTakesThem(string fault)
    {
        var store = SqliteSaveFile.Open(Data, out _);
        try
        {
            store.SetInt("Coins", 100);
            store.SetInt("Gone", 1);
            store.Checkpoint();
            Assert.Null(store.Trouble);

            string reason;
            if (fault == "read-only")
            {
                // Modes and mounts bind at open: a save is read-only when the game finds it so.
                store.Dispose();
                bool real = disk.ReadOnly(true);
                store = SqliteSaveFile.Open(Data, out var setAside);
                Assert.Null(setAside);
                Assert.True(store.TryGetInt("Coins", out var read) && read == 100);
                reason = real ? "The save file or its folder is read-only" : Break("stand-in", store);
            }
            else reason = Break(fault, store);
            var before = DateTime.Now;
            store.SetInt("Coins", 600);
            store.SetText("Note", new string('n', 20_000));
            store.DeleteKey("Gone");

            var trouble = store.Trouble;
            Assert.NotNull(trouble);
            Assert.Equal(reason, trouble.Reason);
            Assert.InRange(trouble.Since, before.AddSeconds(-1), DateTime.Now);
            Assert.Contains(reason, store.LastWriteError);
            // The game goes on with what it could not write.
            Assert.True(store.TryGetInt("Coins", out var coins) && coins == 600);
            Assert.False(store.HasKey("Gone"));

            Assert.False(store.TryAgain());
            store.SetInt("Level1", 1);
            Assert.Equal(trouble.Since, store.Trouble!.Since); // "since" is the first value not saved

            Mend(fault, store);
            Assert.True(store.TryAgain());
            Assert.Null(store.Trouble);
            Assert.Null(store.LastWriteError);
        }
        finally { store.Dispose(); }

        using var again = SqliteSaveFile.Open(Data, out var notice);
        Assert.Null(notice);
        Assert.True(again.TryGetInt("Coins", out var saved) && saved == 600);
        Assert.True(again.TryGetText("Note", out var note) && note.Length == 20_000);
        Assert.True(again.TryGetInt("Level1", out _));
        Assert.False(again.HasKey("Gone"));
    }

    [Fact]
    public void SaveFileDeletedUnderTheGameIsMadeAgainWithEverything()
    {
        using (var store = SqliteSaveFile.Open(Data, out _))
        {
            store.SetInt("Coins", 100);
            store.SetInt("Level1", 1);
            foreach (var f in Directory.GetFiles(Data, "save.db*")) File.Delete(f);

            store.SetInt("Coins", 150);
            Assert.Null(store.Trouble);
        }

        using var again = SqliteSaveFile.Open(Data, out var notice);
        Assert.Null(notice);
        Assert.True(again.TryGetInt("Coins", out var coins) && coins == 150);
        Assert.True(again.TryGetInt("Level1", out _));
    }
}
