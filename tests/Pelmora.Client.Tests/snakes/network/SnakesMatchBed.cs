using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using NewSnakeAndLadder;
using Pelmora.Client.Tests.Core;
using Pelmora.Client.Tests.Core.Services;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Analytics;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Client.Tests.Match;

namespace Pelmora.Client.Tests.Snakes.Network;

/// <summary>
/// A Snake and Ladder match against the stand-in's Snake and Ladder game server: a fresh engine whose
/// frame and network clocks move at the pace of real time, the overlay, the persistent game socket, a
/// lobby scene with the matchmaking screen, and stand-ins of the two board scenes and "Dashboard" (the
/// board scenes are another screen's; <see cref="Player"/> plays the own seat as the board would).
/// </summary>
internal sealed class SnakesMatchBed : IDisposable
{
    public const string UserId = "u1001";
    public const string Lobby = "Lobby";
    public const string Session = "e2e-snakes-session";
    public const string Service = "snakes";

    public readonly ClientStatics Statics = new();
    public readonly FakeTimeProvider NetworkClock = new();
    public readonly LocalPlatformFixture Platform;
    public readonly GameComSocketSL_New Socket;
    public readonly LoaderManager Overlay;
    public readonly RecordingAnalytics Analytics = new();
    public readonly SnakesAutoPlayer Player;
    public readonly List<string> Warnings = [];
    public string BoardId = "";
    public string ServerIp = "";
    private readonly RealTimeFrames frames;
    private readonly List<string> errors = [];
    private readonly Action<LogLevel, string> sink;
    private readonly List<string> boards = [];

    public SnakesMatchBed(LocalPlatformFixture platform)
    {
        Platform = platform;
        frames = new RealTimeFrames(Advance, () => $"client log tail:\n{string.Join("\n", LogLines.TakeLast(25))}\nstand-in:\n{Platform.Output}");
        sink = (level, line) =>
        {
            if (level == LogLevel.Error && OwnLine()) lock (errors) errors.Add(line);
            if (level == LogLevel.Warning) lock (Warnings) Warnings.Add(line);
        };
        EngineLog.AddSink(sink);
        StaticUrlScript.isLoggerEnabled = true;
        platform.ApplyTo(AppSettings.Current);
        NetworkTime.Use(Statics.Engine, NetworkClock);
        AnalyticsService.Current = Analytics;
        GamesAssistant.Asset = new GamesAssistant();
        GamesAssistant.gameID = 5;
        GameComSocketSL_New.isGameSyncing = false;
        ServerLudo.NetworkConstant.GameServerIP = null;
        platform.Control.SetState("sessions." + Session, new { userId = UserId, kind = "free", issued = 0 });
        PlayerPrefs.SetString(StringConstants.Pp_Authorization, "Bearer " + Session);
        PlayerPrefs.SetString(StringConstants.Pp_UserID, UserId.ToUpperInvariant());
        PlayerPrefs.DeleteKey(StringConstants.Pp_BoardId);
        PlayerPrefs.SetFloat("gameServerTimeoutIn", 45000f);

        var scenes = Statics.Engine.Scenes;
        scenes.Register(Lobby, () => MatchmakingController.Create());
        scenes.Register(StringConstants.NewSnakeAndLadder, () => new GameObject("Board"));
        scenes.Register(StringConstants.League_NewSnakeAndLadder, () => new GameObject("LeagueBoard"));
        scenes.Register(StringConstants.Dashboard, () => new GameObject("Dashboard"));
        Overlay = LoaderManager.CreateOverlay();
        Socket = new GameObject("GameSocketSL").AddComponent<GameComSocketSL_New>();
        Player = new SnakesAutoPlayer(Socket);
        SceneManager.LoadScene(Lobby);
        Step();
    }

    public string ActiveScene => SceneManager.GetActiveScene().Name;

    public MatchmakingController? Matchmaking => EngineObject.FindObjectOfType<MatchmakingController>();

    public IEnumerable<string> LogLines => LogCreator.Instance.AllLogs.Select(l => l.LM ?? "");

    /// <summary>A board with the own seat reserved and one bot, quick turns; <paramref name="options"/> adds or replaces fields.</summary>
    public void OpenBoard(object? options = null, IEnumerable<int>? dice = null)
    {
        var board = new Dictionary<string, object?>
        {
            ["capacity"] = 2,
            ["seats"] = new[] { new { userId = UserId, name = "Demo Player" } },
            ["bots"] = 1,
            ["moves"] = 8,
            ["botThinkMs"] = 50,
            ["clientPace"] = false,
            ["preStartMs"] = 300,
            ["syncAfter"] = 1000,
            ["contestType"] = 2,
            ["wa"] = 180,
        };
        if (options is not null)
            foreach (var p in JsonSerializer.SerializeToElement(options).EnumerateObject()) board[p.Name] = p.Value;
        var opened = Platform.Control.Post("/snakes/boards", board);
        BoardId = opened.GetProperty("boardId").GetString()!;
        ServerIp = opened.GetProperty("serverIp").GetString()!;
        boards.Add(BoardId);
        if (dice is not null) Platform.Control.Queue("dice", dice.Cast<object>(), BoardId);
    }

    /// <summary>What a hand-over does: the server's address, connect, the board, "joinGame".</summary>
    public void Join(long timeoutMs = 45000)
    {
        ServerLudo.NetworkConstant.GameServerIP = ServerIp;
        Do(s =>
        {
            s.ConnectToServer(ServerIp);
            s.CurrentState = GameState.WAITING;
        });
        Until(() => Socket.IsSocketConnected, "connected");
        Do(s =>
        {
            s.SetBoardId(BoardId);
            s.JoinGame(timeoutMs);
        });
    }

    /// <summary>Calls the client inside a frame, as its buttons and sockets do.</summary>
    public void Do(Action<GameComSocketSL_New> call)
    {
        Statics.Engine.MainThread.Post(() => call(Socket));
        Step();
    }

    /// <summary>Pushes <paramref name="payload"/> to the own player on the Snake and Ladder game socket.</summary>
    public void Push(string eventName, object? payload) => Assert.Equal(1, Platform.Control.Push(eventName, payload, UserId, service: Service));

    public JsonElement ServerBoard() => Platform.Control.Get("/snakes/boards/" + BoardId);

    public void Step() => frames.Step();

    public void Jump(double seconds) => frames.Jump(seconds);

    private void Advance(double seconds)
    {
        NetworkClock.Advance(TimeSpan.FromSeconds(seconds));
        Statics.Host.Step(seconds);
    }

    public void Until(Func<bool> condition, string what, int realTimeoutMs = 20000) => frames.Until(condition, what, realTimeoutMs);

    public void For(double seconds) => frames.For(seconds);

    /// <summary>The client's emits of an event since a mark of the stand-in's log.</summary>
    public IReadOnlyList<Received> Emits(string eventName, long since = 0) =>
        Platform.Control.Emits(eventName, since).Where(e => e.UserId == UserId && e.Service == Service).ToList();

    public IReadOnlyList<string> Reasons(long since) =>
        Emits("appDisconnect", since).Select(e => e.Args[0].GetProperty("reason").GetString() ?? "").ToList();

    // A line of this bed's engine (its frames, its sockets' threads): beds running side by side log into one process.
    private bool OwnLine() => Pelmora.Platform.Scenes.Engine.TryGetCurrent() is { } e && ReferenceEquals(e, Statics.Engine);

    public void Dispose()
    {
        Socket.CloseSocket();
        ServerLudo.NetworkConstant.GameServerIP = null;
        GamesAssistant.gameID = 0;
        GameComSocketSL_New.isGameSyncing = false;
        Statics.Dispose();
        EngineLog.RemoveSink(sink);
        // The stand-in pushes by player: a board of this test still running would reach the next test's socket.
        foreach (var board in boards)
        {
            try { Platform.Control.Post("/snakes/boards/" + board + "/leave", new { userId = UserId }); }
            catch (InvalidOperationException) { } // not seated, or already over
        }
        Platform.Control.ClearAckRules();
        Platform.Control.ClearFixtures();
        lock (errors) Assert.Empty(errors);
    }
}

/// <summary>
/// The own seat played as the board plays it: each accepted state is the turn to show (clearing the sync
/// flag), it rolls when the turn is its own and moves the first pawn the roll can move.
/// </summary>
internal sealed class SnakesAutoPlayer
{
    private const int PathCount = 100;
    private readonly GameComSocketSL_New socket;
    private string lastActed = "";

    public bool Playing = true;
    public int Rolls, Moves, Initialised, Synced, ExtraTurns;
    public GameSyncData? GameOver;
    public readonly List<string> Events = [];

    public SnakesAutoPlayer(GameComSocketSL_New socket)
    {
        this.socket = socket;
        socket.GameInitializeEvent.AddListener(r => { Initialised++; Events.Add("init"); TakeState(r); });
        socket.GameSyncDataEvent.AddListener(r => { Synced++; Events.Add("sync"); TakeState(r); });
        socket.OnRollDiceEvent.AddListener(r => { Events.Add("roll"); Act(r.data!); });
        socket.OnPawnMoveEvent.AddListener(r =>
        {
            Events.Add("move");
            if (r.data!.isExtraTurn) ExtraTurns++;
            Act(r.data!);
        });
        socket.SetGameOverDataEvent.AddListener(d => { Events.Add("over"); GameOver = d; });
    }

    private void TakeState(GameSyncResponseData r)
    {
        GameComSocketSL_New.isGameSyncing = false;
        lastActed = "";
        if (r.data is { } state) Act(state);
    }

    private void Act(GameSyncData state)
    {
        var own = state.players?.FirstOrDefault(GameComSocketSL_New.IsOwn);
        if (!Playing || own is null || state.state != GameState.RUNNING || state.turnIndex != own.pos) return;
        var key = $"{state.gameTurnRemaining}|{state.phase}|{state.rolledValue}|{string.Join(",", own.pawnStack ?? [])}";
        if (key == lastActed) return;
        lastActed = key;
        if (state.phase == GamePhase.ROLL_DICE)
        {
            Rolls++;
            socket.ThrowDice(0);
            return;
        }
        var pawns = own.pawnStack ?? [];
        for (var i = 0; i < pawns.Count; i++)
        {
            if (pawns[i] >= PathCount || pawns[i] + state.rolledValue > PathCount) continue;
            Moves++;
            socket.MovePawn(i);
            return;
        }
    }
}
