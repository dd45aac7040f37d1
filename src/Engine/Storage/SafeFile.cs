using System.Runtime.InteropServices;

namespace Wingrush.Engine;

/// <summary>What is at a path, found without opening it (opening a FIFO blocks).</summary>
public enum FileKind { Missing, Regular, NotRegular, Inaccessible }

/// <summary>
/// File operations for the game's saved data: a write that either lands whole or not at all,
/// a bounded read of regular files only, and moving a damaged file out of the way without losing an older one.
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
    /// <param name="bufferSize">The stream's buffer; 1 writes straight through, for content already whole in memory.</param>
    public static void WriteAtomic(string path, Action<Stream> write, int bufferSize = 4096)
    {
        ArgumentNullException.ThrowIfNull(write);
        string full = Path.GetFullPath(path);
        string tmp = full + TempSuffix;
        try
        {
            // Whatever sits under the temporary name (a file left by a killed write, a FIFO that
            // would block the open) goes first; the new file is always made fresh.
            File.Delete(tmp);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize))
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

    /// <summary>
    /// Reads a whole regular file. A file larger than <paramref name="maxBytes"/> is refused as
    /// damaged (<see cref="InvalidDataException"/>); anything that isn't a regular file (a FIFO, a
    /// device, a folder) or can't be opened is refused as unreadable (<see cref="IOException"/>,
    /// <see cref="UnauthorizedAccessException"/>), without ever blocking on it.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        var kind = Probe(path, out string problem);
        if (kind == FileKind.Missing) throw new FileNotFoundException($"'{path}' doesn't exist", path);
        if (kind != FileKind.Regular) throw new IOException(problem);
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = fs.Length;
        if (length > maxBytes)
            throw new InvalidDataException($"the file is {length} bytes, more than the {maxBytes} a valid one can have");
        var bytes = new byte[length];
        // A file that grows while it is read keeps the length it had when opened.
        fs.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// What is at <paramref name="path"/> (symbolic links followed), with the reason when it is not
    /// a readable regular file. Where the system can't say, an existing non-folder counts as regular.
    /// </summary>
    public static FileKind Probe(string path, out string problem)
    {
        problem = null;
        if (OperatingSystem.IsLinux())
        {
            var kind = Posix.Stat(path, out problem);
            if (kind.HasValue) return kind.Value;
        }
        if (Directory.Exists(path)) { problem = $"'{path}' is a folder, not a file"; return FileKind.NotRegular; }
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>Why the folder's entries can't be listed, or null when they can.</summary>
    public static string ListingProblem(string folder)
    {
        try
        {
            using var entries = Directory.EnumerateFileSystemEntries(folder).GetEnumerator();
            entries.MoveNext();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return e.Message;
        }
    }

    /// <summary>Removes a file a killed write left behind; true when there was one.</summary>
    public static bool RemoveStale(string path)
    {
        if (Probe(path, out _) != FileKind.Regular) return false;
        try { File.Delete(path); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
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

    private static unsafe class Posix
    {
        [DllImport("libc", SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc", SetLastError = true)] public static extern int fsync(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int close(int fd);
        [DllImport("libc", SetLastError = true)] private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

        private const int AtCurrentFolder = -100;
        private const uint StatxType = 0x1;
        private const int ModeOffset = 28; // stx_mode, the same on every Linux architecture
        private const int NoEntry = 2, NotFolder = 20;
        private static bool _unavailable;

        // statx's layout is fixed across architectures, unlike stat's; null where the call is missing.
        public static FileKind? Stat(string path, out string problem)
        {
            problem = null;
            if (_unavailable) return null;
            byte* buffer = stackalloc byte[256];
            int result;
            try { result = statx(AtCurrentFolder, path, 0, StatxType, buffer); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; return null; }
            if (result != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno is NoEntry or NotFolder) return FileKind.Missing;
                if (errno == 38) { _unavailable = true; return null; } // ENOSYS: an old kernel
                problem = $"'{path}' can't be looked at: {Marshal.GetPInvokeErrorMessage(errno)}";
                return FileKind.Inaccessible;
            }
            int type = *(ushort*)(buffer + ModeOffset) & 0xF000;
            if (type == 0x8000) return FileKind.Regular;
            string what = type switch
            {
                0x1000 => "a FIFO", 0x2000 => "a character device", 0x4000 => "a folder",
                0x6000 => "a block device", 0xC000 => "a socket", _ => "not a regular file",
            };
            problem = $"'{path}' is {what}, not a regular file";
            return FileKind.NotRegular;
        }
    }
}
