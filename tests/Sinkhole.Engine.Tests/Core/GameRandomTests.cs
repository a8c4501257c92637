/*
 * Checks that GameRandom gives repeatable draws, can have its state saved and put back, and keeps
 * to its range limits. The generators have fixed seeds, so a test draws the same numbers on each
 * run and cannot fail now and then by chance.
 */
using Sinkhole.Engine;

namespace Sinkhole.Engine.Tests.Core;

public class GameRandomTests
{
    [Fact]
    public void SameSeed_SameDraws_AndTheSequenceIsPinned()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var da = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToArray();
        var db = Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)).ToArray();
        // Equality of two generators would survive a new algorithm; the pinned numbers would not.
        Assert.Equal(da, db);
        // saved level choices depend on these exact numbers: a change of generator must be deliberate
        Assert.Equal(Pinned, da.Take(8).ToArray());
        Assert.NotEqual(da, Enumerable.Range(0, 50).Select(_ => new GameRandom(43).Range(0, 1000)).ToArray());
    }

    // worked out by a separate reference implementation of xoshiro128** seeded through splitmix64
    static readonly int[] Pinned = { 47, 426, 936, 732, 624, 356, 384, 930 };

    [Fact]
    public void State_CanBeSavedSeededAndRestored()
    {
        var r = new GameRandom(7);
        // One draw moves the state off its seed, so restoring it below cannot be mistaken for
        // seeding again with 7.
        r.Range(0, 10);
        var saved = r.CurrentState;
        r.InitState(1234);
        int levelPick = r.Range(0, 100);
        r.CurrentState = saved;
        var after = Enumerable.Range(0, 5).Select(_ => r.Value).ToArray();
        r.CurrentState = saved;
        Assert.Equal(after, Enumerable.Range(0, 5).Select(_ => r.Value).ToArray());
        r.InitState(1234);
        Assert.Equal(levelPick, r.Range(0, 100));
        // The setter refuses a default state with an exception instead of loading it.
        Assert.Throws<ArgumentException>(() => r.CurrentState = default);
    }

    [Fact]
    public void IntRange_ExcludesMax_FloatRange_StaysInsideBothEnds()
    {
        var r = new GameRandom(3);
        var seen = new HashSet<int>();
        // With 2000 draws over five values, a reachable value is practically certain to turn up.
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(-2, 3));
        Assert.Equal(new[] { -2, -1, 0, 1, 2 }, seen.OrderBy(x => x));
        // An empty range gives its lower end instead of throwing.
        Assert.Equal(5, r.Range(5, 5));
        // The range holds one value at the very bottom of int, where careless width arithmetic
        // would overflow.
        Assert.Equal(int.MinValue, new GameRandom(1).Range(int.MinValue, int.MinValue + 1));
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(r.Range(0.5f, 1.5f), 0.5f, 1.5f);
            Assert.InRange(r.Value, 0f, 1f);
        }
    }
}
