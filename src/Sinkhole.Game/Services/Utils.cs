using Sinkhole.Engine;

namespace Sinkhole.Game.Services;

/// <summary>Small number helpers.</summary>
public static class Utils
{
    /// <summary>Maps <paramref name="value"/> from one range onto another, linearly and without clamping.</summary>
    public static float ReMap(float value, float inputFrom, float inputTo, float outputFrom, float outputTo)
        => (value - inputFrom) / (inputTo - inputFrom) * (outputTo - outputFrom) + outputFrom;

    /// <summary>
    /// True with about <paramref name="percentChance"/> percent: draws r uniformly from [1, 101] and
    /// answers r &lt;= the chance, so 0 never hits and 100 hits 99 times in 100.
    /// </summary>
    public static bool HasPercentChance(float percentChance)
    {
        float r = Runtime.Random.Range(1f, 101f);
        return r <= percentChance;
    }
}
