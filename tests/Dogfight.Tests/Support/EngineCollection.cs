namespace Dogfight.Tests.Support;

/// <summary>Tests that use the process-wide world run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
