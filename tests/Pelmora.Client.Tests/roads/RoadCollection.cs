namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// Road tests run one at a time (each drives a client process and a stand-in), but beside other collections:
/// they touch no engine of this test process, so they need not wait for the "Engine" collection or block it.
/// </summary>
[CollectionDefinition("Roads")]
public sealed class RoadCollection { }
