namespace Lumora.Bridge;

/// <summary>The game kinds a shared native layer knows; this game always sends its own, 5.</summary>
public enum AdGameType
{
    Kind0 = 0,
    Kind1 = 1,
    Kind2 = 2,
    Kind3 = 3,
    Kind4 = 4,
    Lumora = 5,
}
