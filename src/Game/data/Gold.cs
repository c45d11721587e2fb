namespace Game;

/// <summary>
/// Gold arithmetic that never wraps: sums and products stop at the most a record can hold, and
/// gold never goes below nothing. A battle of high-grade enemies, the wheel's multiple of a large
/// reward and a rich player's next reward all stay true.
/// </summary>
public static class Gold
{
    /// <summary>The most gold a record holds.</summary>
    public const long Max = long.MaxValue;

    /// <summary>a + b, within 0 and <see cref="Max"/>.</summary>
    public static long Add(long a, long b)
    {
        long sum = unchecked(a + b);
        // Overflow only when both have the same sign and the sum has the other.
        if (((a ^ sum) & (b ^ sum)) < 0) return b > 0 ? Max : 0;
        return sum < 0 ? 0 : sum;
    }

    /// <summary>amount × factor for a factor of at least 0, within 0 and <see cref="Max"/>.</summary>
    public static long Times(long amount, int factor)
    {
        if (amount <= 0 || factor <= 0) return 0;
        return amount > Max / factor ? Max : amount * factor;
    }
}
