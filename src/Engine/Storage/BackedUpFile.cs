namespace Wingrush.Engine;

/// <summary>How a <see cref="BackedUpFile"/> load went.</summary>
public enum FileLoad
{
    /// <summary>No file: the caller starts from its defaults, silently.</summary>
    Missing,
    /// <summary>The file was read and decoded.</summary>
    Loaded,
    /// <summary>
    /// The file was damaged and kept aside; its last good copy was read instead (with what could be
    /// salvaged from the damaged file laid over it, where the caller salvages) and written back as the file.
    /// </summary>
    Restored,
    /// <summary>The file was damaged and kept aside, with no usable backup; the caller's salvage of it holds.</summary>
    Salvaged,
    /// <summary>The file (and any backup) was damaged and kept aside: the caller's fallback holds.</summary>
    Damaged,
    /// <summary>The file exists but can't be read: it is left as it is and never written this run.</summary>
    Unreadable,
}

/// <summary>
/// Reads what is still whole in a damaged file. Called with the backup's value when the backup
/// was read (default otherwise); lays what it finds over it and returns true when it found
/// anything, with <paramref name="said"/> telling the log what was done.
/// </summary>
public delegate bool Salvage<T>(byte[] damaged, string path, ref T value, out string said);

/// <summary>
/// One saved file with its last good copy beside it (name + ".bak"). A load tells a file that
/// can't be read (permissions, a FIFO, an I/O error) from a damaged one: the first is left
/// exactly as it is and never written over, the second is kept aside (".damaged") and its backup
/// read instead and written back as the file. A file that loads whole becomes the backup at once,
/// so a file written only once still has a copy; content the caller could not fully read never
/// does, and after such a load the backup is left as it is for the rest of the run. Every replace
/// first writes the previous good content to the backup, each file atomically, so at any moment
/// one of the two holds a whole good file. A backup that can't be read is never written over.
/// </summary>
public sealed class BackedUpFile
{
    public const string BackupSuffix = ".bak";

    private readonly long _maxBytes;
    private readonly string _what;
    private readonly LogLevel _damageLevel;
    private byte[] _lastGood;      // the content of the main file as last loaded or written
    private byte[] _backupHolds;   // what the backup is known to hold (null: unknown or none)
    private bool _backupBlocked, _blockLogged, _backupFailLogged;
    // False once content the caller could not fully read was loaded: the backup keeps the copy from before.
    private bool _trusted = true;

    public string Path { get; }
    public string BackupPath => Path + BackupSuffix;

    /// <summary>True after the main file was found unreadable: saves leave it alone.</summary>
    public bool Blocked { get; private set; }

    /// <param name="what">How log lines name the file, e.g. "Progress file".</param>
    /// <param name="damageLevel">The level of the line that reports a damaged file.</param>
    public BackedUpFile(string path, long maxBytes, string what, LogLevel damageLevel = LogLevel.Warning)
    {
        Path = System.IO.Path.GetFullPath(path);
        _maxBytes = maxBytes;
        _what = what;
        _damageLevel = damageLevel;
    }

    /// <summary>
    /// Reads the file through <paramref name="decode"/> (which throws <see cref="InvalidDataException"/>
    /// for content it can't use; it gets the bytes and the path they came from). On damage the
    /// backup is tried when <paramref name="useBackup"/>, and <paramref name="salvage"/> (when
    /// given) lays what is still whole in the damaged file over it; <paramref name="fallback"/> ends
    /// the log line of a load that yields nothing ("starting from defaults"). <paramref name="whole"/>
    /// says whether a decoded value is the file as it was (no entry mended); only such content
    /// becomes the backup.
    /// </summary>
    public FileLoad Load<T>(Func<byte[], string, T> decode, out T value, string fallback, bool useBackup = true,
        Func<T, bool> whole = null, Salvage<T> salvage = null)
    {
        value = default;
        RemoveStale(Path + SafeFile.TempSuffix);
        RemoveStale(BackupPath + SafeFile.TempSuffix);

        var main = Read(Path, out byte[] bytes, out string problem);
        if (main == FileKind.Missing)
        {
            // No file but a backup: a restore whose write-back didn't happen. The backup is the player's data.
            if (!useBackup || CheckBackup() != FileKind.Regular) return FileLoad.Missing;
            if (Read(BackupPath, out bytes, out _) != FileKind.Regular || !TryDecode(decode, bytes, BackupPath, out value, ref problem))
            {
                value = default;
                return FileLoad.Missing;
            }
            _lastGood = _backupHolds = bytes;
            if (whole != null && !whole(value)) _trusted = false;
            Log.Write(_damageLevel, $"{_what} '{Path}' is missing; restored from its last good copy '{BackupPath}'{WriteBack(bytes)}");
            return FileLoad.Restored;
        }
        if (main != FileKind.Regular)
        {
            Blocked = true;
            Log.Warning($"{_what} '{Path}' can't be read ({problem}); it is left as it is and won't be written this run, {fallback}");
            return FileLoad.Unreadable;
        }
        if (TryDecode(decode, bytes, Path, out value, ref problem))
        {
            _lastGood = bytes;
            if (whole == null || whole(value)) KeepAsBackup(bytes);
            else _trusted = false;
            return FileLoad.Loaded;
        }

        byte[] damagedBytes = bytes;
        string aside = SafeFile.KeepAside(Path);
        string damaged = $"{_what} '{Path}' couldn't be read ({problem}); {(aside != null ? $"kept as '{aside}'" : "it couldn't be moved aside")}";
        if (!useBackup)
        {
            Log.Write(_damageLevel, $"{damaged}, {fallback}");
            return FileLoad.Damaged;
        }

        var backup = Read(BackupPath, out bytes, out string backupProblem);
        if (backup == FileKind.Regular && TryDecode(decode, bytes, BackupPath, out value, ref backupProblem))
        {
            _lastGood = _backupHolds = bytes;
            if (whole != null && !whole(value)) _trusted = false;
            string salvaged = "";
            if (TrySalvage(salvage, damagedBytes, ref value, out string said))
            {
                salvaged = $", {said}";
                _trusted = false;
            }
            string written = WriteBack(bytes);
            Log.Write(_damageLevel, $"{damaged}, restored from its last good copy '{BackupPath}'{salvaged}{written}");
            return FileLoad.Restored;
        }
        value = default;
        string why = backup switch
        {
            FileKind.Missing => "there is no backup",
            FileKind.Regular => $"its backup is damaged too ({backupProblem}), {KeptAs(SafeFile.KeepAside(BackupPath))}",
            _ => $"its backup can't be read ({backupProblem}) and is left as it is",
        };
        if (backup is not (FileKind.Missing or FileKind.Regular)) _backupBlocked = true;
        if (TrySalvage(salvage, damagedBytes, ref value, out string kept))
        {
            _trusted = false;
            Log.Write(_damageLevel, $"{damaged}; {why}; {kept}");
            return FileLoad.Salvaged;
        }
        value = default;
        Log.Write(_damageLevel, $"{damaged}; {why}; {fallback}");
        return FileLoad.Damaged;
    }

    private bool TrySalvage<T>(Salvage<T> salvage, byte[] damaged, ref T value, out string said)
    {
        said = null;
        if (salvage == null || damaged == null) return false;
        try { return salvage(damaged, Path, ref value, out said); }
        catch (InvalidDataException) { return false; }
    }

    // The restored content becomes the file again now, or the next start finds neither usable.
    private string WriteBack(byte[] content)
    {
        try
        {
            SafeFile.WriteAtomic(Path, s => s.Write(content), Unbuffered);
            return " and written back";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"; it couldn't be written back ({e.Message}), the next save tries again";
        }
    }

    // What sits at the backup's name decides whether it may be replaced: only a readable regular
    // file (or nothing) is. Anything else may be the player's data behind a fault; it is left alone.
    private FileKind CheckBackup()
    {
        if (_backupBlocked) return FileKind.Inaccessible;
        var kind = SafeFile.Probe(BackupPath, out string problem);
        if (kind == FileKind.Regular)
        {
            try { File.OpenHandle(BackupPath, FileMode.Open, FileAccess.Read).Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                kind = FileKind.Inaccessible;
                problem = e.Message;
            }
        }
        if (kind is FileKind.Missing or FileKind.Regular) return kind;
        Log.Warning($"{_what} backup '{BackupPath}' can't be read ({problem}); it is left as it is and no last good copy is kept this run");
        _backupBlocked = true;
        return kind;
    }

    // A file that loaded whole is the last good copy from now on, not only after the next save.
    private void KeepAsBackup(byte[] content)
    {
        var kind = CheckBackup();
        if (kind == FileKind.Regular)
        {
            try { _backupHolds = SafeFile.ReadAllBytes(BackupPath, _maxBytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { _backupHolds = null; }
        }
        if ((kind is FileKind.Missing or FileKind.Regular) && !Same(_backupHolds, content)) WriteBackup(content);
    }

    private void WriteBackup(byte[] content)
    {
        // Looked at again at each write: something that can't be read may have taken the name since.
        if (CheckBackup() is not (FileKind.Missing or FileKind.Regular)) return;
        try
        {
            SafeFile.WriteAtomic(BackupPath, s => s.Write(content), Unbuffered);
            _backupHolds = content;
            _backupFailLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The main file is still replaced atomically; only the older copy is missing. Said once until a write succeeds.
            if (!_backupFailLogged) Log.Warning($"{_what} backup '{BackupPath}' couldn't be written: {e.Message}");
            _backupFailLogged = true;
        }
    }

    /// <summary>
    /// Replaces the file with <paramref name="content"/>, the previous good content going to the
    /// backup first. False (logged once) when the file was unreadable at load and is left alone;
    /// a failed write of the main file goes on to the caller, the old file untouched.
    /// </summary>
    public bool Save(byte[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (Blocked)
        {
            if (!_blockLogged) Log.Warning($"{_what} '{Path}' is not written: it couldn't be read at start and is left as it is");
            _blockLogged = true;
            return false;
        }
        if (_trusted && _lastGood != null && !_backupBlocked && !Same(_backupHolds, _lastGood)) WriteBackup(_lastGood);
        SafeFile.WriteAtomic(Path, s => s.Write(content), Unbuffered);
        _lastGood = content;
        return true;
    }

    // The content is whole in memory: written straight through, not copied into a new 4 KB buffer a write.
    private const int Unbuffered = 1;

    private static bool Same(byte[] a, byte[] b) => a != null && b != null && a.AsSpan().SequenceEqual(b);

    private static string KeptAs(string aside) => aside != null ? $"kept as '{aside}'" : "it couldn't be moved aside";

    private FileKind Read(string path, out byte[] bytes, out string problem)
    {
        bytes = null;
        var kind = SafeFile.Probe(path, out problem);
        if (kind != FileKind.Regular) return kind;
        try
        {
            bytes = SafeFile.ReadAllBytes(path, _maxBytes);
            return FileKind.Regular;
        }
        catch (InvalidDataException e)
        {
            // Readable, but too large to be this file: damaged, not unreadable.
            bytes = null;
            problem = e.Message;
            return FileKind.Regular;
        }
        catch (FileNotFoundException) { return FileKind.Missing; }
        catch (DirectoryNotFoundException) { return FileKind.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return FileKind.Inaccessible;
        }
    }

    // A file too large to be this one arrives with no bytes and the reason in problem.
    private static bool TryDecode<T>(Func<byte[], string, T> decode, byte[] bytes, string path, out T value, ref string problem)
    {
        value = default;
        if (bytes == null) return false;
        try
        {
            value = decode(bytes, path);
            problem = null;
            return true;
        }
        catch (InvalidDataException e)
        {
            problem = e.Message;
            return false;
        }
    }

    private static void RemoveStale(string tmp)
    {
        if (SafeFile.RemoveStale(tmp)) Log.Info($"Removed '{tmp}', left by a save that didn't finish");
    }
}
