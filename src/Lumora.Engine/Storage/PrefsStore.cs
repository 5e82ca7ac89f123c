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

    /// <summary>
    /// Values set until the returned scope is disposed are saved together, in one write: a crash or a kill
    /// leaves all of them or none. Scopes nest; the outermost one writes.
    /// </summary>
    IDisposable Batch() => NoBatch.Instance;
}

/// <summary>The batch of a store that has nothing to write.</summary>
internal sealed class NoBatch : IDisposable
{
    public static readonly NoBatch Instance = new();

    public void Dispose()
    {
    }
}

/// <summary>Values kept in memory only (tests, tools, and the fallback when no save can be written).</summary>
public class MemoryPrefsStore : IPrefsStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private int batchDepth;
    private bool changedInBatch;

    public IReadOnlyCollection<string> Keys => values.Keys;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    // A value set to what it already is changes nothing on disk, so it is not written again.
    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old is int i && i == value)
        {
            return;
        }

        values[key] = value;
        Notify();
    }

    public void SetString(string key, string value)
    {
        if (values.TryGetValue(key, out var old) && old is string s && s == value)
        {
            return;
        }

        values[key] = value;
        Notify();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            Notify();
        }
    }

    public IDisposable Batch()
    {
        batchDepth++;
        return new Scope(this);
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

    /// <summary>Called once for each change, or once for a whole batch of them: the moment to save.</summary>
    protected virtual void Changed()
    {
    }

    private void Notify()
    {
        if (batchDepth > 0)
        {
            changedInBatch = true;
        }
        else
        {
            Changed();
        }
    }

    private sealed class Scope(MemoryPrefsStore store) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            if (--store.batchDepth == 0 && store.changedInBatch)
            {
                store.changedInBatch = false;
                store.Changed();
            }
        }
    }
}
