namespace Lumora.Platform;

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
