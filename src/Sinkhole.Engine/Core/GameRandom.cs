namespace Sinkhole.Engine;

/// <summary>
/// The one seedable random generator of the game (xoshiro128**). Same seed, same draws on every machine;
/// the state can be read and restored.
/// </summary>
public sealed class GameRandom
{
    uint _s0, _s1, _s2, _s3;

    /// <summary>A readable, restorable copy of the generator state.</summary>
    public readonly record struct State(uint S0, uint S1, uint S2, uint S3);

    public GameRandom(int seed) => InitState(seed);
    public GameRandom() : this(Environment.TickCount) { }

    /// <summary>Re-seeds the generator (splitmix of the seed, so nearby seeds give unrelated draws).</summary>
    public void InitState(int seed)
    {
        ulong x = (uint)seed;
        _s0 = (uint)SplitMix(ref x); _s1 = (uint)SplitMix(ref x); _s2 = (uint)SplitMix(ref x); _s3 = (uint)SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public State CurrentState
    {
        get => new(_s0, _s1, _s2, _s3);
        set
        {
            if ((value.S0 | value.S1 | value.S2 | value.S3) == 0) throw new ArgumentException("all-zero state", nameof(value));
            (_s0, _s1, _s2, _s3) = (value.S0, value.S1, value.S2, value.S3);
        }
    }

    uint NextUInt()
    {
        uint result = RotL(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;
    }

    static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>Integer in [min, max); returns min when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>Float in [min, max], both ends inclusive.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Float in [0, 1], both ends inclusive.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A point in the unit circle.</summary>
    public System.Numerics.Vector2 InsideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.Tau);
            float r = MathF.Sqrt(Value);
            return new(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
}
