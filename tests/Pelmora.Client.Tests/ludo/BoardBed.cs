using Pelmora.Client.Tests.Core.Services;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Ludo;

/// <summary>
/// The board scene on the headless host with a game socket that is never connected: the tests hand it
/// match states and raise its events the way the socket would after a push.
/// </summary>
internal sealed class BoardBed : IDisposable
{
    public const string Own = "u1";
    // The bed's footing: a fresh engine, its settings, the client's console on.
    public readonly ClientStatics Statics = new();
    public HeadlessHost Host => Statics.Host;
    public readonly GameComSocketLudo Socket;

    public BoardBed()
    {
        GamesAssistant.Asset = new GamesAssistant();
        GamesAssistant.gameID = 1;
        GameComSocketLudo.isGameSyncing = false;
        GameComSocketLudo.isPawnAckReceived = false;
        PlayerPrefs.SetString(StringConstants.Pp_UserID, Own.ToUpperInvariant());
        Pelmora.Platform.Audio.AudioSystem.Of(Host.Engine).Backend = Sounds;
        Socket = new GameObject("GameSocket").AddComponent<GameComSocketLudo>();
        LudoBoardScene.Register();
        SceneManager.Register("Elsewhere", () => new GameObject("Elsewhere"));
        SceneManager.LoadScene(StringConstants.LudoPelmora_LudoBoard);
        Host.Step();
    }

    /// <summary>Every clip the board played, by name, in order.</summary>
    public readonly RecordingAudio Sounds = new();

    public LudoGameManager Board => EngineObject.FindObjectOfType<LudoGameManager>()!;

    public SocketCommunication Bridge => EngineObject.FindObjectOfType<SocketCommunication>()!;

    public GameBoardGeometryWorld Geometry => Board.GeometryWorld!;

    public IEnumerable<string> LogLines => LogCreator.Instance.AllLogs.Select(l => l.LM ?? "");

    /// <summary>A running match: the own player at <paramref name="ownPos"/>, one player per pawn stack, seats in turn order.</summary>
    public static GameSyncData Running(int ownPos, int turnIndex, params (int pos, int[] pawns)[] seats) => new()
    {
        state = GameState.RUNNING,
        phase = GamePhase.ROLL_DICE,
        turnIndex = turnIndex,
        turnTime = 30000,
        gameTime = 600000,
        gameTimeRemaining = 600000,
        gameTurnRemaining = 40,
        contestType = ModeType.Coin,
        wa = 180,
        roomId = 12345,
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
        Socket._mPlayer = state.players!.First(p => p.userId == Own);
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

    public void Roll(GameSyncData state) => Push(state, Socket.OnRollDiceEvent);

    public void Move(GameSyncData state) => Push(state, Socket.OnPawnMoveEvent);

    private void Push(GameSyncData state, Pelmora.Platform.UI.UIEvent<GameSyncResponseData> e)
    {
        Socket._gameSyncData = state;
        e.Invoke(new GameSyncResponseData { data = state, statusCode = 200 });
    }

    public LudoPlayer Seat(int pos) => Board.AllPlayer.Single(s => s.indexPos == pos);

    public Pawn Pawn(int pos, int index) => Seat(pos).m_Pawns[index];

    public void Dispose()
    {
        Socket.CloseSocket();
        GamesAssistant.gameID = 0;
        Statics.Dispose();
    }
}

/// <summary>The silent backend, noting the name of every clip played.</summary>
internal sealed class RecordingAudio : Pelmora.Platform.Audio.IAudioBackend
{
    private readonly Pelmora.Platform.Audio.SilentAudioBackend silent = new();
    public readonly List<string> Played = [];

    public bool HasDevice => false;

    public Pelmora.Platform.Audio.IAudioVoice Play(Pelmora.Platform.Audio.AudioClip clip, float volume, bool loop)
    {
        Played.Add(clip.Name);
        return silent.Play(clip, volume, loop);
    }

    public void Update(double unscaledNow) => silent.Update(unscaledNow);

    public int Count(ServerLudo.ClipsName clip) => Played.Count(n => n == clip.ToString());
}
