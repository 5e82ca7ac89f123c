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
