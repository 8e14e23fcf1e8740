using System.Diagnostics.CodeAnalysis;

namespace Pelmora.Platform.Tests;

/// <summary>Tests that run an engine share the static engine entry point, so they run one at a time.</summary>
[SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "The test framework's collection definition, named as its convention names them.")]
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection { }
