using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// Private rooms from the listing as a player walks them: an online room a bot joins starts on the board, or
/// ends on "GO TO LOBBY" when its game server does not answer; an offline room opens its board on this device.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.AccountRoads.Accounts)]
public sealed class RoomRoadTests
{
    private static void CreateRoom(PlayerRoad road, string where)
    {
        road.WaitFor("Quick Games").Frames(60);
        road.WaitForLabel("Create Private Room").Tap("Create Private Room").WaitForLabel(where).Frames(30).Tap(where);
        road.WaitForLabel("2 Players").Tap("2 Players");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_online_room_a_bot_joins_starts_on_the_board_or_ends_on_go_to_lobby_without_its_game_server(bool held)
    {
        using var platform = PaidJoinRoadTests.Brisk();
        using var road = PaidJoinRoadTests.OpenListing(platform, 1);
        CreateRoom(road, "Play Online");
        road.WaitForLabel("Enter amount").Tap("Enter amount").Type("10").Tap("Create Room");
        road.WaitFor("Room Code");
        if (held) road.Control.Post("/ludo/hold", new { held = true });
        var code = road.Control.State("contests.joining.rooms").EnumerateObject().Single().Name;
        road.Control.Post($"/contests/joining/rooms/{code}/bot-join", new { });
        if (!held)
        {
            road.WaitForScene(PaidJoinRoadTests.LudoBoard, 60_000).WaitFor("Demo Player");
            return;
        }
        road.WaitFor("Could not reach the game server", 60_000);
        road.Tap("GO TO LOBBY").WaitForScene("ContestListing").WaitForLabel("Create Private Room");
    }

    [Fact]
    public void An_offline_room_opens_its_board_on_this_device()
    {
        using var platform = PaidJoinRoadTests.Brisk();
        using var road = PaidJoinRoadTests.OpenListing(platform, 1);
        CreateRoom(road, "Play on this Phone");
        road.WaitForLabel("Enter amount").Tap("Enter amount").Type("10").Tap("Create Room");
        road.WaitFor("Offline Room").WaitFor("Room Code");
        var code = road.Control.State("contests.joining.rooms").EnumerateObject().Single().Name;
        Assert.True(road.Control.Post($"/contests/joining/rooms/{code}/bot-join", new { }).GetProperty("joined").GetBoolean());
        road.Frames(30);
        if (road.Labels.Contains("Start Game")) road.Tap("Start Game");
        road.WaitForScene(PaidJoinRoadTests.LudoBoard, 60_000).WaitFor("Demo Player");
    }
}
