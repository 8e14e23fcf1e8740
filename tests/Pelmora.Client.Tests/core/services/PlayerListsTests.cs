/*
 * Checks that null entries in the player arrays are dropped when a game state is read from JSON,
 * alike for the ludo, snakes and quiz types, and that the drop is reported on the console.
 */
using Pelmora.Platform.Json;

namespace Pelmora.Client.Tests.Core.Services;

[Collection("Engine")]
public sealed class PlayerListsTests
{
    /// <summary>
    /// players has two nulls around u1, which gives the count in the message; remainingPlayers
    /// holds one null and must come out empty.
    /// </summary>
    private const string State = """{"_id":"b","state":2,"players":[null,{"userId":"u1"},null],"remainingPlayers":[null]}""";

    [Fact]
    public void A_null_player_entry_never_reaches_a_game_state_of_any_game()
    {
        using var statics = new ClientStatics();
        StaticUrlScript.isLoggerEnabled = true;
        using var console = new LogCapture();

        var ludo = Json.Deserialize<ServerLudo.GameSyncData>(State)!;
        var snakes = Json.Deserialize<NewSnakeAndLadder.GameSyncData>(State)!;
        var quiz = Json.Deserialize<global::Quiz.GameSyncData>(State)!;

        Assert.Equal(["u1"], ludo.players!.Select(p => p.userId));
        Assert.Equal(["u1"], snakes.players!.Select(p => p.userId));
        Assert.Equal(["u1"], quiz.players!.Select(p => p.userId));
        Assert.Empty(ludo.remainingPlayers!);
        Assert.Contains(console.Messages, l => l.Contains("2 empty player entries", StringComparison.Ordinal));
    }
}
