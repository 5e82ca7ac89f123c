namespace Lumora.Platform;

/// <summary>The player's saved values: integers and strings by key. A missing integer reads 0, a missing string "".</summary>
public interface IPrefsStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    IReadOnlyCollection<string> Keys { get; }
}

/// <summary>Values kept in memory only (tests, tools, and the fallback when no save can be written).</summary>
public class MemoryPrefsStore : IPrefsStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Keys => values.Keys;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value)
    {
        values[key] = value;
        Changed();
    }

    public void SetString(string key, string value)
    {
        values[key] = value;
        Changed();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            Changed();
        }
    }

    /// <summary>A snapshot of every value, ints and strings, by key.</summary>
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(values);

    protected void Load(IEnumerable<KeyValuePair<string, object>> entries)
    {
        foreach (var (k, v) in entries)
        {
            values[k] = v;
        }
    }

    protected virtual void Changed()
    {
    }
}
