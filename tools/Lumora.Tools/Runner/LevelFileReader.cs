/*
 * Turns a path into a level that has passed LevelCheck: the text is read, parsed as JSON or as a
 * text board by the path's ending, and validated before it is returned, so both formats meet the
 * same check.
 */
using Lumora.Board;
using Lumora.Platform;

namespace Lumora.Tools;

/// <summary>Reads the runner's --level-file: a level file in JSON, or a board as text when it ends in .txt.</summary>
internal static class LevelFileReader
{
    public static Level Read(string path)
    {
        var source = $"'{DataFile.Cut(path)}'";
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            throw new FileNotFoundException($"No level file at {source}.");
        }

        var level = Parse(DataFile.ReadText(path), path, source);
        LevelCheck.Validate(level, source);
        return level;
    }

    private static Level Parse(string text, string path, string source)
    {
        if (!path.EndsWith(".txt", StringComparison.OrdinalIgnoreCase))
        {
            return new GameJsonReader().Read<Level>(text, source);
        }

        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var start = 0;
        while (start < lines.Length && lines[start].Trim().Length == 0)
        {
            start++;
        }

        var blank = start;
        while (blank < lines.Length && lines[blank].Trim().Length > 0)
        {
            blank++;
        }

        var pieces = string.Join('\n', lines[start..blank]);
        var overlays = string.Join('\n', lines[blank..]);
        try
        {
            return BoardText.ParseLevel(pieces, overlays.Trim().Length == 0 ? null : overlays);
        }
        catch (FormatException e)
        {
            // Stays a FormatException, which HeadlessRunner.Run turns into BadLevel, while the
            // message gains the file's name.
            throw new FormatException($"{source} is not a board: {e.Message}", e);
        }
    }
}
