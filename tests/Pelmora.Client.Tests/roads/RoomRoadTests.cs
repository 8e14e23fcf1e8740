using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// Private rooms from the listing as a player walks them: an online room a bot joins starts on the board, or
/// ends on "GO TO LOBBY" when its game server does not answer; an offline room opens its board on this device,
/// and a crash there comes back to the same board.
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

    [Fact]
    public void A_crash_in_an_offline_room_comes_back_to_the_same_board_on_this_device()
    {
        using var platform = RoadPlatform.Start();
        using var road = Pelmora.Client.Tests.Ludo.OfflineRoomRoadTests.OpenOfflineRoom(platform);
        // The seat on turn rolls once, so the board has played when the app goes away.
        road.Tap("Roll").Frames(120);
        var game = GameIdOnScreen(road);
        var mark = road.Control.Mark;

        road.Restart(Pelmora.Client.Tests.Ludo.LudoRoads.Listing);
        road.WaitForScene(PaidJoinRoadTests.LudoBoard, 60_000).WaitForLabel("Roll");
        Assert.Equal(game, GameIdOnScreen(road));
        // The board came back from this device's own record: the room was neither asked for nor started again.
        Assert.Empty(road.Control.Emits("getRoom", mark));
        Assert.Empty(road.Control.Emits("startOfflineGame", mark));
    }

    private static string GameIdOnScreen(PlayerRoad road) =>
        road.Texts.Select(t => t.Text).FirstOrDefault(t => t?.StartsWith("Game Id", StringComparison.Ordinal) == true)
            ?? throw new RoadException("no game id on the board. " + road.Describe());
}
