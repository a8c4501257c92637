namespace Sinkhole.Tests.Shared;

/// <summary>Tests that touch something only one test may use at a time (environment, a real window).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}
