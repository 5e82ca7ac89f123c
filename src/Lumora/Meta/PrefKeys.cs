namespace Lumora.Meta;

/// <summary>Every key of the player's saved values. Level numbers in keys are plain decimal.</summary>
public static class PrefKeys
{
    public const string NumLives = "num_lives";
    public const string NextLifeTime = "next_life_time";
    public const string NumCoins = "num_coins";
    public const string NumBoostersPrefix = "num_boosters_";
    public const string LevelStarsPrefix = "level_stars_";
    public const string LevelScorePrefix = "level_score_";
    public const string NextLevel = "next_level";
    public const string PlayerStarTotal = "player_star_total";
    public const string SoundEnabled = "sound_enabled";
    public const string MusicEnabled = "music_enabled";
    public const string AvatarSelected = "avatar_selected";

    // Written out once: the stock is read and written each time a booster is used.
    private static readonly string[] BoosterKeys =
        [.. Enumerable.Range(0, Enum.GetValues<Board.BoosterType>().Max(t => (int)t) + 1).Select(i => string.Format("num_boosters_{0}", i))];

    public static string NumBoosters(Board.BoosterType type) =>
        (uint)type < (uint)BoosterKeys.Length ? BoosterKeys[(int)type] : string.Format("num_boosters_{0}", (int)type);

    public static string LevelStars(int level) => LevelStarsPrefix + level;

    public static string LevelScore(int level) => LevelScorePrefix + level;

    /// <summary>Whether the key holds a string; every other value the game stores is a whole number.</summary>
    public static bool IsString(string key) => key == NextLifeTime;
}
