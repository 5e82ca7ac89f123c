using System.Diagnostics.CodeAnalysis;
using Lumora.Platform;

namespace Lumora.Bridge;

/// <summary>
/// The only door between the game and the native layer (adverts, store, leaderboard, analytics). Calls go
/// out as method names with string arguments; enumeration arguments travel as their names.
/// </summary>
public sealed class AdManager : Behaviour
{
    private static readonly HostLocal<AdManager?> InstLocal = new(default(AdManager?));

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static AdManager? inst
    {
        get => InstLocal.Value;
        set => InstLocal.Value = value;
    }

    private static readonly HostLocal<Action?> RewardActionLocal = new(default(Action?));

    public static Action? RewardAction
    {
        get => RewardActionLocal.Value;
        set => RewardActionLocal.Value = value;
    }

    private static readonly HostLocal<Action?> PurseActionLocal = new(default(Action?));

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static Action? purseAction
    {
        get => PurseActionLocal.Value;
        set => PurseActionLocal.Value = value;
    }

    private static readonly HostLocal<Action?> PurseFailedLocal = new(default(Action?));

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static Action? purseFailed
    {
        get => PurseFailedLocal.Value;
        set => PurseFailedLocal.Value = value;
    }

    private static readonly HostLocal<bool> IsPurchaseLocal = new(default(bool));

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static bool isPurchase
    {
        get => IsPurchaseLocal.Value;
        set => IsPurchaseLocal.Value = value;
    }

    private static readonly HostLocal<bool> BPayEnableLocal = new(true);

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static bool bPayEnable
    {
        get => BPayEnableLocal.Value;
        set => BPayEnableLocal.Value = value;
    }

    private static readonly HostLocal<Action<string>?> OwnedPurchaseCallLocal = new(default(Action<string>?));

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static Action<string>? ownedPurchaseCall
    {
        get => OwnedPurchaseCallLocal.Value;
        set => OwnedPurchaseCallLocal.Value = value;
    }

    private static readonly HostLocal<Dictionary<string, string>> PriceLocalMapLocal = new(() => new Dictionary<string, string>());

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static Dictionary<string, string> priceLocalMap
    {
        get => PriceLocalMapLocal.Value;
        set => PriceLocalMapLocal.Value = value;
    }


    /// <summary>Where calls go; the desktop installs its stand-in for the native layer.</summary>
    public static INativeTransport Transport
    {
        get => TransportLocal.Value;
        set => TransportLocal.Value = value;
    }

    private static readonly HostLocal<INativeTransport> TransportLocal = new(() => new NullNativeTransport());

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public bool IsShowSplash;

    public static AdManager? Inst => inst;

    public static SceneNode BuildNode()
    {
        var node = new SceneNode("AdManager");
        node.AddBehaviour<AdManager>();
        return node;
    }

    public void ShowRewardAd(AdGameType gameType, AdType adType, Action action)
    {
        if (!Transport.IsOnline)
        {
            return;
        }

        Send("showRewardAds", gameType.ToString(), adType.ToString());
        RewardAction = action;
    }

    public void ShowInsert(GameType gameType) => Send("showInterAds", gameType.ToString());

    public void ShowSplash() => Send("showSplashAds");

    public void ShowRank(GameType gameType)
    {
        Log.Debug("展示排行榜111");
        Send("showRank", gameType.ToString());
    }

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public void PostScore(GameType gameType, string Score) => Send("postScore", gameType.ToString(), Score);

    public void GameStart(GameType gameType) => Send("gameStart", gameType.ToString());

    public void GameEnd(GameType gameType) => Send("gameEnd", gameType.ToString());

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public void BuryPoint(string Point) => Send("BuyPoint", Point);

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public void BuryPointParam(string Point, string parma) => Send("BuyPointParam", Point, parma);

    public void Login() => Send("login");

    public void OnPurchase(string gameType, string productId, Action action, Action failed)
    {
        if (isPurchase)
        {
            Log.Debug("正在支付中");
            return;
        }

        isPurchase = true;
        purseAction = action;
        purseFailed = failed;
        Send("purchase", gameType, productId);
    }

    protected override void OnCreate() => FirstInstance.Claim(ref InstLocal.Ref, this);

    private static void Send(string method, params string[] args)
    {
        try
        {
            Transport.Call(method, args);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Log.Error(e.Message);
        }
    }
}
