using Pelmora.Client.Tests.Core.Services;
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Ludo;

/// <summary>
/// An offline room on the headless host: the offline mode set, the board opened through the game socket's
/// offline start, and a local HTTP server standing in for the contest server's offline-room routes.
/// </summary>
internal sealed class OfflineBed : IDisposable
{
    public const string Own = "u1";
    public const string Other = "u2";
    // The bed's footing: a fresh engine (or the one handed in), its settings, the client's console on.
    public readonly ClientStatics Statics;
    public HeadlessHost Host => Statics.Host;
    public readonly GameComSocketLudo Socket;
    public readonly LocalHttpServer Server = new();

    /// <summary>Each request body received, by path, in order.</summary>
    public readonly ConcurrentDictionary<string, ConcurrentQueue<string>> Bodies = new();

    /// <summary>The reply of each offline-room path: status code in the envelope; null drops the connection.</summary>
    public readonly ConcurrentDictionary<string, Func<string, int?>> Replies = new();

    public OfflineBed(HeadlessHost? host = null)
    {
        Statics = new ClientStatics("{\"Client\":{\"ContestServer\":{\"Production\":\"" + Server.Url("") + "\"}}}", host);
        GamesAssistant.Asset = new GamesAssistant
        {
            ludoGameMode = LudoGameMode.offline,
            ludoGameType = LudoGameType.classic,
            PrizeBreakup = new GetContestResponse<PrizeBreakups> { data = new PrizeBreakups { breakup = [new Breakup { wf = 1, wt = 1, wa = 18 }] } },
        };
        GamesAssistant.gameID = 1;
        GameComSocketLudo.isGameSyncing = false;
        PlayerPrefs.SetString(StringConstants.Pp_UserID, Own.ToUpperInvariant());
        PlayerPrefs.SetString("Auth", "Bearer session");
        PlayerPrefs.SetString("xToken", "Bearer second");
        PlayerPrefs.SetString(OfflineGameLog.RoomCodeKey, "AB12CD34");
        LoaderManager.CreateOverlay();
        Socket = new GameObject("GameSocket").AddComponent<GameComSocketLudo>();
        LudoBoardScene.Register();
        SceneManager.Register(StringConstants.ModeSelection, () => new GameObject("ModeSelection"));
        foreach (var path in new[] { ApiManager_ServerLudo.SaveLogPath, ApiManager_ServerLudo.DeclareResultPath, ApiManager_ServerLudo.CancelPath })
        {
            Bodies[path] = new ConcurrentQueue<string>();
            Server.On(path, c => Answer(path, c));
        }
    }

    private async Task Answer(string path, HttpListenerContext c)
    {
        using var reader = new StreamReader(c.Request.InputStream, Encoding.UTF8);
        var body = await reader.ReadToEndAsync();
        Bodies[path].Enqueue(body);
        var status = Replies.TryGetValue(path, out var reply) ? reply(body) : 200;
        if (status is null)
        {
            c.Response.Abort();
            return;
        }
        var bytes = Encoding.UTF8.GetBytes("{\"statusCode\":" + status.Value + ",\"data\":" + ReplyState + "}");
        c.Response.StatusCode = 200;
        c.Response.ContentLength64 = bytes.Length;
        await c.Response.OutputStream.WriteAsync(bytes);
        c.Response.Close();
    }

    /// <summary>The state the offline-room replies carry, as JSON; set on the main thread by <see cref="ReplyWith"/>.</summary>
    public volatile string ReplyState = "null";

    public void ReplyWith(GameSyncData? state) => ReplyState = state is null ? "null" : Pelmora.Platform.Json.Json.Serialize(state);

    /// <summary>A running two-player room: the own player at 0, the other at 2, red's turn.</summary>
    public static GameSyncData Room(int turnIndex = 0, int[]? own = null, int[]? other = null) => new()
    {
        _id = "board-1",
        state = GameState.RUNNING,
        phase = GamePhase.ROLL_DICE,
        turnIndex = turnIndex,
        turnTime = 10000,
        capacity = 2,
        gameStartTime = 1700000000000,
        roomId = "4711",
        players =
        [
            new PlayerData { id = "r1", userId = Own, name = "Asha", pos = 0, color = ColorGroup.Red, pawnStack = [.. own ?? [-1, -1, -1, -1]], state = PlayerState.PLAYING },
            new PlayerData { id = "r2", userId = Other, name = "Binod", pos = 2, color = ColorGroup.Yellow, pawnStack = [.. other ?? [-1, -1, -1, -1]], state = PlayerState.PLAYING },
        ],
    };

    public LudoGameManager? Board => EngineObject.IsAlive(board) ? board : board = EngineObject.FindObjectOfType<LudoGameManager>();
    private LudoGameManager? board;

    public GameSyncData State => Socket._gameSyncData!;

    public LoaderManager Overlay => LoaderManager.Instance!;

    public SocketCommunication Bridge => EngineObject.FindObjectOfType<SocketCommunication>()!;

    public string LogPath => Board?.savePath is { Length: > 0 } p ? p : OfflineGameLog.DefaultPath;

    public IEnumerable<string> LogLines => LogCreator.Instance.AllLogs.Select(l => l.LM ?? "");

    /// <summary>Opens the board through the game socket's offline start and waits until the first turn runs.</summary>
    public void Start(GameSyncData state)
    {
        Call(() => Socket.StartOfflineMatch(state));
        Assert.True(Pump.Until(Host, () => Board?.CurrentPlayer is not null || Board?.offlineResultDeclared == true), string.Join("\n", LogLines.TakeLast(15)));
        Host.Step();
    }

    /// <summary>Calls client code as the engine would inside a frame: its awaits resume on the main thread.</summary>
    public void Call(Action action)
    {
        var was = SynchronizationContext.Current;
        Host.Engine.InstallSynchronizationContext();
        try { action(); }
        finally { SynchronizationContext.SetSynchronizationContext(was); }
    }

    public LudoPlayer Seat(int pos) => Board!.AllPlayer.Single(s => s.indexPos == pos);

    public Pawn Pawn(int pos, int index) => Seat(pos).m_Pawns[index];

    /// <summary>The seat on turn rolls <paramref name="value"/> (put first in its queue) with its dice button.</summary>
    public void Roll(int value)
    {
        var seat = Board!.CurrentPlayer!;
        seat.diceArray.Insert(0, value);
        seat.m_Dice!.ThrowDice();
    }

    /// <summary>The events logged to the file so far, in order.</summary>
    public List<string?> FileEvents() => OfflineGameLog.ReadForUpload(LogPath).Select(l => l.evName).ToList();

    public void Step(double seconds) => Host.StepSeconds(seconds);

    public void Dispose()
    {
        Server.Dispose();
        LudoGameManager.NewRandom = () => new Random();
        GamesAssistant.gameID = 0;
        GamesAssistant.Asset = new GamesAssistant();
        Statics.Dispose();
    }
}

/// <summary>A random source that gives the listed values in turn (clamped into the asked range), then the lowest value.</summary>
internal sealed class ScriptedRandom(params int[] values) : Random
{
    private readonly Queue<int> next = new(values);

    public override int Next(int minValue, int maxValue) =>
        next.TryDequeue(out var v) ? Math.Clamp(v, minValue, maxValue - 1) : minValue;
}
