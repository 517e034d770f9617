using System.Diagnostics;

namespace Skyway.Engine.Tests.Storage;

/// <summary>
/// A folder on a file system of its own that a test can fill up or make read-only: a small tmpfs where this
/// machine lets the test mount one (root on Linux), else a plain temp folder whose modes are changed.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("skyway-disk-").FullName;

    /// <summary>True when the folder is a mount of its own, which can really fill up and really turn read-only.</summary>
    public bool Mounted { get; }

    public SmallDisk(int kilobytes = 1024)
    {
        if (OperatingSystem.IsLinux()) Mounted = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", Path);
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Read-only or writable again. Returns false when neither a remount nor the file modes stop writes here.</summary>
    public bool ReadOnly(bool on)
    {
        if (Mounted) return Run("mount", "-o", $"remount,{(on ? "ro" : "rw")}", Path) && (!on || !CanWrite());
        if (OperatingSystem.IsWindows()) return false;
        var dirMode = on ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        var fileMode = on ? UnixFileMode.UserRead : UnixFileMode.UserRead | UnixFileMode.UserWrite;
        foreach (var f in Directory.GetFiles(Path)) System.IO.File.SetUnixFileMode(f, fileMode);
        System.IO.File.SetUnixFileMode(Path, dirMode);
        return !on || !CanWrite(); // the owner of every file (root) writes through modes
    }

    bool CanWrite()
    {
        try
        {
            System.IO.File.WriteAllText(File("probe"), "x");
            System.IO.File.Delete(File("probe"));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Fills what space is left with one file; deleting it frees the disk.</summary>
    public string Fill()
    {
        var filler = File("filler");
        var chunk = new byte[4096];
        using var f = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        try
        {
            while (true)
            {
                f.Write(chunk);
            }
        }
        catch (IOException) { }
        return filler;
    }

    static bool Run(string program, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public void Dispose()
    {
        if (Mounted) Run("umount", "-l", Path);
        else ReadOnly(false);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
