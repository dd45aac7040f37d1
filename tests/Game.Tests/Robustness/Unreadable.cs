using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Wingrush.Game.Tests.Robustness;

/// <summary>
/// Ways a saved file can exist and still be unreadable, made for real. Permissions bind root
/// only once the thread's file-system user is someone else, so those runs go through <see cref="AsNobody"/>.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
internal static class Unreadable
{
    public const string NoPermission = "no read permission", Fifo = "a FIFO", Folder = "a folder", LinkLoop = "a link to itself";

    public static readonly string[] Ways = [NoPermission, Fifo, Folder, LinkLoop];

    /// <summary>Turns <paramref name="path"/> into an unreadable thing; a file there keeps its bytes where the way allows.</summary>
    public static void Make(string path, string how)
    {
        switch (how)
        {
            case NoPermission:
                File.SetUnixFileMode(path, UnixFileMode.None);
                break;
            case Fifo:
                File.Delete(path);
                Run("mkfifo", path);
                break;
            case Folder:
                File.Delete(path);
                Directory.CreateDirectory(path);
                break;
            case LinkLoop:
                File.Delete(path);
                File.CreateSymbolicLink(path, Path.GetFileName(path));
                break;
            default: throw new ArgumentException(how);
        }
    }

    /// <summary>Runs <paramref name="action"/> with file access checked as user "nobody" (on this thread), so permissions bind even for root.</summary>
    public static void AsNobody(Action action)
    {
        if (geteuid() != 0) { action(); return; }
        setfsuid(65534);
        setfsgid(65534);
        try { action(); }
        finally
        {
            setfsuid(0);
            setfsgid(0);
        }
    }

    /// <summary>Whether the current thread can open <paramref name="path"/> for reading.</summary>
    public static bool CanOpen(string path)
    {
        try { using var _ = File.OpenHandle(path, FileMode.Open, FileAccess.Read); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static void Run(string tool, string arg)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, [arg]) { UseShellExecute = false })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {arg} failed");
    }

    [DllImport("libc")] private static extern uint geteuid();
    [DllImport("libc")] private static extern int setfsuid(uint uid);
    [DllImport("libc")] private static extern int setfsgid(uint gid);
}
