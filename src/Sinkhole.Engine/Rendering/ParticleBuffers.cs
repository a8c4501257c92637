namespace Sinkhole.Engine.Rendering;

/// <summary>
/// Particle arrays of emitters that were destroyed, for the next ones of the same loop: every attempt builds
/// the same effects again, and a new array for each of them was a good part of what a reload allocated.
/// </summary>
internal sealed class ParticleBuffers
{
    /// <summary>What a new emitter starts with; it grows by doubling beyond that.</summary>
    public const int StartSize = 64;
    // more than a level's worth of emitters is not kept
    const int MaxKept = 1024;

    readonly Stack<Particle[]> _free = new();

    public int Kept => _free.Count;

    public Particle[] Take() => _free.Count > 0 ? _free.Pop() : new Particle[StartSize];

    public void Give(Particle[] buffer)
    {
        if (buffer.Length == 0 || _free.Count >= MaxKept) return;
        _free.Push(buffer);
    }
}
