using System.Diagnostics;
using System.Globalization;

namespace Skyway.Game.Harness;

public static partial class Autopilot
{
    /// <summary>A child process that gets longer than this for one level has hung.</summary>
    static readonly TimeSpan ChildTimeout = TimeSpan.FromMinutes(5);

    /// <summary>The dotnet host: the one the SDK names, the one running this process, or the one on the path.</summary>
    public static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } sdk && File.Exists(sdk) ? sdk
        : Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self
        : "dotnet";

    /// <summary>
    /// How to start the game for one level: <paramref name="program"/> is the game's executable, or its .dll
    /// (then run through <see cref="DotnetHost"/>). With <paramref name="dataDir"/>, each level plays on a save
    /// of its own in a folder under it (level-012), so that no two runs share one.
    /// </summary>
    public static Func<int, ProcessStartInfo> ChildCommand(string program, string? dataDir = null)
    {
        bool dll = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        string host = DotnetHost;
        return level =>
        {
            var start = new ProcessStartInfo(dll ? host : program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            if (dll) start.ArgumentList.Add(program);
            foreach (var a in (string[])["--headless", "--autopilot", level.ToString(CultureInfo.InvariantCulture)]) start.ArgumentList.Add(a);
            if (dataDir != null)
            {
                start.ArgumentList.Add("--data-dir");
                start.ArgumentList.Add(Path.Combine(dataDir, $"level-{level.ToString("000", CultureInfo.InvariantCulture)}"));
            }
            return start;
        };
    }

    /// <summary>
    /// Runs each level in a process of its own (the game has process-wide statics), at most
    /// <paramref name="parallel"/> at a time, and returns the results in level order. <paramref name="report"/>
    /// hears each result in level order as soon as it and every level before it are done.
    /// </summary>
    public static async Task<IReadOnlyList<AutopilotResult>> RunAll(IReadOnlyList<int> levels, Func<int, ProcessStartInfo> child,
        int parallel, Action<AutopilotResult>? report = null)
    {
        var results = new AutopilotResult?[levels.Count];
        int reported = 0;
        var gate = new SemaphoreSlim(Math.Max(1, parallel));
        var tasks = levels.Select(async (level, k) =>
        {
            await gate.WaitAsync().ConfigureAwait(false);
            AutopilotResult r;
            try { r = await RunChild(level, child(level)).ConfigureAwait(false); }
            finally { gate.Release(); }
            lock (results)
            {
                results[k] = r;
                while (reported < results.Length && results[reported] is { } next)
                {
                    report?.Invoke(next);
                    reported++;
                }
            }
        }).ToList();
        await Task.WhenAll(tasks).ConfigureAwait(false);
        return results.Select(r => r!).ToList();
    }

    static async Task<AutopilotResult> RunChild(int level, ProcessStartInfo start)
    {
        Process process;
        try { process = Process.Start(start) ?? throw new InvalidOperationException("no process"); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return Lost(level, 0, 0, 0, $"could not start {start.FileName}: {e.Message}");
        }
        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(ChildTimeout);
            try { await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false); }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                return Lost(level, 0, 0, 0, $"no answer within {ChildTimeout.TotalMinutes:0} minutes");
            }
            string text = await output.ConfigureAwait(false);
            string err = await errors.ConfigureAwait(false);
            var line = text.Split('\n').Select(AutopilotResult.Parse).LastOrDefault(r => r != null && r.Level == level);
            if (line != null) return line;
            string why = err.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0) ?? text.Trim();
            return Lost(level, 0, 0, 0, $"the run ended with code {process.ExitCode} and no result{(why.Length > 0 ? ": " + why : "")}");
        }
    }
}
