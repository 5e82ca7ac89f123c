using System.Diagnostics.CodeAnalysis;
using Lumora.Platform;

namespace Lumora.Bridge;

/// <summary>
/// The only door between the game and the native layer (adverts, store, leaderboard, analytics). Calls go
/// out as method names with string arguments; enumeration arguments travel as their names. Answers come
/// back as named messages with one string argument, queued by <see cref="Post"/> and handled between frames.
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

    /// <summary>The longest product id and price text kept from the store; longer ones are not prices.</summary>
    public const int MaxPriceField = 64;

    /// <summary>Messages beyond this many waiting at once are dropped: a native layer that floods is broken.</summary>
    public const int MaxPendingMessages = 1024;

    private static readonly HostLocal<Queue<(long Frame, string Message, string? Argument)>> InboxLocal = new(() => new Queue<(long Frame, string Message, string? Argument)>());

    /// <summary>Where calls go; the desktop installs its stand-in for the native layer.</summary>
    public static INativeTransport Transport
    {
        get => TransportLocal.Value;
        set => TransportLocal.Value = value;
    }

    private static readonly HostLocal<INativeTransport> TransportLocal = new(() => new NullNativeTransport());

    /// <summary>Told of each message as it is handled (the headless runner's event log).</summary>
    public static event Action<string, string?>? MessageReceived
    {
        add => MessageReceivedLocal.Value += value;
        remove => MessageReceivedLocal.Value -= value;
    }

    private static readonly HostLocal<Action<string, string?>?> MessageReceivedLocal = new(default(Action<string, string?>?));

    private static Queue<(long Frame, string Message, string? Argument)> Inbox => InboxLocal.Value;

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
        if (!Send("purchase", gameType, productId))
        {
            // Nobody will ever answer a call that never left: without this the store would stay locked for good.
            PurchaseCallBack("1");
        }
    }

    /// <summary>
    /// A message from the native layer, posted on the game's thread (each host keeps its own inbox; the desktop's
    /// stand-in answers between frames). It is handled at the first frame after the one it arrived in, in the
    /// order messages arrived.
    /// </summary>
    public static void Post(string message, string? argument = null)
    {
        lock (Inbox)
        {
            if (Inbox.Count >= MaxPendingMessages)
            {
                Log.Error("The native layer sent more messages than the game can hold; one was dropped.");
                return;
            }

            Inbox.Enqueue((GameHost.Current?.Frame ?? 0, message ?? "", argument));
        }
    }

    /// <summary>Handles one message now. Anything the native layer sends is outside input: unknown or malformed messages are logged and dropped.</summary>
    public void Receive(string message, string? argument)
    {
        MessageReceivedLocal.Value?.Invoke(message, argument);
        switch (message)
        {
            case nameof(CallReward):
                CallReward();
                break;
            case nameof(CallFail):
            case nameof(CallInsertFall):
            case nameof(InitAD):
            case nameof(LoginSuccess):
                break;
            case nameof(CallEnablePay):
                CallEnablePay(argument ?? "");
                break;
            case nameof(CallGoodsInfo):
                CallGoodsInfo(argument);
                break;
            case nameof(PurchaseCallBack):
                PurchaseCallBack(argument ?? "");
                break;
            case nameof(CallOwnedPurchase):
                CallOwnedPurchase(argument);
                break;
            default:
                Log.Debug("Unknown native message: " + Printable(message));
                break;
        }
    }

    public void CallReward()
    {
        var action = RewardAction;
        RewardAction = null;
        action?.Invoke();
    }

    /// <summary>The advert was not watched to its end; the stored reward stays for a later answer.</summary>
    public void CallFail()
    {
    }

    public void CallInsertFall()
    {
    }

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public void InitAD()
    {
    }

    public void LoginSuccess()
    {
    }

    public void CallEnablePay(string info) => bPayEnable = info == "1";

    /// <summary>
    /// Five "id#price" pieces separated by '|'. Any other count changes nothing; a piece that is not one id and
    /// one price (empty, too long, with control characters) is skipped; an id already known ends the message there.
    /// </summary>
    public void CallGoodsInfo(string? priceString)
    {
        if (string.IsNullOrEmpty(priceString))
        {
            bPayEnable = false;
            return;
        }

        var pieces = priceString.Split('|');
        if (pieces.Length != 5)
        {
            return;
        }

        foreach (var piece in pieces)
        {
            var parts = piece.Split('#');
            if (parts.Length != 2 || !IsPriceField(parts[0]) || !IsPriceField(parts[1]))
            {
                continue;
            }

            if (!priceLocalMap.TryAdd(parts[0], parts[1]))
            {
                return;
            }
        }
    }

    /// <summary>The store's answer to the purchase in flight: "0" is success, anything else failure. With none in flight it is ignored.</summary>
    public void PurchaseCallBack(string state)
    {
        var inFlight = isPurchase;
        var action = state == "0" ? purseAction : purseFailed;
        isPurchase = false;
        purseAction = null;
        purseFailed = null;
        if (inFlight)
        {
            action?.Invoke();
        }
    }

    public void CallOwnedPurchase(string? productId)
    {
        if (productId != null)
        {
            ownedPurchaseCall?.Invoke(productId);
        }
    }

    protected override void OnCreate() => FirstInstance.Claim(ref InstLocal.Ref, this);

    /// <summary>Messages that arrived before this frame began, oldest first; those arriving meanwhile wait for the next frame.</summary>
    protected override void OnUpdate()
    {
        if (inst != this)
        {
            return;
        }

        var frame = Host.Frame;
        while (true)
        {
            (long Frame, string Message, string? Argument) next;
            lock (Inbox)
            {
                if (Inbox.Count == 0 || Inbox.Peek().Frame >= frame)
                {
                    return;
                }

                next = Inbox.Dequeue();
            }

            Receive(next.Message, next.Argument);
        }
    }

    private static bool IsPriceField(string text) => text.Length is > 0 and <= MaxPriceField && !text.Any(char.IsControl);

    private static string Printable(string text)
    {
        var cut = text.Length > MaxPriceField ? text[..MaxPriceField] + "…" : text;
        return new string(cut.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }

    private static bool Send(string method, params string[] args)
    {
        try
        {
            return Transport.Call(method, args);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Log.Error(e.Message);
            return false;
        }
    }
}
