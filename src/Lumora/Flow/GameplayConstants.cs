namespace Lumora.Flow;

/// <summary>The fixed timings of level flow, in seconds.</summary>
public static class GameplayConstants
{
    public const float TimeBetweenRandomMatchSuggestions = 5.0f;
    public const float TimeBetweenRewardedCandiesCreation = 0.5f;
    public const float TimeBetweenRewardedCandiesExplosion = 1.0f;
    public const float EndGamePopupDelay = 0.75f;
}
