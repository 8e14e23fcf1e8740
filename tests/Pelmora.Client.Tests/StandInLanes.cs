namespace Pelmora.Client.Tests;

/// <summary>
/// End-to-end classes whose beds make their own engine and talk to a stand-in of their own leave the serial
/// "Engine" collection: the client's static state lives per engine, so they run beside the road lanes, one test
/// at a time in each lane. Most of their time is waiting on the stand-in's wall-time clocks.
/// </summary>
[CollectionDefinition(Quiz)]
public sealed class QuizLane
{
    public const string Quiz = "Stand-in lane: quiz";
}

[CollectionDefinition(Matches)]
public sealed class MatchLane
{
    public const string Matches = "Stand-in lane: Ludo and Snake and Ladder matches";
}
