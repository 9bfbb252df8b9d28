namespace Dogfight.Tests.Support;

/// <summary>
/// Tests that use process-wide state run one at a time, after the parallel ones: the current world (every object
/// made without a parent lands in it), the settings, the log's listeners, and the singletons StaticResets resets.
/// </summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
