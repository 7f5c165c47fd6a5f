namespace Twinlink.Engine;

/// <summary>The key-value store of saved games and settings. Every read names its default;
/// a key holds one kind of value, and reading it as another kind gives the default.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes what was set to lasting storage; false (with a log line) when that failed.</summary>
    bool Save();
}

/// <summary>The values of a store, by kind. Shared by the in-memory and the file store.</summary>
public class PreferenceValues : IPreferenceStore
{
    protected readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) { values[key] = value; Changed(); }
    public void SetFloat(string key, float value) { values[key] = value; Changed(); }
    public void SetString(string key, string value) { values[key] = value ?? ""; Changed(); }
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) { if (values.Remove(key)) Changed(); }
    public void DeleteAll() { values.Clear(); Changed(); }
    public virtual bool Save() { saveCount++; return true; }

    /// <summary>How many times <see cref="Save"/> was called; tests read save points off it.</summary>
    public int saveCount { get; protected set; }

    public IReadOnlyDictionary<string, object> snapshot => values;

    protected virtual void Changed() { }
}

/// <summary>A store that lives only as long as the process: for tests and the headless harness.</summary>
public sealed class MemoryPreferenceStore : PreferenceValues
{
}
