namespace Lumora.Platform;

/// <summary>
/// Read-only text resources by path without extension ("Levels/12", "game_configuration"), read from the
/// Resources folder; a test may lay its own texts over it.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] Extensions = [".json", ".txt", ""];
    private readonly Dictionary<string, string> overlay = new(StringComparer.Ordinal);

    public ResourceStore(string? rootDirectory)
    {
        RootDirectory = rootDirectory;
    }

    public string? RootDirectory { get; }

    /// <summary>The Resources folder next to the running program, or none.</summary>
    public static ResourceStore NextToProgram()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "Resources");
        return new ResourceStore(Directory.Exists(dir) ? dir : null);
    }

    public void AddText(string path, string text) => overlay[path] = text;

    public void RemoveText(string path) => overlay.Remove(path);

    public bool Exists(string path) => overlay.ContainsKey(path) || FindFile(path) != null;

    /// <summary>Where a path is read from, for error messages.</summary>
    public string Describe(string path) =>
        overlay.ContainsKey(path) ? $"'{path}' (in memory)" : FindFile(path) is { } f ? $"'{path}' ({f})" : $"'{path}'";

    public string LoadText(string path)
    {
        if (overlay.TryGetValue(path, out var text))
        {
            return text;
        }

        var file = FindFile(path);
        if (file == null)
        {
            var where = RootDirectory == null ? "no Resources folder was found" : $"looked in {RootDirectory}";
            throw new ResourceNotFoundException(path, $"No resource '{path}' exists ({where}).");
        }

        return DataFile.ReadText(file);
    }

    private string? FindFile(string path)
    {
        if (RootDirectory == null || path.Length == 0 || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path))
        {
            return null;
        }

        foreach (var ext in Extensions)
        {
            var f = Path.Combine(RootDirectory, path + ext);
            if (File.Exists(f))
            {
                return f;
            }
        }

        return null;
    }
}
