using Lumora.Platform;

namespace Lumora.Meta;

/// <summary>The coin balance: kept in "num_coins", never below 0; every change is told to the subscribers.</summary>
public class CoinsSystem : Behaviour
{
    public List<Action<int>> onCoinsUpdated = new();

    /// <summary>The saved balance.</summary>
    public static int Balance => PlayerUtil.GetInt(PrefKeys.NumCoins);

    /// <summary>A pack, a restored purchase or an advert's coins; a balance that would pass the largest integer stops at it.</summary>
    public void BuyCoins(int amount) => Store(Saturating.Add(Balance, amount));

    public void SpendCoins(int amount) => Store(Math.Max(Balance - Math.Max(amount, 0), 0));

    public void Subscribe(Action<int> callback) => onCoinsUpdated.Add(callback);

    public void Unsubscribe(Action<int> callback) => onCoinsUpdated.Remove(callback);

    private void Store(int balance)
    {
        PlayerUtil.SetInt(PrefKeys.NumCoins, balance);
        foreach (var callback in onCoinsUpdated.ToArray())
        {
            callback(balance);
        }
    }
}
