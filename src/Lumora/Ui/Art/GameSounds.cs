using Lumora.Platform;

namespace Lumora.Ui.Art;

/// <summary>Every sound the game plays, by the name the game asks for, with its length in seconds.
/// The desktop synthesises each at start-up to exactly this length.</summary>
public static class GameSounds
{
    public const string MusicName = "BackgroundMusic";

    /// <summary>Name and length of every effect.</summary>
    public static readonly IReadOnlyList<(string Name, float Length)> Effects =
    [
        ("Error", 0.35f),
        ("Lumora", 0.22f),
        ("Honey", 0.4f),
        ("Syrup", 0.4f),
        ("Ice", 0.45f),
        ("Chocolate", 0.4f),
        ("Marshmallow", 0.35f),
        ("LineVerticalHorizontal", 0.6f),
        ("CandyWrap", 0.6f),
        ("ColorBomb", 0.9f),
        ("CandyFalling", 0.25f),
        ("Falling", 0.25f),
        ("Collectable", 0.55f),
        ("ChocolateExpand", 0.45f),
        ("BoosterAward", 0.4f),
        ("ReachedGoal", 0.6f),
        ("StarProgressBar", 0.6f),
        ("ComplimentText", 0.7f),
        ("Button", 0.15f),
        ("CoinsPopButton", 0.5f),
        ("BuyPopButton", 0.5f),
        ("Rain", 4.0f),
        ("Win", 1.6f),
        ("Lose", 1.4f),
        ("Swap", 0.2f),
    ];

    /// <summary>The sounds the board registers while a level is played; the rest belong to every screen.</summary>
    public static readonly IReadOnlyList<string> BoardSoundNames =
    [
        "Error", "Lumora", "Honey", "Syrup", "Ice", "Chocolate", "Marshmallow", "LineVerticalHorizontal", "CandyWrap",
        "ColorBomb", "CandyFalling", "Falling", "Collectable", "ChocolateExpand", "BoosterAward", "Swap",
    ];

    /// <summary>The looping music track's length.</summary>
    public const float MusicLength = 32f;

    // Clips are immutable descriptions, so every host shares one table, read only. A plain dictionary: a frozen one
    // would load an assembly of its own and its generic types into every process (about 1 MB resident) for 25 names.
    private static readonly IReadOnlyDictionary<string, AudioClip> Clips = Effects.ToDictionary(e => e.Name, e => new AudioClip(e.Name, e.Length), StringComparer.Ordinal);

    /// <summary>The clip of a sound name, shared by the whole process; null for a name the game does not have.</summary>
    public static AudioClip? Get(string name)
    {
        return Clips.GetValueOrDefault(name);
    }

    public static IEnumerable<AudioClip> All
    {
        get
        {
            foreach (var (name, _) in Effects)
            {
                yield return Get(name)!;
            }
        }
    }

    public static AudioClip Music { get; } = new(MusicName, MusicLength);

    public static IEnumerable<AudioClip> BoardSounds => BoardSoundNames.Select(n => Get(n)!);

    public static IEnumerable<AudioClip> ScreenSounds => All.Where(c => !BoardSoundNames.Contains(c.Name));
}
