namespace Lumora.Bridge;

/// <summary>How the game reaches the native layer: a named method with string arguments.</summary>
public interface INativeTransport
{
    /// <summary>False when the platform's activity cannot be reached; the call is then dropped.</summary>
    bool Call(string method, string[] args);

    /// <summary>Whether the device reports internet reachability (rewarded adverts need it).</summary>
    bool IsOnline { get; }
}

/// <summary>No native layer at all: every call is dropped.</summary>
public sealed class NullNativeTransport : INativeTransport
{
    public bool IsOnline => false;

    public bool Call(string method, string[] args) => true;
}
