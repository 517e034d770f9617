/*
 * Starts a separate process that writes values into a save folder, kills it once it reports that
 * its writes have returned, then opens the folder here and checks the values. WriteThenGetKilled
 * runs the child and waits for its signal, and the test reads the result through SqliteSaveFile.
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
        // The child's path is read from metadata in the test assembly; Single throws if the entry
        // is absent or repeated.
        var path = typeof(SaveKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "SaveKillChild").Value!;
        Assert.True(File.Exists(path), $"The kill-test child was not built: {path}");
        return path;
    }

    void WriteThenGetKilled(params string[] values)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ChildDll());
        start.ArgumentList.Add(dir.Path);
        foreach (var v in values) start.ArgumentList.Add(v);

        using var child = Process.Start(start)!;
        // Errors are read in the background so that a full pipe cannot stall the child. The
        // message below uses them only if complete, so it cannot hang.
        var errors = child.StandardError.ReadToEndAsync();
        try
        {
            // A child that exits early gives a null line and fails the check; a silent one times
            // out after 60 s. Either way the finally block ends it.
            var line = child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
            Assert.True(line == "written", $"The child said '{line}'; its errors: {(errors.IsCompleted ? errors.Result : "")}");
        }
        finally
        {
            child.Kill(); // SIGKILL: no finalisers, no Dispose, nothing flushed on the way out
            child.WaitForExit();
        }
    }

    [Fact]
    public void ReturnedWritesSurviveSigkill()
    {
        // coins and lap are written twice, so the later values must be the ones found.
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
        // car held text before and must now read as an int, while last, untouched by the second
        // run, keeps its value.
        Assert.True(again.TryGetInt("car", out var carNow) && carNow == 3);
        Assert.True(again.TryGetInt("coins", out var coinsNow) && coinsNow == 151);
        Assert.True(again.TryGetInt("last", out var lastNow) && lastNow == -5);
    }
}
