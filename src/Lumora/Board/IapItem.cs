namespace Lumora.Board;

/// <summary>A coin pack offered in the coin shop.</summary>
public sealed class IapItem
{
    /// <summary>The store's product identifier.</summary>
    public string storeId = "";
    public int numCoins;

    /// <summary>Carried in the file; the shop never shows it.</summary>
    public int discount;
    public bool mostPopular;
    public bool bestValue;
    public CoinIcon coinIcon;
}
