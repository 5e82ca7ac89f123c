/*
 * Checks how AdManager handles text messages from the native side. Post puts a message in an
 * inbox, the host's next frame handles it, and the tests then look at AdManager's static fields,
 * the callbacks that ran and the calls recorded by the transport. Bridge builds a host with the
 * node attached and has to run first; Deliver posts one message and runs the frame that handles
 * it.
 */
using Lumora.Bridge;
using Lumora.Platform;
using Xunit;

namespace Lumora.Tests.Meta;

/// <summary>The native layer's messages as the bridge takes them: store switch, prices, purchase and advert answers, delivery.</summary>
public class BridgeTests
{
    /// <summary>
    /// The text is compared exactly: neither a leading space nor the word true counts as 1, and
    /// null or empty text closes the store.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("true", false)]
    [InlineData(" 1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_1_opens_the_store(string? info, bool open)
    {
        var (host, _) = Bridge();
        // Starts from the opposite value, so a message that was ignored could not pass by chance.
        AdManager.bPayEnable = !open;
        Deliver(host, nameof(AdManager.CallEnablePay), info);
        Assert.Equal(open, AdManager.bPayEnable);
    }

    /// <summary>
    /// The message must split into exactly five parts, or nothing is stored. Within five parts a
    /// bad pair is skipped alone: one without an id, price or separator, with a second separator,
    /// with a control character or with a huge price. A repeated id ends the reading: in the sixth
    /// message a and b are kept, while d and e are lost.
    /// </summary>
    public static TheoryData<string?, string[], bool> PriceMessages => new()
    {
        // message, the ids stored (each with its price "p" + id), whether the store stays open
        { "a#pa|b#pb|c#pc|d#pd|e#pe", ["a", "b", "c", "d", "e"], true },
        { "a#pa|b#pb|c#pc|d#pd", [], true },
        { "a#pa|b#pb|c#pc|d#pd|e#pe|f#pf", [], true },
        { "a#pa|b#pb|c|d#pd|e#pe", ["a", "b", "d", "e"], true },
        { "a#pa|#pb|c#|d#pd#x|", ["a"], true },
        { "a#pa|b#pb|a#pc|d#pd|e#pe", ["a", "b"], true },
        { "a#pa|b\n#pb|c#p\u0007c|d#pd|e#pe", ["a", "d", "e"], true },
        { "a#" + new string('9', 1 << 20) + "|b#pb|c#pc|d#pd|e#pe", ["b", "c", "d", "e"], true },
        { "", [], false },
        { null, [], false },
    };

    [Theory]
    [MemberData(nameof(PriceMessages))]
    public void Prices_come_in_five_id_and_price_pairs_and_an_empty_message_closes_the_store(string? message, string[] stored, bool open)
    {
        var (host, _) = Bridge();
        Deliver(host, nameof(AdManager.CallGoodsInfo), message);
        Assert.Equal(stored, AdManager.priceLocalMap.Keys.Order());
        // For the repeated id this also proves that the first price stays, since a must still have
        // pa and not pc.
        Assert.All(AdManager.priceLocalMap, p => Assert.Equal("p" + p.Key, p.Value));
        Assert.Equal(open, AdManager.bPayEnable);
    }

    /// <summary>
    /// Only the exact text 0 means bought; null, empty and 00 all run the failure callback.
    /// </summary>
    [Theory]
    [InlineData("0", "bought")]
    [InlineData("1", "failed")]
    [InlineData("", "failed")]
    [InlineData(null, "failed")]
    [InlineData("00", "failed")]
    public void A_purchase_answer_runs_one_of_its_callbacks_once_and_frees_the_store(string? state, string outcome)
    {
        var (host, ads) = Bridge();
        var ran = new List<string>();
        ads.OnPurchase("Lumora", "pack", () => ran.Add("bought"), () => ran.Add("failed"));
        // Asked while the first purchase is in flight, so it is dropped: no second native call
        // goes out and its callbacks never run.
        ads.OnPurchase("Lumora", "other", () => ran.Add("second bought"), () => ran.Add("second failed"));
        Assert.Equal(["purchase Lumora pack"], Calls(host));

        Deliver(host, nameof(AdManager.PurchaseCallBack), state);
        // A second answer arrives after the callbacks were cleared, so the list of outcomes must
        // not grow.
        Deliver(host, nameof(AdManager.PurchaseCallBack), "0");
        Assert.Equal([outcome], ran);
        Assert.False(AdManager.isPurchase);
        Assert.Null(AdManager.purseAction);
        Assert.Null(AdManager.purseFailed);
    }

    [Fact]
    public void A_purchase_answer_with_no_purchase_in_flight_runs_nothing()
    {
        var (host, _) = Bridge();
        var ran = 0;
        // Callbacks left behind by hand, as a broken caller might.
        AdManager.purseAction = () => ran++;
        AdManager.purseFailed = () => ran++;
        // A success answer alone is not enough. Without a purchase in flight the callback is not
        // run, but it is still cleared so that it cannot fire later.
        Deliver(host, nameof(AdManager.PurchaseCallBack), "0");
        Assert.Equal(0, ran);
        Assert.Null(AdManager.purseAction);
    }

    [Fact]
    public void A_reward_pays_once_a_skip_keeps_it_waiting_and_an_offline_device_asks_for_nothing()
    {
        var (host, ads) = Bridge();
        var paid = 0;
        ads.ShowRewardAd(AdGameType.Lumora, AdType.Lumora_HEART, () => paid++);
        Assert.Equal(["showRewardAds Lumora Lumora_HEART"], Calls(host));
        // A skipped advert keeps the callback, so the first reward after it pays. The second
        // reward finds none.
        Deliver(host, nameof(AdManager.CallFail), null);
        Assert.Equal(0, paid);
        Deliver(host, nameof(AdManager.CallReward), null);
        Deliver(host, nameof(AdManager.CallReward), null);
        Assert.Equal(1, paid);

        ((RecordingNativeTransport)AdManager.Transport).IsOnline = false;
        // Offline, no call is sent and the callback is not kept either, so the reward that follows
        // leaves the total at 1.
        ads.ShowRewardAd(AdGameType.Lumora, AdType.Lumora_HEART, () => paid++);
        Deliver(host, nameof(AdManager.CallReward), null);
        Assert.Equal(1, paid);
        Assert.Single(Calls(host));
    }

    [Fact]
    public void Owned_purchases_reach_only_an_installed_receiver()
    {
        var (host, _) = Bridge();
        // With no receiver installed the message is lost, not stored: the list later holds only
        // the one pack delivered after the receiver was set.
        Deliver(host, nameof(AdManager.CallOwnedPurchase), "pack");
        var owned = new List<string>();
        AdManager.ownedPurchaseCall = owned.Add;
        Deliver(host, nameof(AdManager.CallOwnedPurchase), "pack");
        Deliver(host, nameof(AdManager.CallOwnedPurchase), null);
        Assert.Equal(["pack"], owned);
    }

    [Fact]
    public void Messages_wait_for_the_next_frame_and_keep_their_order_and_one_posted_while_handling_waits_a_frame_more()
    {
        var (host, ads) = Bridge();
        var seen = new List<(long Frame, string Message)>();
        AdManager.MessageReceived += (m, _) => seen.Add((host.Frame, m));
        // Posts from inside a handler. The new message belongs to the following frame, which keeps
        // a handler that posts again from holding up the current frame forever.
        AdManager.ownedPurchaseCall = _ => AdManager.Post(nameof(AdManager.LoginSuccess));
        var posted = host.Frame;
        AdManager.Post(nameof(AdManager.InitAD));
        AdManager.Post(nameof(AdManager.CallOwnedPurchase), "pack");
        // An unknown name is still reported to MessageReceived and does not disturb the messages
        // around it.
        AdManager.Post("NoSuchMessage", "\u0000");
        Assert.Empty(seen);

        host.RunFrames(3);
        Assert.Equal(
            [(posted + 1, "InitAD"), (posted + 1, "CallOwnedPurchase"), (posted + 1, "NoSuchMessage"), (posted + 2, "LoginSuccess")],
            seen);
    }

    [Fact]
    public void A_flood_of_messages_is_cut_off_at_the_inbox_size()
    {
        var (host, _) = Bridge();
        var handled = 0;
        AdManager.MessageReceived += (_, _) => handled++;
        var lines = new List<string>();
        var old = Log.SetSink((level, line) => lines.Add(level));
        try
        {
            // Posts ten messages more than the inbox holds without running a frame. Each one that
            // does not fit is dropped and logged as an error.
            for (var i = 0; i < AdManager.MaxPendingMessages + 10; i++)
            {
                AdManager.Post(nameof(AdManager.InitAD));
            }
        }
        finally
        {
            // The log sink is shared, so the previous one is put back even if posting throws.
            Log.SetSink(old);
        }

        host.RunFrames(2);
        Assert.Equal(AdManager.MaxPendingMessages, handled);
        Assert.Equal(10, lines.Count(l => l == "error"));
    }

    /// <summary>A headless host with the bridge on its own node, calls recorded, online.</summary>
    internal static (GameHost Host, AdManager Ads) Bridge()
    {
        var (host, _) = HeadlessRun.Create();
        // The recording transport is installed before the node joins the host, so calls are
        // captured from the bridge's first frame.
        AdManager.Transport = new RecordingNativeTransport { IsOnline = true };
        host.AddRoot(AdManager.BuildNode());
        host.RunFrames(1);
        return (host, AdManager.Inst!);
    }

    /// <summary>
    /// Returns after the message has been handled. Anything a handler posts meanwhile needs one
    /// more frame.
    /// </summary>
    internal static void Deliver(GameHost host, string message, string? argument)
    {
        AdManager.Post(message, argument);
        host.RunFrames(1);
    }

    private static List<string> Calls(GameHost host)
    {
        // Makes this host current before the static transport is read, then copies the lines so
        // that later calls do not change the result.
        host.MakeCurrent();
        return ((RecordingNativeTransport)AdManager.Transport).CallLines.ToList();
    }
}
