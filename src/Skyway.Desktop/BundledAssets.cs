using System.Security.Cryptography;

namespace Skyway.Desktop;

/// <summary>
/// The files the game ships in assets/ are checked against assets/SHA256SUMS (the format <c>sha256sum</c>
/// writes) before any of them reaches native code: a damaged font can crash the font rasteriser outright,
/// so a file whose bytes are not the ones shipped stops the game with its name instead.
/// </summary>
public static class BundledAssets
{
    public const string ManifestName = "SHA256SUMS";

    /// <summary>Larger than any bundled file; a stop for a file that never ends.</summary>
    const long MaxFileBytes = 64L << 20;

    /// <summary>assets/ beside the program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Relative path (with '/') to lower-case hex SHA-256, as the manifest in <paramref name="root"/> lists them.</summary>
    public static IReadOnlyDictionary<string, string> Manifest(string root)
    {
        string path = Path.Combine(root, ManifestName);
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"the list of the game's bundled files cannot be read: {Path.GetFullPath(path)} ({e.Message}); reinstall the game", e);
        }
        var list = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd();
            if (line.Length == 0) continue;
            // "<64 hex digits>  <path>", or " *<path>" for binary mode.
            if (line.Length < 67 || line[64] != ' ' || !line[..64].All(char.IsAsciiHexDigit))
                throw new InvalidDataException($"{Path.GetFullPath(path)}:{i + 1}: not a line of SHA-256 sums; reinstall the game");
            string name = line[66..];
            list[name] = line[..64].ToLowerInvariant();
        }
        return list;
    }

    /// <summary>
    /// The bytes of a bundled file, read and checked against the manifest; throws InvalidDataException
    /// (FileNotFoundException when it is missing) naming the file when it is not the one shipped.
    /// </summary>
    public static byte[] Read(string root, string relativePath)
    {
        string key = relativePath.Replace('\\', '/');
        string full = Path.GetFullPath(Path.Combine(root, relativePath));
        if (!Manifest(root).TryGetValue(key, out var expected))
            throw new InvalidDataException($"{full} is not in the list of the game's bundled files ({ManifestName}); reinstall the game");
        var info = new FileInfo(full);
        if (!info.Exists) throw new FileNotFoundException($"a bundled file is missing: {full}; reinstall the game", full);
        // A pipe or a device reads as empty here, and is never opened.
        if (info.Length == 0 || info.Length > MaxFileBytes)
            throw new InvalidDataException($"a bundled file is damaged: {full} ({(info.Length == 0 ? "it is empty" : "it is far too large")}); reinstall the game");
        byte[] data;
        try { data = File.ReadAllBytes(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"a bundled file cannot be read: {full} ({e.Message})", e);
        }
        if (Convert.ToHexStringLower(SHA256.HashData(data)) != expected)
            throw new InvalidDataException($"a bundled file is damaged: {full} (its contents are not the ones the game shipped with); reinstall the game");
        return data;
    }
}
