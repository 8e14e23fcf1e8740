using System.Text.RegularExpressions;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// An online private room between two people, each on a client of their own against the one stand-in: the
/// demo player creates the room and reads its code off the screen, the second player types that code and joins,
/// both reach the same board and play it to its end, one of them through a crash and a second launch.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.AccountRoads.Accounts)]
public sealed partial class RoomTwoPlayersRoadTests
{
    private const string Creator = "u1001";
    private const string Friend = "u1002";

    /// <summary>The second player's number: signing in with it makes the device theirs.</summary>
    private const string FriendsNumber = "9000000002";

    [GeneratedRegex("^[A-Z0-9]{8}$")]
    private static partial Regex RoomCode();

    /// <summary>A client signed in on the dashboard (by <paramref name="number"/>, or as the device's own demo player), then launched on the Ludo listing.</summary>
    private static void OnListing(PlayerRoad road, string? number = null)
    {
        SignInRoadTests.WaitForHome(road);
        if (number is not null)
        {
            road.Tap("Profile").Tap("10-digit mobile number").Type(number).Tap("Continue");
            road.WaitForLabel("4-digit code");
            var code = road.Control.LatestCode("login", number) ?? throw new RoadException("the stand-in issued no code for " + number);
            road.Tap("4-digit code").Type(code).Tap("Verify");
            road.WaitUntilGone("4-digit code");
            SignInRoadTests.WaitForHome(road);
        }
        road.Restart(PaidJoinRoadTests.Listing(1));
        road.WaitFor("Quick Games").Frames(60);
    }

    /// <summary>The room code as the player reads it, under its caption.</summary>
    private static string CodeOnScreen(PlayerRoad road)
    {
        var texts = road.Texts;
        var caption = texts.Last(t => t.Text == "Room Code");
        return texts.Where(t => t.Text is not null && RoomCode().IsMatch(t.Text) && t.Y > caption.Y).MinBy(t => t.Y - caption.Y)?.Text
            ?? throw new RoadException("no room code under its caption. " + road.Describe());
    }

    private static bool Ended(PlayerRoad road) => road.Sees("You Won") || road.Sees("You Lost");

    /// <summary>Taps "Roll" when it takes taps (the player's own turn); true when it did.</summary>
    private static bool RollIfOwnTurn(PlayerRoad road)
    {
        if (!road.Screen().Controls.Any(c => c.Label == "Roll" && !c.Hidden && !c.OffScreen && c.Interactable)) return false;
        road.Tap("Roll");
        return true;
    }

    private static List<Received> Rolls(PlayerRoad road, string userId, long since) =>
        road.Control.Emits("rollDice", since).Where(e => e.UserId == userId).ToList();

    [Fact]
    public void Two_players_meet_by_the_rooms_code_and_play_its_board_to_the_end_through_a_crash_of_one()
    {
        using var platform = PaidJoinRoadTests.Brisk();
        var control = platform.Control;
        control.Post("/contests/rooms/playable", new { userId = Creator, amount = 500 });
        control.Post("/contests/rooms/playable", new { userId = Friend, amount = 500 });
        // No bot takes the friend's seat; a short board (four turns) whose dice bring no pawn out.
        control.Post("/contests/joining/options", new { botsOff = true, board = new { moves = 4 } });
        control.Queue("dice", Enumerable.Repeat<object>(3, 12));
        var mark = control.Mark;
        using var host = PlayerRoad.Start(platform);
        using var guest = PlayerRoad.Start(platform);
        OnListing(host);
        OnListing(guest, FriendsNumber);

        host.WaitForLabel("Create Private Room").Tap("Create Private Room").WaitForLabel("Play Online").Frames(30).Tap("Play Online");
        host.WaitForLabel("2 Players").Frames(30).Tap("2 Players");
        host.WaitForLabel("Enter amount").Tap("Enter amount").Type("25").Tap("Create Room");
        host.WaitFor("Room Code").WaitFor("Waiting for your Friend's...");
        var code = CodeOnScreen(host);

        guest.WaitForLabel("Join Private Room").Tap("Join Private Room").WaitForLabel("Play Online").Frames(30).Tap("Play Online");
        guest.WaitForLabel("Enter room code").Tap("Enter room code").Type(code);
        guest.WaitFor("₹25").Tap("Join Room");

        // The full room counts down on both and both ask to start; they open the one board.
        host.WaitFor("Game starts in");
        guest.WaitFor("Game starts in");
        host.WaitForScene(PaidJoinRoadTests.LudoBoard, 60_000).WaitFor("Demo Player");
        guest.WaitForScene(PaidJoinRoadTests.LudoBoard, 60_000).WaitFor("Demo Player");
        Assert.Equal([Creator, Friend], Of(control.Emits("startGame", mark).Where(e => e.Service == "contests")));
        var joins = control.Emits("joinGame", mark);
        Assert.Equal([Creator, Friend], Of(joins));
        var board = Assert.Single(joins.Select(j => j.Args[0].GetProperty("gameId").GetString()).Distinct());

        var taps = new Dictionary<string, int> { [Creator] = 0, [Friend] = 0 };
        long? crash = null;
        var ends = DateTime.UtcNow.AddSeconds(90);
        while (!(Ended(host) && Ended(guest)) && DateTime.UtcNow < ends)
        {
            foreach (var (road, user) in new[] { (host, Creator), (guest, Friend) })
            {
                if (!RollIfOwnTurn(road)) continue;
                taps[user]++;
                road.WaitForServer(e => e.Kind == "emit" && e.Event == "rollDice" && e.UserId == user && Rolls(road, user, mark).Count >= taps[user], mark);
                if (user != Friend || crash is not null) continue;
                // The friend's client crashes once its first roll reached the referee; the next launch goes back to the running board.
                crash = control.Mark;
                guest.Restart();
                guest.WaitForScene(PaidJoinRoadTests.LudoBoard, 60_000).WaitFor("Demo Player");
            }
            host.Frames(10);
        }
        Assert.True(crash is not null, "the friend had no turn to crash after. " + guest.Describe());
        Assert.True(Ended(host) && Ended(guest), host.Describe() + "\n" + guest.Describe());
        Assert.NotEqual(host.Sees("You Won"), guest.Sees("You Won"));

        // The second launch synced the same board; nobody joined a room or a board twice.
        var back = control.Emits("gameSync", crash!.Value).Where(e => e.UserId == Friend).ToList();
        Assert.NotEmpty(back);
        Assert.All(back, e => Assert.Equal(board, e.Args[0].GetProperty("gameId").GetString()));
        Assert.Equal([Friend], Of(control.Emits("joinRoom", mark)));
        Assert.Single(control.Emits("joinRoom", mark));
        Assert.Single(control.Emits("createRoom", mark));
        Assert.Equal(2, control.Emits("joinGame", mark).Count);
        // Every roll each player made reached the referee once, on the one board.
        foreach (var (user, tapped) in taps)
        {
            var rolls = Rolls(host, user, mark);
            Assert.Equal(tapped, rolls.Count);
            Assert.All(rolls, r => Assert.Equal(board, r.Args[0].GetProperty("gameId").GetString()));
        }
    }

    private static List<string?> Of(IEnumerable<Received> entries) => [.. entries.Select(e => e.UserId).Distinct().Order()];
}
