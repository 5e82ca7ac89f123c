using System.Globalization;
using Lumora.Bridge;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Meta;

/// <summary>The map's corner of free coins: watch an advert for coins, or look at the leaderboard.</summary>
public sealed class RewardedAdButton : Behaviour
{
    public AnimatedButton watchButton = null!;
    public AnimatedButton rankButton = null!;

    /// <summary>The advert button with a coin on it and, beside it, the leaderboard button.</summary>
    public static RewardedAdButton Build(SceneNode parent, float x, float y)
    {
        var root = UiKit.Node(parent, "RewardedAdButton", x, y);
        var ad = new RewardedAdButton();
        ad.watchButton = UiKit.Button(root, "WatchButton", "button_round", 0f, 0f, 110f, 110f, icon: "coin", onClick: ad.OnWatchButtonPressed);
        UiKit.Image(ad.watchButton.Node, "Play", "icon_play", 30f, -30f, 44f, 44f);
        ad.rankButton = UiKit.RoundButton(root, "RankButton", "icon_leaderboard", 120f, 0f, ad.OnRankButtonPressed, 100f);
        root.AddBehaviour(ad);
        return ad;
    }

    public void OnWatchButtonPressed() => AdManager.Inst?.ShowRewardAd(AdGameType.Lumora, AdType.Lumora_Lollipop, HandleShowResult);

    public void OnRankButtonPressed() => AdManager.Inst?.ShowRank(GameType.Lumora);

    /// <summary>The advert was watched: the configured coins, and an alert on the map when it is still open.</summary>
    public void HandleShowResult()
    {
        var manager = PuzzleMatchManager.instance;
        if (manager == null)
        {
            return;
        }

        var coins = manager.gameConfig.rewardedAdCoins;
        manager.coinsSystem.BuyCoins(coins);
        // The advert may end after the player has left the map, so the map is looked for afresh.
        var map = GameHost.RequireCurrent().Find(LevelScene.SceneName)?.GetBehaviour<BaseScene>();
        map?.OpenPopup<AlertPopup>(UiTemplates.AlertPopup, alert =>
        {
            alert.SetTitle("Reward");
            alert.SetText(string.Format(CultureInfo.InvariantCulture, "You earned {0} coins!", coins));
        });
    }
}
