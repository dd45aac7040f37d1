using System.Text.Json;

namespace Wingrush.Engine;

/// <summary>
/// The key-value settings store: ints and texts under text keys, kept as one JSON object in
/// settings.json in the data folder and replaced atomically after every change.
/// A damaged file is moved aside (settings.json.damaged) and the store starts empty; entries
/// that are neither an int nor a text are dropped, with the original file kept aside likewise.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>A real settings file is a few hundred bytes; anything this big is not one.</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string _path;

    public string FilePath => _path;

    public SettingsStore(string folder)
    {
        _path = Path.Combine(folder, FileName);
        Load();
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        var odd = new List<string>();
        try
        {
            byte[] bytes = SafeFile.ReadAllBytes(_path, MaxFileBytes);
            // A UTF-8 byte order mark (left by some editors) is not part of the JSON.
            int start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
            using var doc = JsonDocument.Parse(bytes.AsMemory(start));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"the file holds a JSON {doc.RootElement.ValueKind}, not one object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (_values.ContainsKey(p.Name)) odd.Add($"'{p.Name}' (repeated)");
                var v = p.Value;
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) _values[p.Name] = i;
                else if (v.ValueKind == JsonValueKind.String) _values[p.Name] = v.GetString();
                else odd.Add($"'{p.Name}' ({Describe(v)})");
            }
        }
        catch (Exception e)
        {
            // Whatever went wrong (size, syntax, encoding, nesting, I/O), the file is unusable as a whole.
            _values.Clear();
            string aside = SafeFile.KeepAside(_path);
            Log.Warning($"Settings file '{_path}' is damaged ({e.Message}); {KeptAs(aside)}, starting from defaults");
            return;
        }

        if (odd.Count > 0)
        {
            string aside = SafeFile.KeepAside(_path);
            const int shown = 10;
            string list = string.Join(", ", odd.Take(shown)) + (odd.Count > shown ? $" and {odd.Count - shown} more" : "");
            Log.Warning($"Settings file '{_path}' has entries that are neither an integer nor a text: {list}; they are dropped, the original is {KeptAs(aside)}");
            Save();
        }
    }

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number => $"number {Truncate(v.GetRawText())} outside the integer range",
        _ => v.ValueKind.ToString().ToLowerInvariant(),
    };

    private static string Truncate(string s) => s.Length <= 24 ? s : s[..24] + "...";

    private static string KeptAs(string aside) => aside != null ? $"kept as '{aside}'" : "couldn't be moved aside";

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) { _values[key] = value; Save(); }

    public void SetString(string key, string value) { _values[key] = value ?? ""; Save(); }

    public void DeleteKey(string key) { if (_values.Remove(key)) Save(); }

    public void DeleteAll() { _values.Clear(); Save(); }

    private void Save()
    {
        try
        {
            SafeFile.WriteAtomic(_path, stream =>
            {
                using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                w.WriteStartObject();
                foreach (var key in _values.Keys.Order(StringComparer.Ordinal))
                {
                    if (_values[key] is int i) w.WriteNumber(key, i);
                    else w.WriteString(key, (string)_values[key]);
                }
                w.WriteEndObject();
            });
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
}
