using Lumora.Platform;

namespace Lumora.Meta;

/// <summary>The coin balance: kept in "num_coins", never below 0; every change is told to the subscribers.</summary>
public class CoinsSystem : Behaviour
{
    public List<Action<int>> onCoinsUpdated = new();

    public void BuyCoins(int amount) => Store(PlayerUtil.GetInt(PrefKeys.NumCoins) + amount);

    public void SpendCoins(int amount) => Store(Math.Max(PlayerUtil.GetInt(PrefKeys.NumCoins) - amount, 0));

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
