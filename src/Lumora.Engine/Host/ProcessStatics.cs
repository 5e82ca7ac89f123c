namespace Lumora.Platform;

/// <summary>
/// Class-wide game state (singletons, the board's screen scaling, shuffling) lives for the process, as the
/// game expects. Each such class registers how to clear it; a new host clears everything, so a test or a
/// tool that starts a fresh host starts from a fresh process as far as the game can tell.
/// </summary>
public static class ProcessStatics
{
    private static readonly List<Action> Resets = new();

    public static void Register(Action reset)
    {
        lock (Resets)
        {
            Resets.Add(reset);
        }
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (Resets)
        {
            all = Resets.ToArray();
        }

        foreach (var r in all)
        {
            r();
        }
    }
}
