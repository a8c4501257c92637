namespace Sinkhole.Game.Services;

/// <summary>
/// Adds for the counters the save keeps (attempts, sessions, videos watched, keys, gems…): a counter that
/// reaches the end of its type stays there instead of wrapping to a negative number the next read refuses.
/// </summary>
public static class Counting
{
    /// <summary><paramref name="a"/> + <paramref name="b"/>, held at the ends of the int range.</summary>
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary><paramref name="a"/> + <paramref name="b"/>, held at the ends of the long range.</summary>
    public static long Add(long a, long b)
    {
        long s = unchecked(a + b);
        // overflow only when both have the same sign and the sum has the other
        if (((a ^ s) & (b ^ s)) < 0) return a < 0 ? long.MinValue : long.MaxValue;
        return s;
    }

    /// <summary>One more than <paramref name="n"/>, held at int max.</summary>
    public static int Next(int n) => Add(n, 1);
}
