/*
 * Checks from outside the process that returned writes last and that one folder has one owner at a
 * time. A child program opens the save folder, writes the values from its command line, prints
 * "written" and holds the save until it is killed. That line is the signal that the writes have
 * returned, so StartWriting waits for it before a test kills the child. The tests then open the
 * same folder in this process and read what was left. A started child has to be killed by its
 * test, because it keeps the folder in use until then.
 */
using System.Diagnostics;
using System.Reflection;
using Skyway.Engine.Storage;

namespace Skyway.Engine.Tests.Storage;

/// <summary>A write that has returned must survive the process being killed right after.</summary>
public sealed class SaveKillTests : IDisposable
{
    readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    static string ChildDll()
    {
        // The path comes from the test assembly's own metadata; Single throws when the
        // SaveKillChild entry is absent or present twice.
        var path = typeof(SaveKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "SaveKillChild").Value!;
        Assert.True(File.Exists(path), $"The kill-test child was not built: {path}");
        return path;
    }

    static ProcessStartInfo Child(string folder, string[] values)
    {
        // DOTNET_HOST_PATH, when set, names the host to run; otherwise "dotnet" is looked up on
        // the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ChildDll());
        start.ArgumentList.Add(folder);
        foreach (var v in values) start.ArgumentList.Add(v);
        return start;
    }

    /// <summary>Starts a child that writes the values and then holds the save until it is killed.</summary>
    Process StartWriting(params string[] values)
    {
        var child = Process.Start(Child(dir.Path, values))!;
        // Read in the background, so a child that writes many errors cannot block on a full pipe
        // before it says "written".
        var errors = child.StandardError.ReadToEndAsync();
        try
        {
            // A child that exits early ends its output, which gives a null line and fails the
            // assert below; one that hangs fails after 60 seconds.
            var line = child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
            Assert.True(line == "written", $"The child said '{line}'; its errors: {(errors.IsCompleted ? errors.Result : "")}");
            return child;
        }
        catch
        {
            // The caller never receives this process when startup fails, so it has to be ended
            // here or it would go on holding the folder.
            Kill(child);
            throw;
        }
    }

    static void Kill(Process child)
    {
        child.Kill(); // SIGKILL: no finalisers, no Dispose, nothing flushed on the way out
        // Kill only requests the end; waiting makes sure the process is gone before a test opens
        // its folder.
        child.WaitForExit();
        child.Dispose();
    }

    void WriteThenGetKilled(params string[] values) => Kill(StartWriting(values));

    [Fact]
    public void ASecondGameOnTheFolderIsRefusedAndAKilledOneLeavesItFree()
    {
        var holder = StartWriting("Coins=100");
        try
        {
            // From another process, as a second game started by the player would be.
            using (var second = Process.Start(Child(dir.Path, ["Coins=5"]))!)
            {
                var errors = second.StandardError.ReadToEnd();
                Assert.True(second.WaitForExit(60_000));
                Assert.Equal(2, second.ExitCode);
                Assert.Contains($"'{dir.Path}' is in use by another game (process {holder.Id})", errors);
            }
            var e = Assert.Throws<SaveInUseException>(() => SqliteSaveFile.Open(dir.Path, out _));
            Assert.Equal(holder.Id, e.ProcessId);
            Assert.Equal(dir.Path, e.DataDir);
        }
        finally { Kill(holder); }

        using (var store = SqliteSaveFile.Open(dir.Path, out var notice))
        {
            Assert.Null(notice);
            // Still 100, not 5: the refused child changed nothing.
            Assert.True(store.TryGetInt("Coins", out var coins) && coins == 100);
            // The same process is refused a second open too, while the first is open.
            var again = Assert.Throws<SaveInUseException>(() => SqliteSaveFile.Open(Path.Combine(dir.Path, "."), out _));
            Assert.Equal(Environment.ProcessId, again.ProcessId);
        }
        // Disposing the store frees the folder within the same process as well.
        using (SqliteSaveFile.Open(dir.Path, out _)) { }
    }

    [Fact]
    public void GamesOnFoldersOfTheirOwnRunSideBySide()
    {
        using var other = new TempFolder();
        var holder = StartWriting("Coins=1");
        try
        {
            using var store = SqliteSaveFile.Open(other.Path, out _);
            store.SetInt("Coins", 2);
            Assert.Null(store.Trouble);
        }
        finally { Kill(holder); }
    }

    [Fact]
    public void ReturnedWritesSurviveSigkill()
    {
        // "=" carries an int and ":" a text; coins and lap are written twice, and the later value
        // must win.
        WriteThenGetKilled("coins=120", "car:red racer", "coins=150", "lap=1", "lap=2", "last=-5");
        using (var store = SqliteSaveFile.Open(dir.Path, out var notice))
        {
            Assert.Null(notice);
            Assert.True(store.TryGetInt("coins", out var coins) && coins == 150);
            Assert.True(store.TryGetText("car", out var car) && car == "red racer");
            Assert.True(store.TryGetInt("lap", out var lap) && lap == 2);
            Assert.True(store.TryGetInt("last", out var last) && last == -5);
        }

        // Again over the existing save, replacing kinds, with the last write the one that matters.
        WriteThenGetKilled("car=3", "coins=151");
        using var again = SqliteSaveFile.Open(dir.Path, out _);
        Assert.True(again.TryGetInt("car", out var carNow) && carNow == 3);
        Assert.True(again.TryGetInt("coins", out var coinsNow) && coinsNow == 151);
        // The second child never wrote this key, so it must come through from the first run.
        Assert.True(again.TryGetInt("last", out var lastNow) && lastNow == -5);
    }
}
