using System.Globalization;
using System.Text;

namespace Skyway.Engine.Storage;

/// <summary>A second game on a data folder that a running game holds.</summary>
public sealed class SaveInUseException(string dataDir, int? processId)
    : Exception(processId is { } pid
        ? $"The data folder '{dataDir}' is in use by another game (process {pid}). Close that game first, or start this one with another --data-dir."
        : $"The data folder '{dataDir}' is in use by another game. Close that game first, or start this one with another --data-dir.")
{
    public string DataDir { get; } = dataDir;
    public int? ProcessId { get; } = processId;
}

/// <summary>
/// One game per data folder: an OS lock on a byte of <c>save.lock</c>, which the OS drops when the process ends
/// however it ends, so a killed game never leaves its folder locked. The file holds the owner's process id for the
/// message a second game gives; the lock sits past that text so the text stays readable where locks are mandatory.
/// </summary>
internal sealed class SaveLock : IDisposable
{
    public const string FileName = "save.lock";
    const long LockOffset = 64;

    // A process's record locks are its own: a second lock in the same process would be granted, and closing any
    // handle of the file would drop the first. So folders held here are also known here.
    static readonly HashSet<string> heldHere = new(OperatingSystem.IsWindows() ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal);

    readonly FileStream? stream;
    readonly string folder;
    bool released, registered = true;

    public string FilePath { get; }

    SaveLock(FileStream? stream, string folder, string path)
    {
        this.stream = stream;
        this.folder = folder;
        FilePath = path;
    }

    /// <summary>
    /// Takes the folder or throws <see cref="SaveInUseException"/>; other failures are <see cref="IOException"/>s.
    /// In a folder the game cannot write, the lock is only a shared one (or none, with no lock file there): such
    /// a save is read, not written, and the game takes the full lock once the folder can be written again.
    /// </summary>
    public static SaveLock Acquire(string folder)
    {
        folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        lock (heldHere)
            if (!heldHere.Add(folder)) throw new SaveInUseException(folder, Environment.ProcessId);
        var path = Path.Combine(folder, FileName);
        FileStream? stream = null;
        try
        {
            bool shared = false;
            try { stream = Open(path, FileAccess.ReadWrite); }
            catch (Exception e) when (IsReadOnly(e))
            {
                if (!File.Exists(path)) return new SaveLock(null, folder, path) { Weak = true };
                stream = Open(path, FileAccess.Read);
                shared = true;
            }
            if (OperatingSystem.IsMacOS()) { }
            else
            {
                try { stream.Lock(LockOffset, 1); }
                catch (IOException) { throw new SaveInUseException(folder, ReadOwner(stream)); }
            }
            if (!shared)
            {
                var text = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
                stream.SetLength(0);
                stream.Write(text);
                stream.Flush();
            }
            return new SaveLock(stream, folder, path) { Weak = shared };
        }
        catch (Exception e)
        {
            stream?.Dispose();
            lock (heldHere) heldHere.Remove(folder);
            if (e is UnauthorizedAccessException or NotSupportedException)
                throw new IOException($"The data folder '{folder}' cannot be used: {e.Message}", e);
            throw;
        }
    }

    static FileStream Open(string path, FileAccess access)
    {
        // No record locks on macOS: the whole file is locked there (flock), and its text cannot be read past it.
        if (OperatingSystem.IsMacOS())
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, access, FileShare.None); }
            catch (IOException e) when (File.Exists(path) && !IsReadOnly(e)) { throw new SaveInUseException(Path.GetDirectoryName(path)!, null); }
        }
        return new FileStream(path, access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate, access, FileShare.ReadWrite | FileShare.Delete);
    }

    // EROFS is 30 on Linux and macOS; EACCES arrives as UnauthorizedAccessException.
    static bool IsReadOnly(Exception e) => e is UnauthorizedAccessException || e is IOException { HResult: 30 };

    /// <summary>No lock at all: what the game keeps while it cannot take the folder back.</summary>
    public static SaveLock Unheld(string folder) =>
        new(null, folder, Path.Combine(folder, FileName)) { Weak = true, registered = false };

    static int? ReadOwner(FileStream stream)
    {
        try
        {
            var buffer = new byte[32];
            stream.Position = 0;
            int n = stream.Read(buffer);
            return int.TryParse(Encoding.ASCII.GetString(buffer, 0, n).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
                ? pid : null;
        }
        catch (IOException) { return null; }
    }

    /// <summary>A shared lock or none, taken in a folder the game could not write.</summary>
    public bool Weak { get; private init; }

    /// <summary>False once the lock file has been deleted under the game (its folder taken away and made anew).</summary>
    public bool StillInPlace => File.Exists(FilePath);

    public void Dispose()
    {
        if (released) return;
        released = true;
        stream?.Dispose();
        if (registered) lock (heldHere) heldHere.Remove(folder);
    }
}
