using System.Text.Json;
using System.Text.Json.Nodes;

namespace Wingrush.Engine;

/// <summary>
/// The key-value settings store: ints and texts under text keys, kept in settings.json in the
/// data folder and written (atomically) after every change.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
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
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                       ?? throw new JsonException("the file does not hold one JSON object");
            foreach (var (key, node) in root)
            {
                if (node is JsonValue v && v.TryGetValue(out int i)) _values[key] = i;
                else if (node is JsonValue s && s.TryGetValue(out string text)) _values[key] = text;
                else Log.Warning($"Settings key '{key}' holds neither an integer nor a text; ignored");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            _values.Clear();
            string aside = _path + ".damaged";
            try { File.Copy(_path, aside, overwrite: false); } catch (IOException) { }
            Log.Warning($"Settings file '{_path}' is damaged ({e.Message}); kept as '{aside}', starting from defaults");
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) { _values[key] = value; Save(); }

    public void SetString(string key, string value) { _values[key] = value ?? ""; Save(); }

    public void DeleteKey(string key) { if (_values.Remove(key)) Save(); }

    public void DeleteAll() { _values.Clear(); Save(); }

    private void Save()
    {
        var root = new JsonObject();
        foreach (var (k, v) in _values) root[k] = v is int i ? JsonValue.Create(i) : JsonValue.Create((string)v);
        string tmp = _path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs))
            {
                w.Write(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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
