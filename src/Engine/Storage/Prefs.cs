using System.Globalization;
using System.Text.Json;

namespace Wingrush.Engine;

/// <summary>How the settings store's load at start went.</summary>
public enum SettingsLoad
{
    /// <summary>No file: a fresh install, every key absent.</summary>
    Missing,
    /// <summary>The file was read whole.</summary>
    Loaded,
    /// <summary>The file was read, but some entries had to be mended (each said in the log).</summary>
    Mended,
    /// <summary>The file was damaged; its last good copy was read, with the whole entries still in the damaged file laid over it.</summary>
    Restored,
    /// <summary>The file was damaged with no usable backup; the whole entries still in it were kept.</summary>
    Salvaged,
    /// <summary>The file (and any backup) was damaged with nothing to keep: every key absent.</summary>
    Defaults,
    /// <summary>The file can't be read; it is left alone, every key absent and nothing written this run.</summary>
    Unreadable,
}

/// <summary>
/// The key-value settings store: ints and texts under text keys, kept as one JSON object in
/// settings.json in the data folder and replaced atomically after every change (a world's store:
/// once at the end of a frame that changed it, see <see cref="WriteAtFrameEnd"/>), the last good
/// version kept as settings.json.bak. Each entry is read on its own: one that can't be kept (a
/// value neither int nor text, a number outside the int range, a value the game's
/// <see cref="SettingsRules"/> rule out) is dropped alone, with one log line, and the file is
/// kept aside (settings.json.damaged) and written again; a file with any such entry never
/// becomes the backup. A damaged file is kept aside likewise: its backup is read, with every
/// whole entry still in the damaged file laid over it (they are newer), and written back at
/// once; with no backup the whole entries alone are kept. A file that can't be read is left
/// alone and never written over.
/// </summary>
public sealed class SettingsStore : IWorldSystem, IRunsWhilePaused, IDisposable
{
    public const string FileName = "settings.json";

    /// <summary>A real settings file is a few hundred bytes; anything this big is not one.</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _textReadAsInt = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly BackedUpFile _file;
    private SettingsRules _rules;

    public string FilePath => _path;

    /// <summary>How the load at start went.</summary>
    public SettingsLoad LoadOutcome { get; private set; }

    public SettingsStore(string folder, SettingsRules rules = null)
    {
        _path = Path.Combine(folder, FileName);
        _file = new BackedUpFile(_path, MaxFileBytes, "Settings file");
        _rules = rules;
        Load();
    }

    private void Load()
    {
        var outcome = _file.Load(Decode, out var loaded, "starting from defaults", whole: d => d.Mends.Count == 0, salvage: SalvageDamaged);
        LoadOutcome = outcome switch
        {
            FileLoad.Missing => SettingsLoad.Missing,
            FileLoad.Loaded => loaded.Mends.Count == 0 ? SettingsLoad.Loaded : SettingsLoad.Mended,
            FileLoad.Restored => SettingsLoad.Restored,
            FileLoad.Salvaged => SettingsLoad.Salvaged,
            FileLoad.Unreadable => SettingsLoad.Unreadable,
            _ => SettingsLoad.Defaults,
        };
        if (outcome is not (FileLoad.Loaded or FileLoad.Restored or FileLoad.Salvaged)) return;
        foreach (var (key, value) in loaded.Values) _values[key] = value;
        foreach (string line in loaded.Mends) Log.Warning(line);

        if (outcome == FileLoad.Loaded && loaded.Mends.Count > 0)
        {
            string aside = SafeFile.KeepAside(_path);
            Log.Warning($"Settings file '{_path}' is {KeptAs(aside)} and written again with the mended entries; its last good copy is left as it is");
        }
        // A restore is on disk already; what was mended or laid over it must be too.
        if (outcome == FileLoad.Salvaged || loaded.Mends.Count > 0 || loaded.Salvaged > 0) Save();
    }

    private sealed class Decoded
    {
        public readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
        /// <summary>One log line per entry that was mended or dropped.</summary>
        public readonly List<string> Mends = new();
        /// <summary>How many entries came from a damaged file.</summary>
        public int Salvaged;

        // A repeated key keeps its last value; one that can't be kept drops an earlier one too.
        public void Set(string key, object value)
        {
            if (value == null) Values.Remove(key);
            else Values[key] = value;
        }
    }

    private static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) =>
        // A UTF-8 byte order mark (left by some editors) is not part of the JSON.
        bytes.AsMemory(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0);

    private Decoded Decode(byte[] bytes, string path)
    {
        var d = new Decoded();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(WithoutBom(bytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"the file holds a JSON {doc.RootElement.ValueKind}, not one object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!seen.Add(p.Name))
                    d.Mends.Add($"Settings file '{path}' key '{p.Name}' appears more than once; the last one is kept");
                Entry(d, p.Name, p.Value, path);
            }
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            // Whatever went wrong (syntax, encoding, nesting), the file is unusable as a whole.
            throw new InvalidDataException(e.Message, e);
        }
        return d;
    }

    // One entry as read, checked against the rules; a mend or a drop is one line.
    private void Entry(Decoded d, string key, JsonElement v, string path)
    {
        string raw = Truncate(v.GetRawText());
        object value = Value(v, out string problem);
        if (value != null && _rules != null)
        {
            value = _rules.Check(key, value, out string broken);
            if (broken != null) problem = problem == null ? broken : $"{problem}, which {broken}";
        }
        if (problem != null) d.Mends.Add($"Settings file '{path}' key '{key}': {raw} {problem}");
        d.Set(key, value);
    }

    // An int or a text, or null (with why) for anything else. A whole number in another
    // notation (100.0, 1e3) is that int: hand editors and other writers produce them.
    private static object Value(JsonElement v, out string problem)
    {
        problem = null;
        switch (v.ValueKind)
        {
            case JsonValueKind.String: return v.GetString();
            case JsonValueKind.Number:
                if (v.TryGetInt32(out int i)) return i;
                if (!double.TryParse(v.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out double x) || !double.IsFinite(x)
                    || (x == Math.Floor(x) && (x < int.MinValue || x > int.MaxValue)))
                {
                    problem = "is outside the integer range; the entry is dropped";
                    return null;
                }
                if (x != Math.Floor(x))
                {
                    problem = "is not a whole number; the entry is dropped";
                    return null;
                }
                i = (int)x;
                problem = $"is a whole number in another notation; it is read as {i.ToString(CultureInfo.InvariantCulture)}";
                return i;
            default:
                problem = $"is neither an integer nor a text; the entry is dropped";
                return null;
        }
    }

    /// <summary>
    /// The entries still whole in a damaged file, in order, up to the first fault: each a name and a
    /// complete value (the reader takes a number only with a delimiter after it: one cut short could
    /// have had more digits). Laid over the backup's entries when there is a backup: they are newer.
    /// </summary>
    private bool SalvageDamaged(byte[] damaged, string path, ref Decoded value, out string said)
    {
        said = null;
        var found = new Decoded();
        var bytes = WithoutBom(damaged);
        var reader = new Utf8JsonReader(bytes.Span, isFinalBlock: true, state: default);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString();
                if (!reader.Read()) break;
                long start = reader.TokenStartIndex;
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
                using var one = JsonDocument.Parse(bytes.Slice((int)start, (int)(reader.BytesConsumed - start)));
                Entry(found, key, one.RootElement, path);
                found.Salvaged++;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // The fault: what came before it is kept.
        }
        // A group of keys read side by side comes whole from one copy: a cut between them must not
        // pair the newer half with the backup's older other half.
        var backup = value?.Values;
        foreach (var group in _rules?.Groups ?? [])
        {
            int has = group.Count(found.Values.ContainsKey);
            if (has == 0 || has == group.Length || backup == null || !group.Any(k => !found.Values.ContainsKey(k) && backup.ContainsKey(k))) continue;
            foreach (string key in group)
                if (found.Values.Remove(key) && found.Salvaged-- > 0) found.Mends.Add($"Settings file '{path}' key '{key}': salvaged without {string.Join(" and ", group.Where(k => k != key).Select(k => $"'{k}'"))}, so it is not taken from the damaged file");
        }
        if (found.Salvaged == 0) return false;
        if (value == null)
        {
            value = found;
            said = $"the {found.Salvaged} whole entries still in it are kept";
        }
        else
        {
            foreach (var (key, v) in found.Values) value.Set(key, v);
            value.Mends.AddRange(found.Mends);
            value.Salvaged = found.Salvaged;
            said = $"with the {found.Salvaged} whole entries still in the damaged file laid over it";
        }
        return true;
    }

    private static string Shown(object v) => v is string s ? $"\"{Truncate(s)}\"" : Convert.ToString(v, CultureInfo.InvariantCulture);

    private static string Truncate(string s) => s.Length <= 24 ? s : s[..24] + "...";

    private static string KeptAs(string aside) => aside != null ? $"kept as '{aside}'" : "couldn't be moved aside";

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// The int under <paramref name="key"/>. A text that is a whole number (a hand-edited
    /// "Total_Cash": "98765") reads as that number, said once per key.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v is int i) return i;
        if (v is string s && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out i))
        {
            if (_textReadAsInt.Add(key)) Log.Warning($"Settings key '{key}' holds the text \"{s}\" where a number belongs; it is read as {i}");
            return i;
        }
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) { _values[key] = value; Changed(); }

    public void SetString(string key, string value) { _values[key] = value ?? ""; Changed(); }

    public void DeleteKey(string key) { if (_values.Remove(key)) Changed(); }

    public void DeleteAll() { _values.Clear(); Changed(); }

    private readonly MemoryStream _buffer = new();
    private Utf8JsonWriter _writer;
    private string[] _keys = new string[32];

    private int _batchDepth;
    private bool _changedInBatch;
    private bool _atFrameEnd, _unwritten, _flushAtBatchEnd;

    /// <summary>
    /// From now on changes are written once, at the end of the frame they were made in, however
    /// many keys the frame set (pressing PLAY sets the level three ways): each write is a
    /// replacement of the file with two fsyncs. <see cref="Flush"/> writes at once where the order
    /// of files on disk matters (a purchase's record, then its coins). A store with no world
    /// around it writes after every change.
    /// </summary>
    public void WriteAtFrameEnd() => _atFrameEnd = true;

    /// <summary>Writes the changes not yet written, now; inside a batch, as soon as the batch ends (never half a batch).</summary>
    public void Flush()
    {
        if (_batchDepth > 0)
        {
            _flushAtBatchEnd = true;
            return;
        }
        if (_unwritten) Save();
    }

    bool IWorldSystem.TicksIn(FramePhase phase) => phase == FramePhase.EndOfFrame;
    void IWorldSystem.Tick(World world, FramePhase phase) => Flush();
    /// <summary>The world quits: what is still unwritten goes to disk.</summary>
    public void Dispose() => Flush();

    /// <summary>
    /// Changes made until the returned scope is disposed (once) are written together when it is
    /// (or at the frame's end, see <see cref="WriteAtFrameEnd"/>), in one replacement of the file: a
    /// result that sets several keys at once (the finish line's level and coins) writes the file
    /// once, not once a key. Scopes nest; the outermost writes.
    /// </summary>
    public Batch Batched()
    {
        _batchDepth++;
        return new Batch(this);
    }

    /// <summary>A scope of <see cref="Batched"/>.</summary>
    public readonly struct Batch : IDisposable
    {
        private readonly SettingsStore _store;
        internal Batch(SettingsStore store) { _store = store; }
        public void Dispose() => _store?.EndBatch();
    }

    private void EndBatch()
    {
        if (_batchDepth == 0 || --_batchDepth > 0) return;
        bool now = _flushAtBatchEnd;
        _flushAtBatchEnd = false;
        if (_changedInBatch)
        {
            _changedInBatch = false;
            Written();
        }
        if (now) Flush();
    }

    private void Changed()
    {
        if (_batchDepth > 0) _changedInBatch = true;
        else Written();
    }

    private void Written()
    {
        if (_atFrameEnd) _unwritten = true;
        else Save();
    }

    private void Save()
    {
        _unwritten = false;
        try
        {
            // The buffer, the writer and the key order are kept between saves: a save makes only the content it writes.
            _buffer.SetLength(0);
            var w = _writer ??= new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
            w.Reset(_buffer);
            int n = _values.Count;
            if (_keys.Length < n) _keys = new string[Math.Max(n, 2 * _keys.Length)];
            _values.Keys.CopyTo(_keys, 0);
            Array.Sort(_keys, 0, n, StringComparer.Ordinal);
            w.WriteStartObject();
            for (int k = 0; k < n; k++)
            {
                string key = _keys[k];
                if (_values[key] is int i) w.WriteNumber(key, i);
                else w.WriteString(key, (string)_values[key]);
            }
            w.WriteEndObject();
            w.Flush();
            _file.Save(_buffer.ToArray());
        }
        catch (Exception e)
        {
            // The game goes on with the values in memory; the file keeps its last good content, and
            // every later change writes them all again.
            Log.Warning($"Settings couldn't be written to '{_path}': {e.Message}; the values stay in memory");
            bool first = !WriteFailing;
            WriteFailing = true;
            if (first) WriteFailed?.Invoke(e);
            return;
        }
        WriteFailing = false;
    }

    /// <summary>True while the last write of the file failed.</summary>
    public bool WriteFailing { get; private set; }

    /// <summary>The first write of a run of failed writes failed, with its error (the game tells the player).</summary>
    public event Action<Exception> WriteFailed;
}

/// <summary>
/// Put in a world before its settings are first used: its store then writes once at the end of
/// each frame that changed it, not after every change (the window host's game; headless runs and
/// tests read the file after each change).
/// </summary>
public sealed class SettingsAtFrameEnd { }

/// <summary>Static entry to the running world's settings store.</summary>
public static class PlayerPrefs
{
    private static SettingsStore S
    {
        get
        {
            var w = World.Current;
            if (!w.TryGetService<SettingsStore>(out var s))
            {
                s = new SettingsStore(w.DataFolder, w.TryGetService<SettingsRules>(out var rules) ? rules : null);
                if (w.TryGetService<SettingsAtFrameEnd>(out _)) s.WriteAtFrameEnd();
                w.SetService(s);
            }
            return s;
        }
    }

    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    /// <summary>How the store's load at start went (it loads at the first use).</summary>
    public static SettingsLoad LoadOutcome => S.LoadOutcome;
    /// <summary>The running world's store itself.</summary>
    public static SettingsStore Store => S;
    /// <summary>See <see cref="SettingsStore.Batched"/>.</summary>
    public static SettingsStore.Batch Batched() => S.Batched();
}
