namespace Sinkhole.Engine.Tests.Core;

public class CodeWarmupTests
{
    static class Probe { public static int InitialiserRuns; }

    sealed class WithInitialiser
    {
        static WithInitialiser() => Probe.InitialiserRuns++;
        public static int Value() => 42;
    }

    // compiling ahead must never run game code: a type initialiser that ran on a worker would run in the wrong order
    // (and without the loop its thread would have had)
    [Fact]
    public void Compiles_every_method_without_running_type_initialisers()
    {
        var warmup = CodeWarmup.Start(new[] { typeof(CodeWarmupTests).Assembly, typeof(GameLoop).Assembly }, threads: 2);
        Assert.True(warmup.Wait(TimeSpan.FromMinutes(2)), "the warm-up did not finish");
        Assert.True(warmup.Finished);
        Assert.True(warmup.Prepared > 1000, $"only {warmup.Prepared} methods prepared");
        Assert.Equal(0, warmup.Skipped);
        Assert.Equal(0, Probe.InitialiserRuns);
        Assert.Equal(42, WithInitialiser.Value());
        Assert.Equal(1, Probe.InitialiserRuns);
    }

    [Theory]
    [InlineData(1, 1), InlineData(4, 1), InlineData(8, 2), InlineData(15, 3), InlineData(64, 3)]
    public void Takes_a_quarter_of_the_cores_one_to_three(int cores, int threads) => Assert.Equal(threads, CodeWarmup.ThreadsFor(cores));
}
