namespace Sinkhole.Engine;

/// <summary>
/// Which of the 32 layers collide with which. Symmetric; every pair collides unless ignored.
/// </summary>
/// <remarks>
/// Each world starts from a copy of <see cref="Defaults"/>, so the game configures its layers once at
/// start-up (for example: items on layer 6 collide with the hole's rim boxes, its pit and other items,
/// but ignore layer "Ground", so an item switched to layer 6 drops through the opening). Changing the
/// matrix at run time takes effect at the next physics step. Trigger overlaps obey the matrix too.
/// </remarks>
public sealed class CollisionMatrix
{
    // per flow of execution (the program, one test), not per process: parallel tests keep their own rules
    static readonly AsyncLocal<CollisionMatrix?> FlowDefaults = new();

    /// <summary>
    /// The matrix every physics world created from now on in this flow (the program's main thread, one
    /// test) copies. Set it once when the game starts.
    /// </summary>
    public static CollisionMatrix Defaults => FlowDefaults.Value ??= new CollisionMatrix();

    // bit b of _masks[a] set: a and b collide
    readonly int[] _masks = new int[32];

    /// <summary>Raised after a change (the world wakes bodies so the change shows at once).</summary>
    internal event Action? Changed;

    /// <summary>A matrix in which every layer collides with every layer.</summary>
    public CollisionMatrix() { Reset(); }

    /// <summary>Makes every pair of layers collide again.</summary>
    public void Reset()
    {
        for (int i = 0; i < 32; i++) _masks[i] = -1;
        Changed?.Invoke();
    }

    /// <summary>Copies all pairs from <paramref name="other"/>.</summary>
    public void CopyFrom(CollisionMatrix other)
    {
        Array.Copy(other._masks, _masks, 32);
        Changed?.Invoke();
    }

    /// <summary>Stops (true) or restores (false) collisions between layers <paramref name="a"/> and <paramref name="b"/>.</summary>
    public void Ignore(int a, int b, bool ignore = true)
    {
        Check(a); Check(b);
        if (ignore) { _masks[a] &= ~(1 << b); _masks[b] &= ~(1 << a); }
        else { _masks[a] |= 1 << b; _masks[b] |= 1 << a; }
        Changed?.Invoke();
    }

    /// <summary>True when layers <paramref name="a"/> and <paramref name="b"/> do not collide.</summary>
    public bool IsIgnored(int a, int b)
    {
        Check(a); Check(b);
        return (_masks[a] & (1 << b)) == 0;
    }

    /// <summary>Mask of the layers that layer <paramref name="layer"/> collides with.</summary>
    public int MaskOf(int layer) { Check(layer); return _masks[layer]; }

    internal bool Collide(int a, int b) => (_masks[a] & (1 << b)) != 0;

    static void Check(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0-31");
    }
}
