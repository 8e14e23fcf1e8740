namespace Pelmora.Platform.Tests;

/// <summary>Tests that run an engine share the static engine entry point, so they run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection { }
