using System.Globalization;
using System.Text.Json;

namespace Wingrush.Engine;

/// <summary>
/// The key-value settings store: ints and texts under text keys, kept as one JSON object in
/// settings.json in the data folder and replaced atomically after every change, the previous
/// version kept as settings.json.bak. A damaged file is moved aside (settings.json.damaged) and
/// the backup read instead, or the store starts empty when that is bad too; a file that can't be
/// read is left alone and never written over. Entries that are neither an int nor a text are
/// dropped, with the original file kept aside likewise.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>A real settings file is a few hundred bytes; anything this big is not one.</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _textReadAsInt = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly BackedUpFile _file;

    public string FilePath => _path;

    public SettingsStore(string folder)
    {
        _path = Path.Combine(folder, FileName);
        _file = new BackedUpFile(_path, MaxFileBytes, "Settings file");
        Load();
    }

    private void Load()
    {
        var outcome = _file.Load(Decode, out var loaded, "starting from defaults");
        if (outcome is not (FileLoad.Loaded or FileLoad.Restored)) return;
        foreach (var (key, value) in loaded.Values) _values[key] = value;

        if (loaded.Odd.Count > 0)
        {
            string aside = SafeFile.KeepAside(_path);
            const int shown = 10;
            string list = string.Join(", ", loaded.Odd.Take(shown)) + (loaded.Odd.Count > shown ? $" and {loaded.Odd.Count - shown} more" : "");
            Log.Warning($"Settings file '{_path}' has entries that are neither an integer nor a text: {list}; they are dropped, the original is {KeptAs(aside)}");
            Save();
        }
    }

    private sealed record Decoded(List<KeyValuePair<string, object>> Values, List<string> Odd);

    private static Decoded Decode(byte[] bytes, string path)
    {
        var values = new List<KeyValuePair<string, object>>();
        var odd = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            // A UTF-8 byte order mark (left by some editors) is not part of the JSON.
            int start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
            using var doc = JsonDocument.Parse(bytes.AsMemory(start));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"the file holds a JSON {doc.RootElement.ValueKind}, not one object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!seen.Add(p.Name)) odd.Add($"'{p.Name}' (repeated)");
                var v = p.Value;
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) values.Add(new(p.Name, i));
                else if (v.ValueKind == JsonValueKind.String) values.Add(new(p.Name, v.GetString()));
                else odd.Add($"'{p.Name}' ({Describe(v)})");
            }
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            // Whatever went wrong (syntax, encoding, nesting), the file is unusable as a whole.
            throw new InvalidDataException(e.Message, e);
        }
        return new Decoded(values, odd);
    }

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number => $"number {Truncate(v.GetRawText())} outside the integer range",
        _ => v.ValueKind.ToString().ToLowerInvariant(),
    };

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

    /// <summary>
    /// Changes made until the returned scope is disposed (once) are written together when it is,
    /// in one replacement of the file: a result that sets several keys at once (the finish line's
    /// level and coins) writes the file once, not once a key. Scopes nest; the outermost writes.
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
        if (_batchDepth == 0 || --_batchDepth > 0 || !_changedInBatch) return;
        _changedInBatch = false;
        Save();
    }

    private void Changed()
    {
        if (_batchDepth > 0) _changedInBatch = true;
        else Save();
    }

    private void Save()
    {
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
            // The game goes on with the values in memory; the file keeps its last good content.
            Log.Warning($"Settings couldn't be written to '{_path}': {e.Message}; the values stay in memory");
        }
    }
}

/// <summary>Static entry to the running world's settings store.</summary>
public static class PlayerPrefs
{
    private static SettingsStore S
    {
        get
        {
            var w = World.Current;
            if (!w.TryGetService<SettingsStore>(out var s)) { s = new SettingsStore(w.DataFolder); w.SetService(s); }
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
    /// <summary>See <see cref="SettingsStore.Batched"/>.</summary>
    public static SettingsStore.Batch Batched() => S.Batched();
}
