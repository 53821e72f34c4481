namespace Hush.Engine.Settings;

/// <summary>Persistent key-value settings with int, float and string values.</summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>Whether a value is stored under the key.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The stored int, or <paramref name="fallback"/>.</summary>
    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : fallback;

    /// <summary>The stored float, or <paramref name="fallback"/>.</summary>
    public float GetFloat(string key, float fallback = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : fallback;

    /// <summary>The stored string, or <paramref name="fallback"/>.</summary>
    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    /// <summary>Stores an int.</summary>
    public void SetInt(string key, int value) => _values[key] = value;

    /// <summary>Stores a float.</summary>
    public void SetFloat(string key, float value) => _values[key] = value;

    /// <summary>Stores a string.</summary>
    public void SetString(string key, string value) => _values[key] = value;
}
