namespace Skyway.Desktop.Tests;

/// <summary>Only one game runtime exists at a time, so tests that run the game never run side by side.</summary>
[CollectionDefinition("app", DisableParallelization = true)]
public sealed class AppCollection;

public static class Repo
{
    public static string Root { get; } = Find();

    static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Skyway.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("cannot find the repository root (Skyway.slnx) above " + AppContext.BaseDirectory);
    }
}

public sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "skyway-test-" + Guid.NewGuid().ToString("N")[..10]);

    public TempDir() => Directory.CreateDirectory(Path);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
