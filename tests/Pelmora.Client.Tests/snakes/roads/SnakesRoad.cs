using System.Text.Json;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Client.Tests.Roads;
using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Snakes.Roads;

/// <summary>
/// A player's road into a Snake and Ladder match against a bot on the stand-in, on brisk pacing: the
/// dashboard's tile, "Play Free", the board; then the player's own eyes and fingers: the own dice tapped when
/// the server gives the turn, a pawn tapped whenever it shows its ring, and every movePawn the server refused
/// counted.
/// </summary>
internal sealed class SnakesRoad : IDisposable
{
    public const string OwnName = "Demo Player";

    public readonly LocalPlatformFixture Platform;
    public readonly PlayerRoad Road;
    public readonly bool FirstVersion;
    public readonly string BoardId;
    public readonly string OwnId;

    /// <summary>Rings seen on own pawns while the server's turn was the bot's, twice in a row.</summary>
    public int OwnRingsOnBotsTurn { get; private set; }

    /// <summary>Opens the match; <paramref name="league"/> when the board's state names a league (the league board opens).</summary>
    public SnakesRoad(bool firstVersion, object board, bool league = false)
    {
        FirstVersion = firstVersion;
        Platform = LocalPlatformFixture.Start(new LocalPlatformOptions { Pacing = "brisk" });
        Platform.Control.Post("/contests/modes/board", board);
        var settings = new Dictionary<string, string>();
        if (firstVersion) settings["Client:SnakeAndLadderFirstVersion"] = "true";
        Road = PlayerRoad.Start(Platform, new RoadOptions { Settings = settings });
        SignInRoadTests.WaitForHome(Road);
        Road.Tap("Snake and Ladder").Tap("Play Free");
        var join = Road.WaitForServer(r => r.Kind == "emit" && r.Event == "joinGame", 0, 30_000);
        BoardId = join.Args[0].GetProperty("gameId").GetString()!;
        OwnId = join.UserId!;
        Road.WaitForScene(firstVersion ? "SnakeAndLadder" : league ? "League_NewSnakeAndLadder" : "NewSnakeAndLadder", 30_000);
    }

    private string Service => FirstVersion ? "ludo" : "snakes";

    public JsonElement Server => Platform.Control.Get("/" + Service + "/boards/" + BoardId);

    public JsonElement Player(string userId) => Server.GetProperty("players").EnumerateArray().Single(p => p.GetProperty("userId").GetString() == userId);

    public string BotId => Server.GetProperty("players").EnumerateArray().Select(p => p.GetProperty("userId").GetString()!).Single(id => id != OwnId);

    public int OwnPos => Player(OwnId).GetProperty("pos").GetInt32();

    public int[] Stack(string userId) => [.. Player(userId).GetProperty("pawnStack").EnumerateArray().Select(e => e.GetInt32())];

    /// <summary>The own pawns on screen (their controls), by pawn index.</summary>
    public IReadOnlyList<RoadControl> OwnPawns()
    {
        var colour = OwnPos == 0 ? "Red" : "Green";
        return [.. Road.Screen().Controls.Where(c => c.Name.StartsWith("Pawn" + colour, StringComparison.Ordinal) && !c.Hidden && !c.OffScreen).OrderBy(c => c.Name, StringComparer.Ordinal)];
    }

    /// <summary>Whether a pawn shows its ring: a white picture wider than the disc, centred on it.</summary>
    public static bool Ringed(IReadOnlyList<Drawn> drawn, RoadControl pawn)
    {
        var centred = drawn.Where(d => d.Kind != "Text" && d.Color == "#FFFFFFFF"
            && Math.Abs(d.X + d.Width / 2 - pawn.X) < 2 && Math.Abs(d.Y + d.Height / 2 - pawn.Y) < 2).ToList();
        return centred.Count >= 2;
    }

    /// <summary>The movePawn requests the server refused since <paramref name="since"/>.</summary>
    public int RefusedMoves(long since = 0) => Platform.Control.Log(since, "ack")
        .Count(a => a.Event == "movePawn" && a.Reply.ValueKind == JsonValueKind.Object && a.Reply.TryGetProperty("statusCode", out var s) && s.GetInt32() == 400);

    /// <summary>What the match sent and answered, for failure messages: rolls, moves and their answers in order.</summary>
    public string Story() => string.Join("\n", Platform.Control.Log(0).Where(r => r.Event is "rollDice" or "movePawn" or "usepowercard")
        .Select(r => r.Seq + " " + r.Kind + " " + r.Event + " " + (r.Kind == "ack" ? r.Reply.GetRawText() : r.Args.ValueKind == JsonValueKind.Array && r.Args.GetArrayLength() > 0 && r.Args[0].ValueKind == JsonValueKind.Object
            ? string.Join(",", new[] { "turnIndex", "phase", "changeTurn", "rolledValues", "rolledValue", "move" }.Where(k => r.Args[0].TryGetProperty(k, out _)).Select(k => k + "=" + r.Args[0].GetProperty(k).GetRawText()))
            : r.Args.GetRawText())));

    /// <summary>The own player's moves the server took since <paramref name="since"/>.</summary>
    public int TakenMoves(long since = 0) => Platform.Control.Log(since, "ack")
        .Count(a => a.Event == "movePawn" && a.Reply.ValueKind == JsonValueKind.Object && a.Reply.TryGetProperty("statusCode", out var s) && s.GetInt32() == 200);

    /// <summary>
    /// Plays as a player does until <paramref name="done"/>: the own dice when the server's turn is the own
    /// and the dice is tappable, and any own pawn that shows its ring (whoever's turn the server has).
    /// </summary>
    public void Play(Func<bool> done, int timeoutMs = 90_000, int? onlyPawn = null)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        var ringedOnBotsTurn = false;
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new RoadException("the match did not get there in time: " + Road.Describe());
            var drawn = Road.DrawnItems();
            var pawns = OwnPawns();
            var ringed = pawns.Select((p, i) => (p, i)).Where(x => Ringed(drawn, x.p) && (onlyPawn is null || x.i == onlyPawn)).ToList();
            var server = Server;
            var running = server.GetProperty("state").GetInt32() == 2;
            var ownTurn = server.GetProperty("turnIndex").GetInt32() == OwnPos;
            if (running && !ownTurn && ringed.Count > 0)
            {
                if (ringedOnBotsTurn) OwnRingsOnBotsTurn++;
                ringedOnBotsTurn = true;
            }
            else ringedOnBotsTurn = false;
            if (ringed.Count > 0)
            {
                var pawn = ringed[^1].p;
                Road.TapAt(pawn.X, pawn.Y).Frames(20);
                continue;
            }
            if (running && ownTurn && server.GetProperty("phase").GetInt32() == 1
                && Road.Screen().Controls.Any(c => c.Label == "Roll" && !c.Hidden && c.Interactable && c.Y > Road.Screen().Height / 2))
            {
                try { Road.Tap("Roll", near: OwnName); }
                catch (RoadException) { }
                Road.Frames(30);
                continue;
            }
            Road.Frames(6);
        }
    }

    public void Dispose()
    {
        Road.Dispose();
        Platform.Dispose();
    }
}
