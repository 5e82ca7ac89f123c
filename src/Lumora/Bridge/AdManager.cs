using System.Diagnostics.CodeAnalysis;
using Lumora.Platform;

namespace Lumora.Bridge;

/// <summary>
/// The only door between the game and the native layer (adverts, store, leaderboard, analytics). Calls go
/// out as method names with string arguments; enumeration arguments travel as their names.
/// </summary>
public sealed class AdManager : Behaviour
{
    public static AdManager? inst;
    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static Action? RewardAction;
    public static Action? purseAction;
    public static Action? purseFailed;
    public static bool isPurchase;
    public static bool bPayEnable = true;
    public static Action<string>? ownedPurchaseCall;
    public static Dictionary<string, string> priceLocalMap = new();

    /// <summary>Where calls go; the desktop installs its stand-in for the native layer.</summary>
    public static INativeTransport Transport { get; set; } = new NullNativeTransport();

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public bool IsShowSplash;

    static AdManager()
    {
        ProcessStatics.Register(() =>
        {
            inst = null;
            RewardAction = null;
            purseAction = null;
            purseFailed = null;
            isPurchase = false;
            bPayEnable = true;
            ownedPurchaseCall = null;
            priceLocalMap = new Dictionary<string, string>();
            Transport = new NullNativeTransport();
        });
    }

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

    protected override void OnCreate() => FirstInstance.Claim(ref inst, this);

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
