namespace Lumora.Board;

/// <summary>A level or configuration file that cannot be loaded; the message names the file, what is wrong and where.</summary>
public sealed class GameDataException(string path, string message, Exception? inner = null) : Exception(message, inner)
{
    public string ResourcePath { get; } = path;
}
