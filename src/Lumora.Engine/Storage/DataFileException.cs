namespace Lumora.Platform;

/// <summary>A data file that is refused as it stands (not a regular file, too large); the message names it.</summary>
public sealed class DataFileException(string path, string message) : IOException(message)
{
    public string FilePath { get; } = path;
}
