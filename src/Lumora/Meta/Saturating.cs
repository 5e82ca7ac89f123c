namespace Lumora.Meta;

/// <summary>Balances and stocks stop at the largest integer instead of wrapping round to a negative number.</summary>
public static class Saturating
{
    /// <summary><paramref name="value"/> + <paramref name="amount"/>, kept within 0 and <see cref="int.MaxValue"/>.</summary>
    public static int Add(int value, int amount) => (int)Math.Clamp((long)value + amount, 0L, int.MaxValue);
}
