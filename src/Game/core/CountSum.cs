namespace StreetChase.Game;

/// <summary>
/// Sums of the wallet's counts (coins, keys, lives) and of scores, kept in the int they are stored
/// as: a sum that would pass the largest int stops there instead of wrapping negative.
/// </summary>
public static class CountSum
{
    /// <summary>count + amount, held between the smallest and the largest int.</summary>
    public static int Add(int count, long amount) => (int)Math.Clamp(count + amount, int.MinValue, int.MaxValue);

    /// <summary>
    /// Below this a stored count is one that wrapped past the largest int before sums stopped there:
    /// nothing spends below 0, and every amount the game adds is far smaller than 2^30.
    /// </summary>
    public const int WrappedBelow = -(1 << 30);

    /// <summary>
    /// A stored count as loading reads it: a wrapped one as the largest int (where the sum would have
    /// stopped), any other negative one as damage, 0; a count of 0 or more as it stands.
    /// </summary>
    public static int Loaded(int stored) => stored >= 0 ? stored : stored < WrappedBelow ? int.MaxValue : 0;
}
