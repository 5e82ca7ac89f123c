using Lumora.Platform;

namespace Lumora.Board;

/// <summary>
/// What the game-wide settings must hold before the game runs on them: a file can be valid JSON and still
/// leave out a list the shops walk, price a booster it never names, or give lives that never come back.
/// </summary>
public static class ConfigurationCheck
{
    public const string Path = "game_configuration";

    /// <summary>Lives a player can hold; the lives bar shows one digit.</summary>
    public const int MaxLives = 9;

    /// <summary>Seconds to regain a life: at least one, at most a day.</summary>
    public const int MaxTimeToNextLife = 86_400;

    /// <summary>Reads and checks the settings; a fault is a <see cref="GameDataException"/> naming the file.</summary>
    public static GameConfiguration Load(ResourceStore resources)
    {
        var config = FileUtils.LoadJsonFile<GameConfiguration>(new GameJsonReader(), Path, resources);
        if (Fault(config) is { } fault)
        {
            var source = resources.Describe(Path);
            throw new GameDataException(source, $"{source} is not a usable configuration: {fault}.");
        }

        return config;
    }

    /// <summary>The first fault of the settings, in words, or null when the game can run on them.</summary>
    public static string? Fault(GameConfiguration c)
    {
        if (c.maxLives is < 1 or > MaxLives)
        {
            return $"maxLives {c.maxLives} is outside 1 to {MaxLives}";
        }

        if (c.timeToNextLife is < 1 or > MaxTimeToNextLife)
        {
            return $"timeToNextLife {c.timeToNextLife} is outside 1 to {MaxTimeToNextLife} seconds";
        }

        var amounts = new (string Name, int Value)[]
        {
            (nameof(c.livesRefillCost), c.livesRefillCost), (nameof(c.initialCoins), c.initialCoins), (nameof(c.numExtraMoves), c.numExtraMoves),
            (nameof(c.extraMovesCost), c.extraMovesCost), (nameof(c.numExtraTime), c.numExtraTime), (nameof(c.extraTimeCost), c.extraTimeCost),
            (nameof(c.defaultTileScore), c.defaultTileScore), (nameof(c.rewardedAdCoins), c.rewardedAdCoins),
        };
        foreach (var (name, value) in amounts)
        {
            if (value < 0)
            {
                return $"{name} is {value}, below 0";
            }
        }

        if (c.scoreOverrides == null || c.iapItems == null)
        {
            return $"\"{(c.scoreOverrides == null ? "scoreOverrides" : "iapItems")}\" is null";
        }

        for (var i = 0; i < c.scoreOverrides.Count; i++)
        {
            var fault = c.scoreOverrides[i] switch
            {
                null => "null",
                { score: < 0 } o => $"a score of {o.score}",
                TileScore t when !Enum.IsDefined(t.type) => $"type {(int)t.type} is not a TileScoreType",
                ElementScore e when !Enum.IsDefined(e.type) => $"type {(int)e.type} is not an ElementType",
                _ => null,
            };
            if (fault != null)
            {
                return $"scoreOverrides {i + 1}: {fault}";
            }
        }

        for (var i = 0; i < c.iapItems.Count; i++)
        {
            var fault = c.iapItems[i] switch
            {
                null => "null",
                { storeId: null } => "\"storeId\" is null",
                { numCoins: < 0 } item => $"{item.numCoins} coins",
                { coinIcon: var icon } when !Enum.IsDefined(icon) => $"coinIcon {(int)icon} is not a CoinIcon",
                _ => null,
            };
            if (fault != null)
            {
                return $"iapItems {i + 1}: {fault}";
            }
        }

        var boosters = new (string Name, Dictionary<BoosterType, int>? Values)[]
        {
            (nameof(c.ingameBoosterAmount), c.ingameBoosterAmount), (nameof(c.ingameBoosterAmountAds), c.ingameBoosterAmountAds),
            (nameof(c.ingameBoosterCost), c.ingameBoosterCost),
        };
        foreach (var (name, values) in boosters)
        {
            if (values == null)
            {
                return $"\"{name}\" is null";
            }

            // Every booster button looks its own entry up.
            foreach (var b in Enum.GetValues<BoosterType>())
            {
                if (!values.TryGetValue(b, out var v) || v < 0)
                {
                    return values.ContainsKey(b) ? $"{name} gives {b} {v}, below 0" : $"{name} names no {b}";
                }
            }

            foreach (var k in values.Keys)
            {
                if (!Enum.IsDefined(k))
                {
                    return $"{name} names {(int)k}, which is not a BoosterType";
                }
            }
        }

        return null;
    }
}
