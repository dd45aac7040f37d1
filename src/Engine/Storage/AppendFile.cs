namespace Wingrush.Engine;

/// <summary>
/// The files the game appends to in its data folder (the log, the analytics files). Unlike the
/// saved files, which are written beside and renamed over, these are opened where they stand,
/// so a symbolic link put in their place would have the game write wherever it points: such a
/// link is refused, as is anything that isn't a regular file (a FIFO would block the open).
/// </summary>
public static class AppendFile
{
    /// <summary>Why <paramref name="path"/> can't be appended to, or null when it can (a regular file, or nothing yet).</summary>
    public static string Problem(string path)
    {
        string target = LinkTarget(path);
        if (target != null) return $"'{path}' is a symbolic link to '{target}'; the game doesn't write through links";
        return SafeFile.Probe(path, out string problem) is FileKind.NotRegular or FileKind.Inaccessible ? problem : null;
    }

    /// <summary>
    /// Opens <paramref name="path"/> to append, made if missing. A link or a file that isn't regular is
    /// refused with an <see cref="IOException"/> saying why, and is left as it is.
    /// </summary>
    public static FileStream Open(string path)
    {
        if (Problem(path) is string problem) throw new IOException(problem);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    private static string LinkTarget(string path)
    {
        try { return new FileInfo(path).LinkTarget; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
