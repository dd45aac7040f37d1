using Wingrush.Engine;

namespace Wingrush.Game;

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
        var outcome = ProgressFile.Load(Decode, out DATA loaded,
            held ? "keeping the progress in memory" : "starting from the default progress", useBackup: !held);
        inGameData = outcome switch
        {
            FileLoad.Loaded or FileLoad.Restored => loaded,
            FileLoad.Missing => new DATA(),
            // Damaged or unreadable: every reader needs a record.
            _ => inGameData ?? new DATA(),
        };
    }

    private static DATA Decode(byte[] bytes, string from)
    {
        var record = NrbfReader.ReadObject<DATA>(bytes, RecordClassName, out var shared);
        // A record the game could never have written (a flipped bit, another writer) is mended
        // value by value; the mended record is what the next save writes.
        foreach (string line in ProgressRepair.Repair(record, shared)) Log.Warning($"Progress file '{from}': {line}");
        return record;
    }

    /// <summary>
    /// Writes the whole record to the progress file, the previous one kept as its backup. The old
    /// file is replaced only once the new one is complete on disk; a failed save is logged and the
    /// record in memory stays as it is.
    /// </summary>
    public void save()
    {
        if (IsDuplicate) return;
        path ??= MakePath();
        var record = inGameData;
        if (record == null)
        {
            Log.Warning($"Progress couldn't be saved to '{path}': there is no record; the file keeps its content");
            return;
        }
        try
        {
            var buffer = new MemoryStream();
            NrbfWriter.WriteObject(buffer, record, RecordClassName);
            ProgressFile.Save(buffer.ToArray());
        }
        catch (Exception e)
        {
            Log.Warning($"Progress couldn't be saved to '{path}': {e.Message}; the record stays in memory");
        }
    }

    /// <summary>Same as <see cref="save"/>, for scene controls.</summary>
    public void saveData() => save();

    /// <summary>Replaces the record by the defaults in memory only; the file changes at the next save.</summary>
    public void resetData() => inGameData = new DATA();

    protected override void OnApplicationFocus(bool focused) => save();

    protected override void OnApplicationPause(bool paused) => save();

    protected override void OnApplicationQuit() => save();
}
