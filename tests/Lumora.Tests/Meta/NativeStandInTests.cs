using System.Text.Json;
using Lumora.Board;
using Lumora.Bridge;
using Lumora.Platform;
using Xunit;

namespace Lumora.Tests.Meta;

/// <summary>The desktop's stand-in for the native layer, answering the bridge's calls through a scripted face.</summary>
public sealed class NativeStandInTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own folder, made in the
    /// constructor and removed in Dispose.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lumora-standin-" + Guid.NewGuid().ToString("N"));

    public NativeStandInTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Six packs although only five have a local price, so the start message must leave the sixth
    /// out.
    /// </summary>
    private static readonly IapItem[] Packs = Enumerable.Range(1, 6).Select(i => new IapItem { storeId = "pack" + i, numCoins = i * 100 }).ToArray();

    /// <summary>
    /// The goods message lists pairs of id and price, with # inside a pair and | between pairs. It
    /// is sent only when the store is on and the machine is online; otherwise the store is reported
    /// as closed with 0 and no prices follow.
    /// </summary>
    [Theory]
    // store, online, the messages sent at start
    [InlineData(true, true, "InitAD;CallEnablePay 1;CallGoodsInfo pack1#€0.99|pack2#€1.99|pack3#€3.99|pack4#€7.99|pack5#€14.99")]
    [InlineData(false, true, "InitAD;CallEnablePay 0")]
    [InlineData(true, false, "InitAD;CallEnablePay 0")]
    public void At_start_it_says_adverts_are_ready_whether_the_store_sells_and_the_five_packs_local_prices(bool store, bool online, string expected)
    {
        var (host, _, standIn, _) = Start(store, online);
        Assert.Equal(expected.Split(';'), Received(host, () => standIn.Start(Packs)));
        Assert.Equal(store && online ? 5 : 0, AdManager.priceLocalMap.Count);
    }

    /// <summary>
    /// Code 0 means bought and runs the success callback once; code 1 means not bought and must
    /// credit nothing.
    /// </summary>
    [Theory]
    // the person's answers, what the bridge hears back, the coins credited by the shop's callback
    [InlineData(true, "PurchaseCallBack 0", 1)]
    [InlineData(false, "PurchaseCallBack 1", 0)]
    public void A_purchase_asks_to_confirm_with_the_local_price_and_answers_0_or_1(bool confirm, string answer, int bought)
    {
        var (host, ads, standIn, face) = Start(true, true);
        Received(host, () => standIn.Start(Packs));
        face.Answers.Enqueue(confirm);
        var credited = 0;
        Assert.Equal([answer], Received(host, () => ads.OnPurchase("Lumora", "pack3", () => credited++, () => { })));
        Assert.Equal(["purchase pack3 €3.99"], face.Asked);
        Assert.Equal(bought, credited);
    }

    [Theory]
    [InlineData("unknown-pack")]
    [InlineData("")]
    public void A_pack_with_no_price_or_a_closed_store_fails_at_once_without_asking(string productId)
    {
        var (host, ads, standIn, face) = Start(true, true);
        Received(host, () => standIn.Start(Packs));
        Assert.Equal(["PurchaseCallBack 1"], Received(host, () => ads.OnPurchase("Lumora", productId, () => { }, () => { })));
        // pack1 has a price, so this second refusal can come only from the closed store.
        standIn.StoreEnabled = false;
        Assert.Equal(["PurchaseCallBack 1"], Received(host, () => ads.OnPurchase("Lumora", "pack1", () => { }, () => { })));
        Assert.Empty(face.Asked);
        // A refused purchase must also clear the pending flag, not just send the failure code.
        Assert.False(AdManager.isPurchase);
    }

    [Fact]
    public void A_rewarded_advert_answers_reward_or_fail_and_the_others_answer_nothing()
    {
        var (host, ads, _, face) = Start(true, true);
        // One answer for each of the three adverts below, in order. The interstitial takes the
        // third, yet even a positive answer sends no message back.
        face.Answers.Enqueue(true);
        face.Answers.Enqueue(false);
        face.Answers.Enqueue(true);
        Assert.Equal(["CallReward"], Received(host, () => ads.ShowRewardAd(AdGameType.Lumora, AdType.Lumora_Bomb, () => { })));
        Assert.Equal(["CallFail"], Received(host, () => ads.ShowRewardAd(AdGameType.Lumora, AdType.Lumora_HEART, () => { })));
        Assert.Empty(Received(host, () => ads.ShowInsert(GameType.Lumora)));
        Assert.Equal(["Rewarded Lumora_Bomb", "Rewarded Lumora_HEART", "Interstitial "], face.Asked);
        Assert.Equal(["LoginSuccess"], Received(host, ads.Login));
    }

    [Fact]
    public void An_advert_asked_for_while_one_shows_is_refused_and_the_first_still_pays()
    {
        var (host, ads, _, face) = Start(true, true);
        // While held, the face keeps the callback and gives no answer, so the first advert stays
        // open as the second is asked for.
        face.Hold = true;
        var paid = new List<string>();
        ads.ShowRewardAd(AdGameType.Lumora, AdType.Lumora_Bomb, () => paid.Add("bomb"));
        Assert.Equal(["CallInsertFall"], Received(host, () => ads.ShowInsert(GameType.Lumora)));
        Assert.Single(face.Asked);
        Assert.Equal(["CallReward"], Received(host, () => face.Release(true)));
        Assert.Equal(["bomb"], paid);
    }

    [Fact]
    public void Analytics_and_scores_are_json_lines_in_the_data_folder_and_the_leaderboard_reads_them_back_best_first()
    {
        var (host, ads, _, face) = Start(true, true);
        ads.BuryPoint("Lumora_once_begin");
        ads.BuryPointParam("Lumora_win", "12");
        ads.GameStart(GameType.Lumora);
        ads.PostScore(GameType.Lumora, "40");
        // A score that does not parse is dropped, so only 40 and 55 reach the file.
        ads.PostScore(GameType.Lumora, "not a number");
        ads.PostScore(GameType.Lumora, "55");

        var events = File.ReadAllLines(Path.Combine(dir, NativeStandIn.AnalyticsFile)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // The method names written are those of the native calls, which differ from the C# names:
        // BuryPoint is logged as BuyPoint. An event without a parameter still has the param field,
        // as null.
        Assert.Equal(
            [("BuyPoint", "Lumora_once_begin", null), ("BuyPointParam", "Lumora_win", "12"), ("gameStart", "Lumora", null)],
            events.Select(e => (e.GetProperty("method").GetString(), e.GetProperty("event").GetString(), e.GetProperty("param").GetString())));
        Assert.All(events, e => Assert.True(e.GetProperty("time").TryGetDateTime(out _)));
        // Scripts read these files as they are: the fields, their order and the time's form stay as written.
        const string time = "^\\{\"time\":\"\\d{4}-\\d\\d-\\d\\dT\\d\\d:\\d\\d:\\d\\d(\\.\\d+)?Z\",";
        Assert.Matches(time + "\"method\":\"BuyPoint\",\"event\":\"Lumora_once_begin\",\"param\":null\\}$", File.ReadLines(Path.Combine(dir, NativeStandIn.AnalyticsFile)).First());
        Assert.Matches(time + "\"method\":\"BuyPointParam\",\"event\":\"Lumora_win\",\"param\":\"12\"\\}$", File.ReadLines(Path.Combine(dir, NativeStandIn.AnalyticsFile)).ElementAt(1));
        Assert.Matches(time + "\"score\":40\\}$", File.ReadLines(Path.Combine(dir, NativeStandIn.ScoresFile)).First());

        // A later start reads the scores back, passing over lines it cannot read.
        File.AppendAllText(Path.Combine(dir, NativeStandIn.ScoresFile), "{\"score\": 4\n[1]\n{\"score\": \"9\"}\n");
        var again = new NativeStandIn(face, dir);
        // The constructor loads the scores in file order. Sorting happens only when the
        // leaderboard is shown, so the next check sees 55 first.
        Assert.Equal([40, 55], again.Scores);
        AdManager.Transport = again;
        ads.ShowRank(GameType.Lumora);
        Assert.Equal([55, 40], face.Leaderboard);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_loses_the_lines_not_the_game()
    {
        // An ordinary file sits where the data folder should be, so nothing can be created beneath
        // it and writing fails.
        var file = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(file, "");
        var lines = new List<string>();
        var old = Log.SetSink((level, line) => lines.Add(level));
        try
        {
            var (_, ads, _, _) = Start(true, true, file);
            ads.BuryPoint("Lumora_once_begin");
            ads.BuryPoint("Lumora_once_end");
            ads.PostScore(GameType.Lumora, "3");
        }
        finally
        {
            Log.SetSink(old);
        }

        // Three lines are lost but one error is logged, so a bad folder does not fill the log.
        Assert.Equal(1, lines.Count(l => l == "error"));
    }

    private (GameHost Host, AdManager Ads, NativeStandIn StandIn, ScriptedFace Face) Start(bool store, bool online, string? dataDir = null)
    {
        var (host, ads) = BridgeTests.Bridge();
        var face = new ScriptedFace();
        var standIn = new NativeStandIn(face, dataDir ?? dir) { StoreEnabled = store, IsOnline = online };
        AdManager.Transport = standIn;
        return (host, ads, standIn, face);
    }

    /// <summary>The messages the bridge handles in the frames after <paramref name="act"/>, as "name argument".</summary>
    private static List<string> Received(GameHost host, Action act)
    {
        // The handler is attached before the action and kept for two frames, because messages are
        // delivered in frames and not inside the call. It is then removed from the static event so
        // that later calls do not add to this list.
        var seen = new List<string>();
        void Record(string message, string? argument) => seen.Add(argument == null ? message : message + " " + argument);
        AdManager.MessageReceived += Record;
        act();
        host.RunFrames(2);
        AdManager.MessageReceived -= Record;
        return seen;
    }

    /// <summary>Answers from a queue, at once unless held; remembers what it was asked.</summary>
    private sealed class ScriptedFace : INativeStandInUi
    {
        private Action<bool>? held;

        public Queue<bool> Answers { get; } = new();

        public List<string> Asked { get; } = new();

        public List<int> Leaderboard { get; } = new();

        public bool Hold { get; set; }

        public void Release(bool answer) => held?.Invoke(answer);

        public void ShowAdvert(AdvertKind kind, string placement, Action<bool> done)
        {
            Asked.Add(kind + " " + placement);
            Answer(done);
        }

        public void ConfirmPurchase(string productId, string price, Action<bool> done)
        {
            Asked.Add($"purchase {productId} {price}");
            Answer(done);
        }

        public void ShowLeaderboard(IReadOnlyList<int> scores) => Leaderboard.AddRange(scores);

        private void Answer(Action<bool> done)
        {
            // A held question takes nothing from the queue; its answer comes from Release instead.
            if (Hold)
            {
                held = done;
                return;
            }

            // With the queue empty the answer is no, so a test that scripts nothing gets a
            // refusal.
            done(Answers.Count > 0 && Answers.Dequeue());
        }
    }
}
