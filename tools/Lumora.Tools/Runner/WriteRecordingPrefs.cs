/*
 * Passes reads and changes straight to an in-memory store, and adds a key to one shared set after
 * each set or delete, so the set tells which keys were touched but not how.
 */
using Lumora.Platform;

namespace Lumora.Tools;

/// <summary>Saves in memory that remember which keys were written or deleted.</summary>
internal sealed class WriteRecordingPrefs : IPrefsStore
{
    private readonly MemoryPrefsStore store = new();

    /// <summary>
    /// Only grows here: a key set and then deleted stays in it, though it is gone from Keys.
    /// </summary>
    public HashSet<string> Written { get; } = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Keys => store.Keys;

    public bool HasKey(string key) => store.HasKey(key);

    /// <summary>
    /// False for a missing key as well as for a value that is no string.
    /// </summary>
    public bool IsString(string key) => store.Snapshot().TryGetValue(key, out var v) && v is string;

    public int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        store.SetInt(key, value);
        Written.Add(key);
    }

    public void SetString(string key, string value)
    {
        store.SetString(key, value);
        Written.Add(key);
    }

    public void DeleteKey(string key)
    {
        store.DeleteKey(key);
        Written.Add(key);
    }
}
