namespace BeastsAndBows.Game;

/// <summary>
/// Arithmetic on coin amounts in 64 bits that stops at the ends of the range instead of wrapping:
/// a wrapped sum or product would turn a payment negative and read back as an empty balance.
/// </summary>
public static class CoinMath
{
    public static long Add(long a, long b)
    {
        long sum = unchecked(a + b);
        // Overflow only when both have the same sign and the sum's sign differs.
        if (((a ^ sum) & (b ^ sum)) < 0) return a < 0 ? long.MinValue : long.MaxValue;
        return sum;
    }

    public static long Multiply(long a, long b)
    {
        long high = Math.BigMul(a, b, out long low);
        // The product fits when the high half is only the sign extension of the low half.
        if ((high == 0 && low >= 0) || (high == -1 && low < 0)) return low;
        return (a < 0) != (b < 0) ? long.MinValue : long.MaxValue;
    }

    /// <summary>A whole amount from a single-precision one, cut towards zero; beyond the range it stops at its ends.</summary>
    public static long FromFloat(float amount)
    {
        if (float.IsNaN(amount)) return 0;
        // 2^63 is exactly representable; anything at or past it does not fit.
        if (amount >= 9.223372e18f) return long.MaxValue;
        if (amount <= -9.223372e18f) return long.MinValue;
        return (long)amount;
    }
}
