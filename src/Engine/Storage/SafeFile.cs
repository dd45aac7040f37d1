using System.Runtime.InteropServices;

namespace Wingrush.Engine;

/// <summary>
/// File operations for the game's saved data: a write that either lands whole or not at all,
/// a bounded read, and moving a damaged file out of the way without losing an older one.
/// </summary>
public static class SafeFile
{
    public const string TempSuffix = ".tmp";
    public const string DamagedSuffix = ".damaged";

    /// <summary>Numbered names tried after "<c>.damaged</c>" before the last one is reused.</summary>
    public const int MaxDamagedCopies = 100;

    /// <summary>
    /// Writes through a temporary file beside <paramref name="path"/>, flushed to disk, then
    /// renamed over the old file, so a crash at any moment leaves either the old or the new file.
    /// On failure the temporary file is removed, the old file is untouched, and the error goes on.
    /// </summary>
    public static void WriteAtomic(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        string full = Path.GetFullPath(path);
        string tmp = full + TempSuffix;
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        SyncFolder(Path.GetDirectoryName(full));
    }

    /// <summary>Reads a whole file, refusing one larger than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = fs.Length;
        if (length > maxBytes)
            throw new InvalidDataException($"the file is {length} bytes, more than the {maxBytes} a valid one can have");
        var bytes = new byte[length];
        fs.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// Moves a damaged file to "<c>name.damaged</c>" (or the first free "<c>name.damaged.N</c>",
    /// so an earlier damaged copy is never replaced). Returns the new path, or null when the file
    /// could not be moved; it stays where it was then.
    /// </summary>
    public static string KeepAside(string path)
    {
        string first = path + DamagedSuffix;
        for (int n = 0; n < MaxDamagedCopies; n++)
        {
            string aside = n == 0 ? first : $"{first}.{n}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside)) { /* taken meanwhile: try the next name */ }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        // Every name is taken: the newest damaged file replaces the last numbered one.
        string last = $"{first}.{MaxDamagedCopies - 1}";
        try
        {
            File.Move(path, last, overwrite: true);
            return last;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // The rename itself is only durable once the folder's entry is on disk. Best effort: where the
    // call is unavailable the file is still whole, the rename may just be lost with power.
    private static void SyncFolder(string folder)
    {
        if (string.IsNullOrEmpty(folder) || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return;
        try
        {
            int fd = Posix.open(folder, 0);
            if (fd < 0) return;
            Posix.fsync(fd);
            Posix.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private static class Posix
    {
        [DllImport("libc", SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc", SetLastError = true)] public static extern int fsync(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int close(int fd);
    }
}
