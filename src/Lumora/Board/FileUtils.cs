using Lumora.Platform;

namespace Lumora.Board;

/// <summary>Loads the game's data files from its resources.</summary>
public static class FileUtils
{
    /// <summary>Loads the text resource at <paramref name="path"/> (no extension) and maps it onto a new record; fails with an error naming the file.</summary>
    public static T LoadJsonFile<T>(GameJsonReader reader, string path)
        where T : class, new() => LoadJsonFile<T>(reader, path, GameHost.RequireCurrent().Resources);

    public static T LoadJsonFile<T>(GameJsonReader reader, string path, ResourceStore resources)
        where T : class, new()
    {
        string text;
        try
        {
            text = resources.LoadText(path);
        }
        catch (Exception e) when (e is ResourceNotFoundException or DataFileException)
        {
            throw new GameDataException(path, e.Message, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Permissions, a file gone between the look and the read, a failing disk.
            throw new GameDataException(path, $"{resources.Describe(path)} cannot be read: {DataFile.Cut(e.Message, 200)}", e);
        }

        return reader.Read<T>(text, resources.Describe(path));
    }

    public static bool FileExists(string path) => GameHost.RequireCurrent().Resources.Exists(path);
}
