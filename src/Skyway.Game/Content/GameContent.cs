namespace Skyway.Game.Content;

/// <summary>
/// Where the game's data files are. SKYWAY_CONTENT names a content folder and wins over any other; else the
/// desktop build finds content/ beside the program, and tests and development runs find the repository's
/// content/ above their output folder.
/// </summary>
public static class GameContent
{
    public const string EnvironmentVariable = "SKYWAY_CONTENT";

    static readonly Lazy<string> levelsDir = new(
        () => FindLevelsDir(Environment.GetEnvironmentVariable(EnvironmentVariable), AppContext.BaseDirectory),
        LazyThreadSafetyMode.PublicationOnly);

    /// <summary>The folder holding the level files (…/content/levels). Throws a clear error when there is none.</summary>
    public static string LevelsDir => levelsDir.Value;

    internal static string FindLevelsDir(string? contentFromEnvironment, string programDir)
    {
        // Set on purpose, so it is never passed over for another folder: a wrong one is an error.
        if (contentFromEnvironment is { Length: > 0 } env)
        {
            string fromEnv;
            try { fromEnv = Path.GetFullPath(Path.Combine(env, "levels")); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                throw new DirectoryNotFoundException($"{EnvironmentVariable} is set to '{env}', which is not a folder name: {e.Message}");
            }
            if (Directory.Exists(fromEnv)) return fromEnv;
            throw new DirectoryNotFoundException($"{EnvironmentVariable} is set to {env}, but {fromEnv} is not a folder; "
                                                 + "point it at the folder that holds levels/ or unset it");
        }
        var tried = new List<string>();
        string local = Path.Combine(programDir, "content", "levels");
        if (Directory.Exists(local)) return local;
        tried.Add(local);
        for (var d = new DirectoryInfo(programDir).Parent; d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "content", "levels");
            if (Directory.Exists(candidate)) return candidate;
        }
        tried.Add($"content/levels in every folder above {programDir}");
        throw new DirectoryNotFoundException("cannot find the game's level files; looked in " + string.Join("; ", tried)
                                             + $". Set {EnvironmentVariable} to the folder that holds levels/.");
    }
}
