using Pelmora.Client.Tests.Core.Services;
using NewSnakeAndLadder;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Storage;
using Pelmora.Client.Tests.Ludo;

namespace Pelmora.Client.Tests.Snakes.Board;

/// <summary>
/// A Snake and Ladder board scene on the headless host with a game socket that is never connected: the
/// tests hand it match states and raise its events as the socket does after a push.
/// </summary>
internal sealed class SnakeBoardBed : IDisposable
{
    public const string Own = "u1";
    // The bed's footing: a fresh engine, its settings, the client's console on.
    public readonly ClientStatics Statics = new();
    public HeadlessHost Host => Statics.Host;
    public readonly GameComSocketSL_New Socket;
    public readonly RecordingAudio Sounds = new();

    public SnakeBoardBed(bool league = false)
    {
        GamesAssistant.Asset = new GamesAssistant();
        GamesAssistant.gameID = 5;
        GameComSocketSL_New.isGameSyncing = false;
        GameManagerSL_New.isTournament = false;
        // The stored id differs in case from the server's: the board must still know its own player.
        PlayerPrefs.SetString(StringConstants.Pp_UserID, Own.ToUpperInvariant());
        Pelmora.Platform.Audio.AudioSystem.Of(Host.Engine).Backend = Sounds;
        Socket = new GameObject("GameSocketSL").AddComponent<GameComSocketSL_New>();
        SnakeBoardScene.Register(developerBuild: false);
        SceneManager.Register("Elsewhere", () => new GameObject("Elsewhere"));
        SceneManager.LoadScene(league ? StringConstants.League_NewSnakeAndLadder : StringConstants.NewSnakeAndLadder);
        Host.Step();
    }

    public GameManagerSL_New Board => EngineObject.FindObjectOfType<GameManagerSL_New>()!;

    public SocketCommunicationSL_New Bridge => EngineObject.FindObjectOfType<SocketCommunicationSL_New>()!;

    public IEnumerable<string> LogLines => LogCreator.Instance.AllLogs.Select(l => l.LM ?? "");

    public int Logged(string line) => LogLines.Count(l => l.StartsWith(line, StringComparison.Ordinal));

    /// <summary>A running match: the own player at <paramref name="ownPos"/>, players in seat order with their pawn squares.</summary>
    public static GameSyncData Running(int ownPos, int turnIndex, params (int pos, int[] pawns)[] seats) => new()
    {
        state = GameState.RUNNING,
        phase = GamePhase.ROLL_DICE,
        turnIndex = turnIndex,
        turnTime = 15000,
        timeRemaining = 14000,
        gameTime = 300000,
        gameTimeRemaining = 300000,
        gameTurnRemaining = 30,
        contestType = ModeType.Coin,
        wa = 180,
        roomId = 4242,
        players = seats.Select(s => new PlayerData
        {
            userId = s.pos == ownPos ? Own : "p" + s.pos,
            name = "Player " + s.pos,
            pos = s.pos,
            color = (ColorGroup)(s.pos + 1),
            pawnStack = [.. s.pawns],
            state = PlayerState.PLAYING,
        }).ToList(),
    };

    /// <summary>The match starts: the socket's state and own player, then its game-initialise event.</summary>
    public void Start(GameSyncData state)
    {
        Socket._gameSyncData = state;
        Socket._mPlayer = state.players!.First(p => string.Equals(p.userId, Own, StringComparison.OrdinalIgnoreCase));
        Socket.GameInitializeEvent.Invoke(new GameSyncResponseData { data = state, statusCode = 200 });
        Host.Step();
    }

    /// <summary>A copy of the state with changes, as the next push would carry it.</summary>
    public static GameSyncData Next(GameSyncData state, Action<GameSyncData> change)
    {
        var copy = Pelmora.Platform.Json.Json.Deserialize<GameSyncData>(Pelmora.Platform.Json.Json.Serialize(state))!;
        change(copy);
        return copy;
    }

    /// <summary>The move push of pawn <paramref name="pawn"/> of seat <paramref name="pos"/> rolled <paramref name="roll"/> and ending on <paramref name="to"/>.</summary>
    public static GameSyncData Moved(GameSyncData state, int pos, int pawn, int roll, int to, Action<GameSyncData>? more = null) => Next(state, s =>
    {
        s.players!.Single(p => p.pos == pos).pawnStack![pawn] = to;
        s.move = new MoveData { playerPos = pos, pawnIndex = pawn, diceValue = roll };
        s.rolledValue = roll;
        s.phase = GamePhase.ROLL_DICE;
        more?.Invoke(s);
    });

    public void Roll(GameSyncData state) => Push(state, Socket.OnRollDiceEvent);

    public void Move(GameSyncData state) => Push(state, Socket.OnPawnMoveEvent);

    public void Sync(GameSyncData state)
    {
        Socket._gameSyncData = state;
        var record = new GameSyncResponseData { data = state, statusCode = 200 };
        Socket.GameInitializeEvent.Invoke(record);
        Socket.GameSyncDataEvent.Invoke(record);
    }

    private void Push(GameSyncData state, Pelmora.Platform.UI.UIEvent<GameSyncResponseData> e)
    {
        Socket._gameSyncData = state;
        e.Invoke(new GameSyncResponseData { data = state, statusCode = 200 });
    }

    public SLPlayer_New Seat(int pos) => Board.AllPlayer.Single(s => s.indexPos == pos);

    public PawnSL_New Pawn(int pos, int index) => Seat(pos).m_Pawns[index];

    /// <summary>The number of the square a pawn stands on, 0 when it stands elsewhere.</summary>
    public static int SquareOf(PawnSL_New pawn) => int.TryParse(pawn.Transform.Parent?.Name, out var n) ? n : 0;

    public void Dispose()
    {
        Socket.CloseSocket();
        GamesAssistant.gameID = 0;
        GameManagerSL_New.isTournament = false;
        GameComSocketSL_New.isGameSyncing = false;
        Statics.Dispose();
    }
}
