namespace Waketrail.Engine.Tests.Tweens;

/// <summary>Allocation counts are per thread, but locks shared with tests on other threads allocate when contended: run alone.</summary>
[CollectionDefinition(nameof(SteadyStateCollection), DisableParallelization = true)]
public sealed class SteadyStateCollection;
