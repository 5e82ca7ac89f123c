namespace Lumora.Flow;

/// <summary>The praise shown on long cascades.</summary>
public enum ComplimentType
{
    Good = 0,
    Super = 1,
    Yummy = 2,
}
