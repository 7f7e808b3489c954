namespace Featherstorm.Platform;

/// <summary>The persistent key/value store of integers and strings. A set is visible to every later get at once.</summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);

    /// <summary>Writes pending changes to storage; the engine calls it at the end of every frame.</summary>
    void Flush();
}

/// <summary>A store that lives in memory only (tests, headless runs without a data folder).</summary>
public class MemorySettingsStore : ISettingsStore
{
    protected readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);

    /// <summary>Something changed since the last flush.</summary>
    protected bool Dirty { get; set; }

    public int GetInt(string key, int defaultValue) => Ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue) => Strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (Ints.TryGetValue(key, out var old) && old == value) return;
        Ints[key] = value;
        Dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (Strings.TryGetValue(key, out var old) && old == value) return;
        Strings[key] = value;
        Dirty = true;
    }

    public bool HasInt(string key) => Ints.ContainsKey(key);
    public bool HasString(string key) => Strings.ContainsKey(key);
    public IReadOnlyDictionary<string, int> AllInts => Ints;
    public IReadOnlyDictionary<string, string> AllStrings => Strings;

    public virtual void Flush() => Dirty = false;
}
