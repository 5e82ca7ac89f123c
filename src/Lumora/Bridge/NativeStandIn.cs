using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Lumora.Board;
using Lumora.Platform;

namespace Lumora.Bridge;

/// <summary>
/// The native layer where there is none (the desktop, the headless runner): it takes the same calls and answers
/// with the same messages, so every road through adverts and the store can be played. Purchases only credit coins:
/// no money changes hands, no account is asked for and nothing goes over the network. Scores and analytics
/// events stay on this machine, as JSON lines in the data folder.
/// </summary>
public sealed class NativeStandIn : INativeTransport
{
    public const string AnalyticsFile = "analytics.jsonl";
    public const string ScoresFile = "scores.jsonl";

    /// <summary>What the five packs cost here, by their place in the shop; the store would send its own texts.</summary>
    public static readonly IReadOnlyList<string> LocalPrices = ["€0.99", "€1.99", "€3.99", "€7.99", "€14.99"];

    private readonly INativeStandInUi ui;
    private readonly string? dataDir;
    private readonly List<int> scores = new();
    private bool advertShowing;
    private bool purchaseShowing;
    private bool fileErrorLogged;

    /// <param name="dataDir">Where scores and analytics go; null keeps them in memory only.</param>
    public NativeStandIn(INativeStandInUi ui, string? dataDir)
    {
        this.ui = ui;
        this.dataDir = dataDir;
        scores.AddRange(ReadScores());
    }

    /// <summary>Whether the device reports internet reachability (--offline turns it off).</summary>
    public bool IsOnline { get; set; } = true;

    /// <summary>Whether the store can sell (--no-store turns it off).</summary>
    public bool StoreEnabled { get; set; } = true;

    /// <summary>Told of each call as it is made (the runner's event log).</summary>
    public event Action<string, string[]>? Called;

    public IReadOnlyList<int> Scores => scores;

    /// <summary>The store's price text for each pack id: the local prices by place, for the first five packs.</summary>
    public static string PriceInfo(IReadOnlyList<IapItem> packs) =>
        string.Join('|', packs.Take(LocalPrices.Count).Select((p, i) => p.storeId + "#" + LocalPrices[i]));

    /// <summary>What the native layer says as the game starts: adverts ready, whether the store sells, and its prices.</summary>
    public void Start(IReadOnlyList<IapItem> packs)
    {
        AdManager.Post(nameof(AdManager.InitAD));
        AdManager.Post(nameof(AdManager.CallEnablePay), StoreEnabled && IsOnline ? "1" : "0");
        if (StoreEnabled && IsOnline)
        {
            AdManager.Post(nameof(AdManager.CallGoodsInfo), PriceInfo(packs));
        }
    }

    public bool Call(string method, string[] args)
    {
        Called?.Invoke(method, args);
        string Arg(int i) => i < args.Length ? args[i] : "";
        switch (method)
        {
            case "showRewardAds":
                ShowAdvert(AdvertKind.Rewarded, Arg(1));
                break;
            case "showInterAds":
                ShowAdvert(AdvertKind.Interstitial, "");
                break;
            case "showSplashAds":
                ShowAdvert(AdvertKind.Splash, "");
                break;
            case "purchase":
                Purchase(Arg(1));
                break;
            case "postScore":
                PostScore(Arg(1));
                break;
            case "showRank":
                ui.ShowLeaderboard(scores.OrderDescending().ToList());
                break;
            case "login":
                AdManager.Post(nameof(AdManager.LoginSuccess));
                break;
            case "BuyPoint" or "BuyPointParam" or "gameStart" or "gameEnd":
                Analytics(method, args);
                break;
            default:
                Log.Debug("The stand-in native layer has no method " + method);
                break;
        }

        return true;
    }

    private void ShowAdvert(AdvertKind kind, string placement)
    {
        if (!IsOnline || advertShowing)
        {
            if (kind != AdvertKind.Rewarded)
            {
                AdManager.Post(nameof(AdManager.CallInsertFall));
            }

            return;
        }

        advertShowing = true;
        ui.ShowAdvert(kind, placement, watched =>
        {
            advertShowing = false;
            if (kind == AdvertKind.Rewarded)
            {
                AdManager.Post(watched ? nameof(AdManager.CallReward) : nameof(AdManager.CallFail));
            }
        });
    }

    private void Purchase(string productId)
    {
        var price = AdManager.priceLocalMap.TryGetValue(productId, out var p) ? p : "";
        if (!StoreEnabled || !IsOnline || purchaseShowing || price.Length == 0)
        {
            AdManager.Post(nameof(AdManager.PurchaseCallBack), "1");
            return;
        }

        purchaseShowing = true;
        ui.ConfirmPurchase(productId, price, confirmed =>
        {
            purchaseShowing = false;
            AdManager.Post(nameof(AdManager.PurchaseCallBack), confirmed ? "0" : "1");
        });
    }

    private void PostScore(string text)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var score))
        {
            return;
        }

        scores.Add(score);
        Append(ScoresFile, JsonLine(w => w.WriteNumber("score", score)));
    }

    private void Analytics(string method, string[] args) => Append(AnalyticsFile, JsonLine(w =>
    {
        w.WriteString("method", method);
        w.WriteString("event", args.Length > 0 ? args[0] : "");
        if (args.Length > 1)
        {
            w.WriteString("param", args[1]);
        }
        else
        {
            w.WriteNull("param");
        }
    }));

    /// <summary>
    /// One line of a JSON-lines file: the time, then <paramref name="fields"/>. Written field by field, as the serializer
    /// would write them: its first use works out a plan by reflection, ~10 ms on the game's thread as a first level starts.
    /// </summary>
    private static string JsonLine(Action<Utf8JsonWriter> fields)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow);
            fields(w);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private IEnumerable<int> ReadScores()
    {
        if (dataDir == null)
        {
            return [];
        }

        var found = new List<int>();
        try
        {
            var path = Path.Combine(dataDir, ScoresFile);
            if (!File.Exists(path))
            {
                return [];
            }

            foreach (var line in File.ReadLines(path))
            {
                // A line cut short by a crash, or written by hand, is passed over.
                try
                {
                    using var doc = JsonDocument.Parse(line);
                    if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("score", out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetInt32(out var v))
                    {
                        found.Add(v);
                    }
                }
                catch (JsonException)
                {
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The local leaderboard could not be read: " + e.Message);
        }

        return found;
    }

    private void Append(string file, string line)
    {
        if (dataDir == null)
        {
            return;
        }

        try
        {
            File.AppendAllText(Path.Combine(dataDir, file), line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Losing an analytics line is no reason to stop the game; one report is enough.
            if (!fileErrorLogged)
            {
                fileErrorLogged = true;
                Log.Error($"The stand-in native layer could not write {file}: {e.Message}");
            }
        }
    }
}
