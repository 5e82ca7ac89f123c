using System.Diagnostics.CodeAnalysis;
using Lumora.Board;
using Lumora.Platform;

namespace Lumora.Meta;

/// <summary>
/// The application manager: lives for the whole run, holds the configuration and the level being
/// played, and writes the first-run defaults. The first one made wins; later copies remove themselves.
/// </summary>
public sealed class PuzzleMatchManager : Behaviour
{
    private static readonly HostLocal<PuzzleMatchManager?> InstanceLocal = new(default(PuzzleMatchManager?));

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static PuzzleMatchManager? instance
    {
        get => InstanceLocal.Value;
        set => InstanceLocal.Value = value;
    }


    public GameConfiguration gameConfig = new();
    public LivesSystem livesSystem = null!;
    public CoinsSystem coinsSystem = null!;

    /// <summary>The level last chosen on the map; 0 when none.</summary>
    public int lastSelectedLevel;
    public Level? levelJsonData;

    /// <summary>The last win opened a new level.</summary>
    public bool unlockedNextLevel;

    /// <summary>The manager's node with its lives and coin systems, as the loaders instantiate it.</summary>
    public static SceneNode BuildNode()
    {
        var node = new SceneNode("PuzzleMatchManager");
        node.AddBehaviour<LivesSystem>();
        node.AddBehaviour<CoinsSystem>();
        node.AddBehaviour<PuzzleMatchManager>();
        return node;
    }

    protected override void OnCreate()
    {
        if (!FirstInstance.Claim(ref InstanceLocal.Ref, this))
        {
            return;
        }

        livesSystem = Node.GetBehaviour<LivesSystem>()!;
        coinsSystem = Node.GetBehaviour<CoinsSystem>()!;
        gameConfig = ConfigurationCheck.Load(Host.Resources);
        if (!PlayerUtil.HasKey(PrefKeys.NumLives))
        {
            PlayerUtil.SetInt(PrefKeys.NumLives, gameConfig.maxLives);
        }

        if (!PlayerUtil.HasKey(PrefKeys.NumCoins))
        {
            PlayerUtil.SetInt(PrefKeys.NumCoins, gameConfig.initialCoins);
        }

        if (!PlayerUtil.HasKey(PrefKeys.SoundEnabled))
        {
            PlayerUtil.SetInt(PrefKeys.SoundEnabled, 1);
        }

        if (!PlayerUtil.HasKey(PrefKeys.MusicEnabled))
        {
            PlayerUtil.SetInt(PrefKeys.MusicEnabled, 1);
        }
    }

    protected override void OnDestroy()
    {
        FirstInstance.Release(ref InstanceLocal.Ref, this);
    }
}
