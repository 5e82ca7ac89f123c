namespace Lumora.Platform;

/// <summary>
/// Class-wide singletons of the game whose first instance wins: the application manager, the sound manager,
/// the music and the bridge live across screens, and a later screen's copy removes itself.
/// </summary>
public static class FirstInstance
{
    /// <summary>Makes <paramref name="self"/> the instance and keeps its node across screen loads, or removes its node when another instance lives.</summary>
    public static bool Claim<T>(ref T? instance, T self)
        where T : Behaviour
    {
        if (instance != null && instance != self && !instance.Node.IsDestroyed)
        {
            self.Node.Destroy();
            return false;
        }

        instance = self;
        self.Node.Persistent = true;
        return true;
    }

    public static void Release<T>(ref T? instance, T self)
        where T : Behaviour
    {
        if (instance == self)
        {
            instance = null;
        }
    }
}
