using System.Diagnostics.CodeAnalysis;

namespace Pelmora.Platform.Tests.Content;

/// <summary>Bundle tests share the process-wide list of open bundles (one test unloads them all), so they run one at a time.</summary>
[SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "The test framework's collection definition, named as its convention names them.")]
[CollectionDefinition("Bundles", DisableParallelization = true)]
public sealed class BundleCollection { }
