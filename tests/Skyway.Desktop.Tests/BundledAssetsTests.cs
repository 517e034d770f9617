/*
 * Checks that the bundled files match their hash list and that a damaged one is refused when read.
 * The first test compares the real assets folder with the manifest, names first and then SHA-256
 * hashes. The second copies that folder, manifest included, to a temporary one, so that it can
 * spoil a font without touching the repository, and runs once for each row of Damage.
 */
using System.Security.Cryptography;

namespace Skyway.Desktop.Tests;

/// <summary>The bundled files are checked against their list before native code reads them.</summary>
public sealed class BundledAssetsTests
{
    static string Assets => Path.Combine(Repo.Root, "assets");

    [Fact]
    public void The_list_names_every_bundled_file_with_its_hash()
    {
        var listed = BundledAssets.Manifest(Assets);
        // The manifest cannot hold its own hash, so it is left out. Names are brought to forward
        // slashes and both sides sorted ordinally, so neither the platform nor the listing order
        // matters.
        var files = Directory.EnumerateFiles(Assets, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Assets, f).Replace('\\', '/'))
            .Where(f => f != BundledAssets.ManifestName)
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.Equal(files, listed.Keys.Order(StringComparer.Ordinal).ToList());
        foreach (var f in files)
            Assert.True(Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Path.Combine(Assets, f)))) == listed[f],
                $"{f} changed: write assets/{BundledAssets.ManifestName} again (cd assets && sha256sum fonts/* > {BundledAssets.ManifestName})");
    }

    /// <summary>
    /// Each row holds a label, the damage done to the font's path and a piece of the expected
    /// message. The one-byte row keeps the length, so a size check alone would miss it.
    /// </summary>
    public static TheoryData<string, Action<string>, string> Damage() => new()
    {
        // The header a quick look checks, then garbage: what once crashed the font rasteriser.
        { "garbage after the header", f => File.WriteAllBytes(f, [.. File.ReadAllBytes(f)[..12], .. Enumerable.Repeat((byte)0xA5, 4000)]), "is damaged" },
        { "one byte changed", f => { var d = File.ReadAllBytes(f); d[^1] ^= 1; File.WriteAllBytes(f, d); }, "is damaged" },
        { "empty", f => File.WriteAllBytes(f, []), "is damaged" },
        { "missing", File.Delete, "is missing" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_bundled_file_is_named_and_never_handed_on(string what, Action<string> damage, string fault)
    {
        using var dir = new TempDir();
        foreach (var f in Directory.EnumerateFiles(Assets, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dir.Path, Path.GetRelativePath(Assets, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        var font = Path.Combine(dir.Path, "fonts", "Play-Bold.ttf");
        // The intact copy must read first, or a later failure would not prove that the damage
        // caused it. It also means the second Read has to look at the disk again.
        Assert.Equal(170232, BundledAssets.Read(dir.Path, "fonts/Play-Bold.ttf").Length);
        damage(font);
        var e = Assert.ThrowsAny<Exception>(() => BundledAssets.Read(dir.Path, "fonts/Play-Bold.ttf"));
        Assert.True(e is InvalidDataException or FileNotFoundException, $"{what}: {e}");
        Assert.Contains(fault, e.Message);
        Assert.True(e.Message.Contains(font, StringComparison.Ordinal), $"{what}: {e.Message}");
        // One bad file must not block the others: the undamaged font beside it still reads.
        Assert.NotEmpty(BundledAssets.Read(dir.Path, "fonts/Play-Regular.ttf"));
    }
}
