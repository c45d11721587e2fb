namespace Ostrel.Common.Tests;

/// <summary>Tests that touch process-wide static holders run one at a time.</summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection { }
