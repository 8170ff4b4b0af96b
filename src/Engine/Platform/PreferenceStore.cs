using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Integers, floats and strings kept across runs in one JSON file in the data directory.
/// Every change rewrites the file atomically; a broken file reads as an empty store, and a write that fails
/// is logged and leaves the values in memory.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, JsonValue> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly GameLog? _log;
    private readonly bool _keep;

    /// <param name="keep">False for a run that keeps nothing: values live in memory only.</param>
    public PreferenceStore(string? path, GameLog? log = null, bool keep = true)
    {
        _path = path;
        _log = log;
        _keep = keep;
        Load();
    }

    /// <summary>Test hook: replaces the raw write of this store's file.</summary>
    internal Action<FileStream, byte[]>? WriteOverride { get; set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && v.TryGetValue<int>(out var i) ? i : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        _values.TryGetValue(key, out var v) && v.TryGetValue<double>(out var d) && v.GetValueKind() == JsonValueKind.Number
            ? (float)d
            : fallback;

    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var v) && v.TryGetValue<string>(out var s) ? s : fallback;

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public void SetFloat(string key, float value) => Set(key, JsonValue.Create(value));
    public void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    // Kept as the file would give it back, so a value reads the same before and after a restart
    // (a value made from a float would not read as a number otherwise).
    private void Set(string key, JsonValue value)
    {
        _values[key] = (JsonValue)JsonNode.Parse(value.ToJsonString())!;
        Save();
    }

    private void Load()
    {
        if (_path == null) return;
        if (_keep) AtomicFile.RemoveStaleTemporaries(_path);
        if (!File.Exists(_path)) return;
        try
        {
            if (StoredJson.Parse(AtomicFile.ReadAllText(_path)) is not JsonObject root) throw new JsonException("not an object");
            foreach (var (key, node) in root)
                if (node is JsonValue v && v.GetValueKind() is JsonValueKind.Number or JsonValueKind.String)
                    _values[key] = (JsonValue)v.DeepClone();
        }
        catch (Exception e)
        {
            _log?.Write($"Preferences unreadable, starting empty: {e.Message}");
            _values.Clear();
        }
    }

    private void Save()
    {
        if (_path == null || !_keep) return;
        var root = new JsonObject();
        foreach (var (k, v) in _values) root[k] = v.DeepClone();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            AtomicFile.WriteAllText(_path, root.ToJsonString(Compact), WriteOverride);
        }
        catch (Exception e)
        {
            _log?.Write($"Preferences not written: {e.Message}");
        }
    }

    private static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public override string ToString() => string.Join(", ", _values.Select(kv =>
        string.Create(CultureInfo.InvariantCulture, $"{kv.Key}={kv.Value}")));
}
