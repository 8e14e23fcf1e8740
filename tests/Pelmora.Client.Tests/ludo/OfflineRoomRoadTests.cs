using System.Text.RegularExpressions;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Testing.Roads;
using ServerLudo;

namespace Pelmora.Client.Tests.Ludo;

/// <summary>
/// The offline room as a player walks it: signed in on the dashboard, the Ludo listing, "Create Private Room",
/// "Play on this Phone", two seats and a fee; a bot takes the second seat and the room starts on this device.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.BoardRoads.Boards)]
public sealed partial class OfflineRoomRoadTests
{
    private const string Board = StringConstants.LudoPelmora_LudoBoard;

    [GeneratedRegex("^[A-Z0-9]{8}$")]
    private static partial Regex RoomCode();

    /// <summary>The client signed in on the dashboard, then launched on the Ludo listing, where it creates an offline room a bot joins; on its board.</summary>
    internal static PlayerRoad OpenOfflineRoom(LocalPlatformFixture platform)
    {
        var road = LudoRoads.OpenListing(platform);
        // Each page slides in before its buttons take taps.
        road.Tap("Create Private Room").Frames(30).Tap("Play on this Phone").Frames(30).Tap("2 Players").Frames(30);
        road.Tap("Enter amount").Type("10").Tap("Create Room");
        road.WaitFor("Room Code");
        // The code is drawn under its caption, as the player reads it out to a friend.
        var texts = road.Texts;
        var caption = texts.Last(t => t.Text == "Room Code");
        var code = texts.Where(t => t.Text is not null && RoomCode().IsMatch(t.Text) && t.Y > caption.Y).MinBy(t => t.Y - caption.Y)!.Text!;
        Assert.True(road.Control.Post($"/contests/joining/rooms/{code}/bot-join", new { }).GetProperty("joined").GetBoolean());
        road.WaitForScene(Board, 30_000).WaitForLabel("Roll");
        return road;
    }

    /// <summary>Where the pawns of a colour are drawn (texture "ludo-pawn-N", N the seat position).</summary>
    private static List<(float X, float Y)> PawnsOf(PlayerRoad road, int pos) =>
        [.. road.DrawnItems().Where(d => d.Texture == "ludo-pawn-" + pos).Select(d => d.Centre)];

    /// <summary>
    /// The seat on turn rolls with its dice and taps the first of its ringed pawns where it is drawn; returns the
    /// position of the seat whose pawn then stood elsewhere on the screen, or -1 when the roll moved nothing.
    /// </summary>
    private static int RollAndTapAPawn(PlayerRoad road)
    {
        road.WaitForLabel("Roll").Tap("Roll").Frames(60);
        var rings = road.DrawnItems().Where(d => d.Texture == "ludo-pawn-highlight").ToList();
        if (rings.Count < 2) return -1; // one movable pawn moves by itself, none passes the turn
        var before = new[] { PawnsOf(road, 0), PawnsOf(road, 2) };
        var (x, y) = rings[0].Centre;
        road.TapAt(x, y).Frames(150);
        var after = new[] { PawnsOf(road, 0), PawnsOf(road, 2) };
        for (var i = 0; i < 2; i++)
            if (!before[i].OrderBy(p => p).SequenceEqual(after[i].OrderBy(p => p))) return i * 2;
        return -1;
    }

    [Fact]
    public void Each_seat_chooses_its_own_pawn_with_a_tap_where_it_is_drawn()
    {
        using var platform = LocalPlatformFixture.Start(new LocalPlatformOptions());
        // Two pawns of each seat on the track: any roll gives each seat two pawns to choose from.
        platform.Control.Post("/contests/offlineRoom/options", new { turnTime = 30000, pawns = new[] { new[] { 5, 12, 100, 100 }, new[] { 5, 12, 100, 100 } } });
        using var road = OpenOfflineRoom(platform);

        var moved = new HashSet<int>();
        for (var turn = 0; turn < 8 && moved.Count < 2; turn++)
        {
            var who = RollAndTapAPawn(road);
            if (who >= 0) moved.Add(who);
        }
        Assert.True(moved.SetEquals([0, 2]), "the owner and the guest each moved the pawn they tapped: " + string.Join(",", moved) + "\n" + road.Describe());
    }

    [Fact]
    public void Leave_and_Yes_cancel_the_room_and_the_lobby_opens_and_after_a_restart_it_stays_gone()
    {
        using var platform = LocalPlatformFixture.Start(new LocalPlatformOptions());
        using var road = OpenOfflineRoom(platform);
        // An offline room has no match clock.
        Assert.DoesNotContain(road.Texts, t => t.Text is { } x && Regex.IsMatch(x, @"^\d\d:\d\d$"));
        var mark = road.Control.Mark;

        road.Tap("Leave").Tap("Yes");
        road.WaitForScene(StringConstants.ModeSelection, 20_000);
        var cancel = Assert.Single(road.Control.Requests("contests", "/api/offlineRoom/cancel", mark));
        var roomId = cancel.Body.GetProperty("RoomId").GetInt32();
        Assert.Equal("cancelled", road.Control.Get("/contests/offlineRoom/rooms/" + roomId).GetProperty("status").GetString());

        // A crash and a new launch on the listing: the cancelled room does not come back.
        road.Restart(LudoRoads.Listing);
        road.WaitForLabel("Create Private Room", 30_000).Frames(180);
        Assert.NotEqual(Board, road.Scene);
        Assert.Empty(road.Control.Requests("contests", "/api/offlineRoom/saveLog", mark));
    }

    [Fact]
    public void A_restart_after_a_refused_log_upload_sends_a_log_with_one_end()
    {
        using var platform = LocalPlatformFixture.Start(new LocalPlatformOptions());
        // Short turns: the owner's third lapse ends the room soon, with the guest the winner.
        platform.Control.Post("/contests/offlineRoom/options", new { turnTime = 3000 });
        platform.Control.Post("/contests/offlineRoom/refuse-save-log", new { });
        using var road = OpenOfflineRoom(platform);
        var mark = road.Control.Mark;
        road.WaitForServer(r => r.Kind == "request" && r.Path == "/api/offlineRoom/saveLog", mark, timeoutMs: 60_000);
        road.WaitFor("You are offline", 10_000);

        // The upload was refused: the client crashes and a new launch brings the finished room back and declares it.
        road.Restart(LudoRoads.Listing);
        var declared = road.WaitForServer(r => r.Kind == "request" && r.Path == "/api/offlineRoom/declareResult", mark, timeoutMs: 60_000);
        var roomId = declared.Body.GetProperty("RoomId").GetInt32();
        var room = road.Control.Get("/contests/offlineRoom/rooms/" + roomId);
        var kept = Assert.Single(room.GetProperty("logs").EnumerateArray());
        var events = kept.GetProperty("logs").EnumerateArray().Select(l => l.GetProperty("evName").GetString()).ToList();
        Assert.Equal(1, events.Count(e => e == "EndGame"));
        Assert.Equal("EndGame", events[^1]);
    }
}
