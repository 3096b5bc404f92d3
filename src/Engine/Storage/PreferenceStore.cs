namespace Ridgehaul.Engine;

/// <summary>
/// The persistent key-value store of integers, floats and strings (placeholder; being written).
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public string? FilePath { get; }

    PreferenceStore(string? path) { FilePath = path; }

    public static PreferenceStore Open(string filePath) => new(filePath);
    public static PreferenceStore InMemory() => new(null);

    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public float GetFloat(string key, float fallback = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : fallback;
    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) && v is string s ? s : fallback;
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetFloat(string key, float value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public void Dispose() { }
}
