namespace Pelmora.Platform.Tests.Content;

/// <summary>Bundle tests share the process-wide list of open bundles (one test unloads them all), so they run one at a time.</summary>
[CollectionDefinition("Bundles", DisableParallelization = true)]
public sealed class BundleCollection { }
