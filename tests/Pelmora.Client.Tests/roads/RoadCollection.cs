namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// Road tests touch no engine of this test process (each drives a client process and a stand-in of its own), so
/// they need not wait for the "Engine" collection or block it. They run in four lanes beside each other, one test
/// at a time in each lane: most of a road is waiting on wall time, and four at once keep the suite short without
/// crowding the machine.
/// </summary>
[CollectionDefinition(Accounts)]
public sealed class AccountRoads
{
    public const string Accounts = "Roads: accounts and contests";
}

[CollectionDefinition(Boards)]
public sealed class BoardRoads
{
    public const string Boards = "Roads: Ludo and casual";
}

[CollectionDefinition(Tables)]
public sealed class TableRoads
{
    public const string Tables = "Roads: Rummy and quiz";
}

[CollectionDefinition(Snakes)]
public sealed class SnakeRoads
{
    public const string Snakes = "Roads: Snake and Ladder";
}
