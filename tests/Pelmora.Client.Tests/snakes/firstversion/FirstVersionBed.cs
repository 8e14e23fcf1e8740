/*
 * Sets up the first Snake and Ladder scene for tests and plays the server's part in it. The
 * constructor prepares the static settings, the socket and the scene, in that order. A test then
 * calls Start once with a state from Running, derives later states with Next and delivers them
 * through Roll, Move or Sync. Each delivery stores the state on the socket before raising the
 * event, so handlers that read the socket and handlers that read the event see the same match.
 * Dispose puts back the static values that would otherwise reach the next test.
 */
using Pelmora.Client.Tests.Core.Services;
using Pelmora.Client.Tests.Ludo;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Storage;
using ServerLudo;
using SnakeAndLadder;

namespace Pelmora.Client.Tests.Snakes.FirstVersion;

/// <summary>
/// The first Snake and Ladder scene on the headless host with a Ludo game socket that is never connected:
/// the tests hand it match states and raise its events as the socket would after a push.
/// </summary>
internal sealed class FirstVersionBed : IDisposable
{
    /// <summary>
    /// The server's spelling of the own id; the constructor stores it in upper case, so the board
    /// has to match ids without regard to case.
    /// </summary>
    public const string Own = "u1";
    public const string Opponent = "p1";
    // The bed's footing: a fresh engine, its settings, the client's console on.
    public readonly ClientStatics Statics = new();
    public HeadlessHost Host => Statics.Host;
    public readonly GameComSocketLudo Socket;
    public readonly RecordingAudio Sounds = new();

    public FirstVersionBed()
    {
        GamesAssistant.Asset = new GamesAssistant();
        GamesAssistant.gameID = 5;
        GameComSocketLudo.isGameSyncing = false;
        PlayerPrefs.SetString(StringConstants.Pp_UserID, Own.ToUpperInvariant());
        Pelmora.Platform.Audio.AudioSystem.Of(Host.Engine).Backend = Sounds;
        // The socket exists before the scene loads, so the scene's bridge has events to subscribe
        // to.
        Socket = new GameObject("GameSocket").AddComponent<GameComSocketLudo>();
        SnakeAndLadderScene.Register();
        // An empty scene under this name gives the way out of the board somewhere to go.
        SceneManager.Register(StringConstants.ModeSelection, () => new GameObject("ModeSelection"));
        SceneManager.LoadScene(StringConstants.SnakeAndLadder);
        Host.Step();
    }

    /// <summary>
    /// Looked up afresh on each use, so it is null once the scene has been left, despite the mark
    /// that silences the compiler.
    /// </summary>
    public GameManagerSL Board => EngineObject.FindObjectOfType<GameManagerSL>()!;

    public SocketCommunicationSL Bridge => EngineObject.FindObjectOfType<SocketCommunicationSL>()!;

    public IEnumerable<string> LogLines => LogCreator.Instance.AllLogs.Select(l => l.LM ?? "");

    /// <summary>A running two-player match: the own player at position 0 (red), the opponent at 1 (green).</summary>
    public static GameSyncData Running(int turnIndex, int[] own, int[] opponent, int ownPos = 0) => new()
    {
        state = GameState.RUNNING,
        phase = GamePhase.ROLL_DICE,
        turnIndex = turnIndex,
        turnTime = 11000,
        roomId = 100001,
        SnakeHead = [17, 33, 47, 54, 62],
        LadderTail = [4, 9, 20, 28, 40],
        PowerCardPath = ["06", "22", "36", "45", "57"],
        players =
        [
            new PlayerData { userId = Own, name = "Demo Player", pos = ownPos, color = (ColorGroup)(ownPos + 1), pawnStack = [.. own], state = PlayerState.PLAYING, powerStack = [] },
            new PlayerData { userId = Opponent, name = "Aarav", pos = 1 - ownPos, color = (ColorGroup)(2 - ownPos), pawnStack = [.. opponent], state = PlayerState.PLAYING, powerStack = [] },
        ],
    };

    public void Start(GameSyncData state)
    {
        Socket._gameSyncData = state;
        // The comparison is exact, so a state given to Start must carry the own id in lower case;
        // otherwise First throws.
        Socket._mPlayer = state.players!.First(p => p.userId == Own);
        Socket.GameInitializeEvent.Invoke(new GameSyncResponseData { data = state, statusCode = 200 });
        Host.Step();
    }

    public static GameSyncData Next(GameSyncData state, Action<GameSyncData> change)
    {
        // The round trip through JSON makes a deep copy, so the change leaves the earlier state as
        // it was.
        var copy = Pelmora.Platform.Json.Json.Deserialize<GameSyncData>(Pelmora.Platform.Json.Json.Serialize(state))!;
        change(copy);
        return copy;
    }

    public void Roll(GameSyncData state) => Push(state, Socket.OnRollDiceEvent);

    public void Move(GameSyncData state) => Push(state, Socket.OnPawnMoveEvent);

    /// <summary>
    /// Raises only the sync event and not the initialise event, so the match must have been started
    /// before.
    /// </summary>
    public void Sync(GameSyncData state) => Push(state, Socket.GameSyncDataEvent);

    private void Push(GameSyncData state, Pelmora.Platform.UI.UIEvent<GameSyncResponseData> e)
    {
        Socket._gameSyncData = state;
        e.Invoke(new GameSyncResponseData { data = state, statusCode = 200 });
    }

    /// <summary>
    /// Finds a seat by server position, not by place on screen; Single throws when nobody is seated
    /// there.
    /// </summary>
    public SLPlayer Seat(int pos) => Board.AllPlayer.Single(s => s.indexPos == pos);

    public PawnSL Pawn(int pos, int index) => Seat(pos).m_Pawns[index];

    /// <summary>
    /// Gives the name of whatever the pawn hangs under, such as "01" for a square, and an empty
    /// string when it has no parent.
    /// </summary>
    public static string SquareOf(PawnSL pawn) => pawn.Transform.Parent?.Name ?? "";

    public void Dispose()
    {
        Socket.CloseSocket();
        GamesAssistant.gameID = 0;
        Statics.Dispose();
    }
}
