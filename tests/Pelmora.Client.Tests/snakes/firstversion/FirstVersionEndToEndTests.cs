using System.Text.Json;
using Pelmora.Client.Tests.Casual;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Scenes;
using ServerLudo;
using SnakeAndLadder;

namespace Pelmora.Client.Tests.Snakes.FirstVersion;

/// <summary>
/// The first Snake and Ladder routed on, against the stand-in, on the mode-selection bed: a match with a bot on a
/// first-version board of the Ludo game server whose game socket drops in the middle of a move (the road from the
/// dashboard's tile is <c>roads/FirstBoardRoadTests</c>). The stand-in runs on a manual clock stepped with the client's frames.
/// </summary>
[Collection("Engine")]
public sealed class FirstVersionEndToEndTests(SteppedPlatform stepped) : IClassFixture<SteppedPlatform>
{
    private readonly LocalPlatformFixture platform = stepped.Platform;

    private sealed class Match : IDisposable
    {
        public readonly ModesBed Bed;
        private readonly LocalPlatformFixture platform;

        public Match(LocalPlatformFixture platform)
        {
            this.platform = platform;
            Bed = new ModesBed(platform, gameId: 5, realBoard: true);
            AppSettings.Current.Set("Client:" + FirstVersionRoute.SettingKey, "true");
            SnakeAndLadderScene.Register();
            platform.Control.Post("/contests/modes/board", new { firstVersion = true, botFillMs = 1000, botThinkMs = 50, preStartMs = 300, turnTime = 60000, syncAfter = 1000 });
        }

        public GameManagerSL? Board => EngineObject.FindObjectOfType<GameManagerSL>();

        public SocketCommunicationSL Bridge => EngineObject.FindObjectOfType<SocketCommunicationSL>()!;

        public string BoardId => Bed.Socket!._boardId!;

        public JsonElement Server => platform.Control.Get("/ludo/boards/" + BoardId);

        public int[] Stack(string userId) => [.. Server.GetProperty("players").EnumerateArray()
            .Single(p => p.GetProperty("userId").GetString() == userId).GetProperty("pawnStack").EnumerateArray().Select(x => x.GetInt32())];

        /// <summary>The own player's next roll lands a pawn on the target.</summary>
        public void Onto(string target, int pawnIndex) =>
            platform.Control.Post("/ludo/boards/" + BoardId + "/dice", new { target, pawnIndex, userId = ModesBed.UserId });

        /// <summary>Taps the own pawn once the board offers it (of two on one square, only the last is offered).</summary>
        public void TapPawn(int index)
        {
            var pawn = Board!.AllPlayer[0].m_Pawns[index];
            Bed.Until(() => pawn.IsEnabled, "pawn " + index + " offered");
            Bed.Shell.Host.Tap(pawn.GameObject);
        }

        public void OwnTurnToRoll() => Bed.Until(() =>
            Board?.AllPlayer[0].m_Dice is { } d && d.GameObject.ActiveInHierarchy && !Bed.LoaderShown
            && Bed.Socket!._gameSyncData is { phase: GamePhase.ROLL_DICE, turnIndex: 0 } && Board.CurrentPlayer == Board.AllPlayer[0]
            && Board.AllPlayer.SelectMany(s => s.m_Pawns).All(p => p.pawnMovementFinished), "the own turn to roll");

        public void Roll() => Bed.Shell.Host.Tap(Board!.AllPlayer[0].m_Dice!.GameObject);

        public void Settled(string userId, int[] stack, string what) => Bed.Until(() =>
        {
            var seat = Board?.AllPlayer.SingleOrDefault(s => s.PlayerId == userId);
            return seat is not null && seat.m_Pawns.Select((p, i) => p.pawnMovementFinished
                && p.Transform.Parent?.Name == BoardSL.SquareName(stack[i])).All(x => x);
        }, what);

        public void Dispose()
        {
            AppSettings.Current.Set("Client:" + FirstVersionRoute.SettingKey, "false");
            Bed.Dispose();
            platform.Control.Post("/contests/modes/reset", new { });
        }
    }

    [Fact]
    public void A_drop_mid_match_ends_on_the_servers_state()
    {
        using var match = new Match(platform);
        var bed = match.Bed;
        bed.Open();
        bed.Until(() => bed.Modes._freemode!.GameObject.ActiveSelf && !bed.LoaderShown, "the modes listed");
        bed.Tap(bed.Modes._freemode!);
        bed.Until(() => match.Board is { CurrentPlayer: not null, AllPlayer.Count: 2 }, "the board laid out");
        var board = match.Board!;
        var own = board.AllPlayer[0];
        match.OwnTurnToRoll();
        match.Onto("ladder", 1);
        match.Roll();
        bed.Until(() => own.m_Pawns[1].IsEnabled, "the pawn offered");
        var mark = platform.Control.Mark;
        platform.Control.Drop(ModesBed.UserId, service: "ludo");
        bed.Until(() => bed.Socket!.IsSocketConnected && bed.Emits("gameSync", mark).Count > 0, "reconnected and synced");
        bed.Until(() => !match.Bridge.DisconnectionPanel!.ActiveSelf, "the disconnection panel gone");
        // Still the move phase after the resync: the pawn is offered again with the server's roll.
        match.TapPawn(1);
        bed.Until(() => match.Stack(ModesBed.UserId)[1] == 14, "the move on the server");
        match.Settled(ModesBed.UserId, [1, 14], "the pawns on the server's squares");
    }
}
