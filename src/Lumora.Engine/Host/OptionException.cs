namespace Lumora.Platform;

/// <summary>A command line that cannot be read; the message is one line naming the option and what is wrong.</summary>
public sealed class OptionException(string message) : Exception(message);
