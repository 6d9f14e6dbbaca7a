namespace Brisle.Tests;

/// <summary>Tests that touch the kit's process-wide statics run one at a time.</summary>
[CollectionDefinition("KitStatics", DisableParallelization = true)]
public sealed class KitStaticsCollection
{
}
