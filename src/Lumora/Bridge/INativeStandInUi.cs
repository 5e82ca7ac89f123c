namespace Lumora.Bridge;

/// <summary>The three kinds of advert the native layer shows.</summary>
public enum AdvertKind
{
    Rewarded,
    Interstitial,
    Splash,
}

/// <summary>
/// How the stand-in for the native layer asks the person at the keyboard (or a script) what happens: whether an
/// advert is watched to its end, whether a purchase is confirmed. Each answer is given once, later or at once.
/// </summary>
public interface INativeStandInUi
{
    /// <summary><paramref name="done"/> with true when the advert ran to its end, false when it was skipped.</summary>
    void ShowAdvert(AdvertKind kind, string placement, Action<bool> done);

    /// <summary><paramref name="done"/> with true when the purchase was confirmed, false when it was cancelled.</summary>
    void ConfirmPurchase(string productId, string price, Action<bool> done);

    /// <summary>The posted scores, best first.</summary>
    void ShowLeaderboard(IReadOnlyList<int> scores);
}
