using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Progress;

/// <summary>
/// Owner of the progress record: loads it from the progress file when created and writes it back
/// whenever the application gains or loses focus, is paused or resumed, or quits.
/// Everyone else works on <see cref="inGameData"/> in place.
/// </summary>
public sealed class DataHandler : SingeltonBase<DataHandler>
{
    /// <summary>The file name used by a handler made on demand (it has no scene setting).</summary>
    public const string DefaultFileName = "progress.dat";

    /// <summary>The class name the progress file's stream carries.</summary>
    public const string RecordClassName = "DATA";

    /// <summary>A real progress file is about 600 bytes; one this large is not a progress file.</summary>
    public const long MaxFileBytes = 1 << 20;

    public string fileName = DefaultFileName;
    public DATA inGameData = new(); // the defaults until the creation step loads the file
    public string path;
    private BackedUpFile _file; // the progress file and its last good copy, for path
    private string _saveFailure;  // why the last save failed; null while saving works

    protected override void Awake()
    {
        base.Awake();
        // A copy brought by a later scene goes away at the end of the frame; it must neither
        // read nor write the file, or its stale record could overwrite the live one.
        if (IsDuplicate) return;
        path = MakePath();
        string listing = SafeFile.ListingProblem(Application.persistentDataPath);
        if (listing != null)
            Log.Warning($"Data folder '{Application.persistentDataPath}' can't be listed ({listing}); progress and settings may not load or save");
        inGameData = null; // nothing is held before the first load
        loadData();
        // The balance was written for the record as it was then; a kill between a purchase's two
        // writes, or a restored copy of either file, is squared here, once both are loaded. A
        // record that couldn't be read is not the player's: nothing is squared against it.
        if (CanSave) Wallet.Current.Reconcile(inGameData, GarageCatalogue.Shared);
    }

    private string MakePath() =>
        Path.Combine(Application.persistentDataPath, string.IsNullOrEmpty(fileName) ? DefaultFileName : fileName);

    // Follows path, which scene code may set.
    private BackedUpFile ProgressFile => _file != null && _file.Path == Path.GetFullPath(path)
        ? _file
        : _file = new BackedUpFile(path, MaxFileBytes, "Progress file", LogLevel.Info);

    /// <summary>
    /// Loads the record from the progress file. A missing file gives the defaults silently. A
    /// damaged file is moved aside (".damaged") and its last good copy (".bak") read instead; with
    /// neither, the record held so far stays (at creation, that is the defaults). A file that can't
    /// be read at all is left as it is, and no save writes over it this run.
    /// </summary>
    public void loadData()
    {
        path ??= MakePath();
        bool held = inGameData != null;
        // A mended record is not what the game wrote: it never becomes the last good copy.
        var outcome = ProgressFile.Load(Decode, out var loaded,
            held ? "keeping the progress in memory" : "starting from the default progress", useBackup: !held,
            whole: d => !d.Mended);
        inGameData = outcome switch
        {
            FileLoad.Loaded or FileLoad.Restored => loaded.Record,
            FileLoad.Missing => new DATA(),
            // Damaged or unreadable: every reader needs a record.
            _ => inGameData ?? new DATA(),
        };
    }

    private static (DATA Record, bool Mended) Decode(byte[] bytes, string from)
    {
        var record = NrbfReader.ReadObject<DATA>(bytes, RecordClassName, out var shared);
        // A record the game could never have written (a flipped bit, another writer) is mended
        // value by value; the mended record is what the next save writes.
        var lines = ProgressRepair.Repair(record, shared);
        foreach (string line in lines) Log.Warning($"Progress file '{from}': {line}");
        return (record, lines.Count > 0);
    }

    /// <summary>False while the progress file can't be written this run (it couldn't be read at start).</summary>
    public bool CanSave => !IsDuplicate && inGameData != null && !ProgressFile.Blocked;

    /// <summary>Why progress isn't being saved, in the player's words; null while it is.</summary>
    public string SaveProblem => !CanSave ? "the saved progress couldn't be read at start" : _saveFailure;

    /// <summary>
    /// Writes the whole record to the progress file, the previous one kept as its backup. The old
    /// file is replaced only once the new one is complete on disk; a failed save is logged and the
    /// record in memory stays as it is.
    /// </summary>
    public void save() => TrySave();

    /// <summary>
    /// <see cref="save"/>, telling whether the record is on disk. What the record owns is then
    /// noted beside the balance (the record in memory is the truth; only a purchase's own write
    /// leaves that to the wallet). The first failure of a run of failures is shown to the player;
    /// every later save tries again, and the first one that works writes the coins again too, so
    /// everything kept in memory meanwhile reaches the disk.
    /// </summary>
    public bool TrySave()
    {
        bool recovered = _saveFailure != null;
        if (!Commit()) return false;
        if (recovered) Log.Info($"Progress saved to '{path}' again; the coins are written again with it");
        Wallet.Current.Follow(inGameData, rewrite: recovered);
        return true;
    }

    /// <summary>The write of <see cref="TrySave"/> alone: the commit point of a purchase, which writes the coins itself.</summary>
    public bool Commit()
    {
        if (IsDuplicate) return false;
        path ??= MakePath();
        var record = inGameData;
        if (record == null)
        {
            Log.Warning($"Progress couldn't be saved to '{path}': there is no record; the file keeps its content");
            return false;
        }
        string failure;
        try
        {
            var buffer = new MemoryStream();
            NrbfWriter.WriteObject(buffer, record, RecordClassName);
            failure = ProgressFile.Save(buffer.ToArray()) ? null : SaveProblem;
        }
        catch (Exception e)
        {
            Log.Warning($"Progress couldn't be saved to '{path}': {e.Message}; the record stays in memory");
            failure = Why(e);
        }
        if (failure != null)
        {
            if (_saveFailure == null) SaveNotice.Show(failure);
            _saveFailure = failure;
            return false;
        }
        _saveFailure = null;
        return true;
    }

    // The player's words for a failed write.
    internal static string Why(Exception e) => e switch
    {
        UnauthorizedAccessException => "the data folder can't be written (no permission)",
        IOException io when io.HResult is 28 or 0x70 or unchecked((int)0x80070070) || io.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase) => "the disk is full",
        IOException io when io.HResult == 30 || io.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase) => "the disk is read-only",
        _ => "the disk reported an error",
    };

    /// <summary>Same as <see cref="save"/>, for scene controls.</summary>
    public void saveData() => save();

    /// <summary>Replaces the record by the defaults in memory only; the file changes at the next save.</summary>
    public void resetData() => inGameData = new DATA();

    protected override void OnApplicationFocus(bool focused) => save();

    protected override void OnApplicationPause(bool paused) => save();

    protected override void OnApplicationQuit() => save();
}
