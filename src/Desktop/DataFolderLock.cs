using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Wingrush.Desktop;

/// <summary>
/// One running game per data folder: "wingrush.lock" in it, held open under an exclusive lock for
/// as long as the process lives, so two games never write over each other's saves. The system lets
/// go of the lock when the process ends in any way, a SIGKILL or a crash included: a folder is never
/// left locked by a game that is gone. The file holds the owner's process id, for the message.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "wingrush.lock";

    public enum Outcome { Taken, InUse, Unavailable }

    private SafeFileHandle _handle;
    private FileStream _stream;

    private DataFolderLock(SafeFileHandle handle, FileStream stream) { _handle = handle; _stream = stream; }

    /// <summary>
    /// Takes the folder's lock. <see cref="Outcome.InUse"/>: another game holds it (the message
    /// says so). <see cref="Outcome.Unavailable"/>: the lock file can't be made here (a read-only
    /// folder, something that isn't a file in its place); the game may still run, unguarded.
    /// </summary>
    public static Outcome TryTake(string folder, out DataFolderLock taken, out string problem)
    {
        taken = null;
        problem = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // A link in its place would have the lock made wherever it points: the link goes (its target stays).
            if (new FileInfo(path).LinkTarget != null) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
        if (Wingrush.Engine.SafeFile.Probe(path, out string kind) is Wingrush.Engine.FileKind.NotRegular or Wingrush.Engine.FileKind.Inaccessible)
        {
            problem = kind;
            return Outcome.Unavailable;
        }
        return OperatingSystem.IsLinux() ? TakeLinux(path, folder, out taken, out problem) : TakeElsewhere(path, folder, out taken, out problem);
    }

    // The lock is flock's, taken on a descriptor of our own: the runtime's own file locking is
    // advisory too, can be turned off by an environment switch, and doesn't tell a held lock apart.
    private static Outcome TakeLinux(string path, string folder, out DataFolderLock taken, out string problem)
    {
        taken = null;
        problem = null;
        int fd = Posix.open(path, Posix.ReadWrite | Posix.Create | Posix.CloseOnExec | Posix.NonBlocking, 0x1A4 /* 0644 */);
        // A lock file that can't be written (a read-only folder) still takes the lock, without the process id.
        bool writable = fd >= 0;
        if (fd < 0 && Marshal.GetLastPInvokeError() is Posix.NoAccess or Posix.ReadOnlyFileSystem)
            fd = Posix.open(path, Posix.ReadOnly | Posix.CloseOnExec | Posix.NonBlocking, 0);
        if (fd < 0)
        {
            problem = $"'{path}' can't be opened: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}";
            return Outcome.Unavailable;
        }
        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        if (Posix.flock(fd, Posix.LockExclusive | Posix.LockNonBlocking) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            if (errno == Posix.WouldBlock)
            {
                problem = InUseMessage(folder, ReadOwner(path));
                return Outcome.InUse;
            }
            problem = $"'{path}' can't be locked: {Marshal.GetPInvokeErrorMessage(errno)}";
            return Outcome.Unavailable;
        }
        FileStream stream = null;
        try
        {
            if (writable)
            {
                stream = new FileStream(handle, FileAccess.ReadWrite, bufferSize: 1);
                stream.SetLength(0);
                stream.Write(Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The lock holds without the process id in the file: only the message loses it.
        }
        taken = new DataFolderLock(handle, stream);
        return Outcome.Taken;
    }

    private static Outcome TakeElsewhere(string path, string folder, out DataFolderLock taken, out string problem)
    {
        taken = null;
        problem = null;
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            taken = new DataFolderLock(null, stream);
            return Outcome.Taken;
        }
        catch (IOException) when (File.Exists(path))
        {
            problem = InUseMessage(folder, null);
            return Outcome.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
    }

    private static string InUseMessage(string folder, int? owner) =>
        $"Data folder '{folder}' is in use by another Wingrush game{(owner is int pid ? $" (process {pid})" : "")}; " +
        "close that one first, or start this one with its own --data-dir";

    // Read without the runtime's file locking, which would stumble on the lock itself.
    private static int? ReadOwner(string path)
    {
        int fd = Posix.open(path, Posix.ReadOnly | Posix.CloseOnExec | Posix.NonBlocking, 0);
        if (fd < 0) return null;
        using var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        var buffer = new byte[16];
        int n = (int)Posix.read(fd, buffer, buffer.Length);
        return n > 0 && int.TryParse(Encoding.ASCII.GetString(buffer, 0, n).Trim(), out int pid) && pid > 0 ? pid : null;
    }

    public void Dispose()
    {
        // Closing the descriptor lets go of the lock; the file stays for the next start.
        _stream?.Dispose();
        _stream = null;
        _handle?.Dispose();
        _handle = null;
    }

    private static class Posix
    {
        // The same on every Linux architecture.
        public const int ReadOnly = 0, ReadWrite = 2, Create = 0x40, NonBlocking = 0x800, CloseOnExec = 0x80000;
        public const int LockExclusive = 2, LockNonBlocking = 4;
        public const int WouldBlock = 11, NoAccess = 13, ReadOnlyFileSystem = 30;

        [DllImport("libc", SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
        [DllImport("libc", SetLastError = true)] public static extern int flock(int fd, int operation);
        [DllImport("libc", SetLastError = true)] public static extern nint read(int fd, byte[] buffer, nint count);
    }
}
