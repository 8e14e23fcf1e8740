using System.Diagnostics.CodeAnalysis;

namespace Pelmora.Client.Tests;

/// <summary>
/// Tests that touch state of the whole process (loaded asset bundles, the font and random hooks, log sinks that
/// count every line, statics written before their engine is made) run one at a time, after the parallel lanes.
/// A class whose beds make their own engine and stand-in can leave it for a lane (<c>StandInLanes.cs</c>).
/// </summary>
[SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "The test framework's collection definition, named as its convention names them.")]
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection { }
