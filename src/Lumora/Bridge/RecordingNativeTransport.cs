namespace Lumora.Bridge;

/// <summary>
/// No native layer, but every call is kept in order (the headless runner's event log, tests). Offline unless
/// told otherwise, as the null transport is, so rewarded adverts are not asked for.
/// </summary>
public sealed class RecordingNativeTransport : INativeTransport
{
    public List<(string Method, string[] Args)> Calls { get; } = new();

    /// <summary>The calls as "method arg arg".</summary>
    public IEnumerable<string> CallLines => Calls.Select(c => string.Join(' ', [c.Method, .. c.Args]));

    /// <summary>Told of each call as it is made.</summary>
    public event Action<string, string[]>? Called;

    public bool IsOnline { get; set; }

    public bool Call(string method, string[] args)
    {
        Calls.Add((method, args));
        Called?.Invoke(method, args);
        return true;
    }
}
