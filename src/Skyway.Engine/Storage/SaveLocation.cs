namespace Skyway.Engine.Storage;

/// <summary>Where the save file lives when the player gives no <c>--data-dir</c>.</summary>
public static class SaveLocation
{
    public const string FolderName = "skyway";

    public static string DefaultDataDir()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName);
        return UnixDataDir(Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    /// <summary>A relative XDG_DATA_HOME is ignored, as the XDG rules ask.</summary>
    internal static string UnixDataDir(string? xdgDataHome, string home) =>
        !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? Path.Combine(xdgDataHome, FolderName)
            : Path.Combine(home, ".local", "share", FolderName);
}
