using Pelmora.Client.Tests.Core.Services;
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Pelmora.Client.Tests.Core;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Storage;
using Rummy;

namespace Pelmora.Client.Tests.Rummy;

/// <summary>
/// A "Rummy" scene whose game-server client talks to the stand-in's Rummy game server: the table's objects are
/// the stand-ins that note their calls, seats filled from the server's table, and a table handed over as the
/// joining socket does it.
/// </summary>
internal sealed class RummyBed : IDisposable
{
    public const string UserId = "u1001";
    public const string Session = "e2e-rummy-session";
    public const string SceneName = "Rummy";

    public readonly HeadlessHost Host;
    // The bed's footing: a fresh engine, empty settings, the client's console on.
    private readonly ClientStatics statics = new();
    public readonly List<string> Calls = [];
    /// <summary>
    /// Network time moves only when a frame advances it, so network waits keep pace with simulated
    /// time.
    /// </summary>
    private readonly FakeTimeProvider network = new();
    private readonly IBedFrames frames;
    private readonly LocalPlatformFixture platform;

    public string TableId { get; private set; } = "";
    public string ServerIp { get; private set; } = "";

    /// <summary>How many times the "Rummy" scene was built (a reload builds it again).</summary>
    public int SceneBuilds { get; private set; }

    /// <summary>With <paramref name="realScene"/> the scene is the client's own "Rummy" scene (skin from the stand-in).</summary>
    public RummyBed(LocalPlatformFixture platform, bool realScene = false)
    {
        this.platform = platform;
        // Set before the scene is registered and loaded, since it decides which builder runs and
        // later whether Open adds seats.
        this.realScene = realScene;
        Host = statics.Host;
        void Advance(double dt)
        {
            // The clock moves before the engine steps, so a network timer that falls due in this
            // interval has fired by the time the frame runs.
            network.Advance(TimeSpan.FromSeconds(dt));
            Host.Step(dt);
        }
        // Gathered only when called, so a failure shows the latest log lines, calls and server
        // output.
        string Diagnostics() => $"client log tail:\n{string.Join("\n", LogCreator.Instance.AllLogs.Select(l => l.LM).TakeLast(30))}\ncalls:\n{string.Join("\n", Calls.TakeLast(20))}\nstand-in:\n{platform.Output}";
        // The real-time driver is passed as a factory, so it is created only if it is asked for.
        frames = LockstepFrames.For(platform, Advance, Diagnostics, () => new RealTimeFrames(Advance, Diagnostics));
        platform.ApplyTo(AppSettings.Current);
        NetworkTime.Use(Host.Engine, network);
        GamesAssistant.Asset = new GamesAssistant { ContestId = "rummy-point-2", ProcessingContest = new ServerLudo.MatchContest { GameMode = 1 } };
        GamesAssistant.gameID = 4;
        NetworkConstant.GameServerIP = null;
        TableCalls.Log = Calls;
        platform.Control.SetState("sessions." + Session, new { userId = UserId, kind = "free", issued = 0 });
        PlayerPrefs.SetString("Auth", "Bearer " + Session);
        PlayerPrefs.SetString(SocketCommunication.UserIdKey, "U1001");
        PlayerPrefs.SetString(SocketCommunication.SeatUserIdKey, UserId);
        PlayerPrefs.SetString(SocketCommunication.JoinedContest, "{\"templateid\":\"rummy-point-2\"}");
        // Removes the mark of an earlier join, so each bed starts as a client that has not joined.
        PlayerPrefs.DeleteKey(SocketCommunication.JoinGameSent);
        // Both builders raise SceneBuilds, so a reload can be counted in either mode; only the
        // real scene fills Scene.
        SceneManager.Register(SceneName, realScene ? () => { SceneBuilds++; Scene = RummyScene.Build(); } : BuildScene);
        SceneManager.Register("Elsewhere", () => new GameObject("Elsewhere"));
        LoaderManager.CreateOverlay();
        SceneManager.LoadScene(SceneName);
        Step();
    }

    /// <summary>
    /// Runs again on each load and makes new widgets. It adds no seats, so after a reload a test
    /// has to call AddSeats for the new timers.
    /// </summary>
    private void BuildScene()
    {
        SceneBuilds++;
        var root = new GameObject("RummyRoot");
        var client = root.AddComponent<SocketCommunication>();
        client.CardHandler = new GameObject("Hand").AddComponent<CardHandler>();
        client._timerBaseDemo = new GameObject("Timers").AddComponent<TimerBaseDemo>();
        client._matchmakingInstance = new GameObject("Seats").AddComponent<ShowMatchMaking>();
        client.ChanceDistributorIns = new GameObject("Toss").AddComponent<ChanceDistributor>();
        client.CD_Instance = new GameObject("Deal").AddComponent<CardDistributor>();
        client.SoundManagerInstance = new GameObject("Sound").AddComponent<global::Rummy.SoundManager>();
        client.FlowHandler = new GameObject("Menu").AddComponent<UIFlowhandler>();
        client.DataPresenterInstance = new GameObject("Presenter").AddComponent<DataCommunication>();
        client.DataPresenterInstance._lastDealInfoSetterInstance = new GameObject("Result").AddComponent<LastDealInfoSetter>();
        client.instance = new GameObject("Lobby").AddComponent<MyNetworkMenuManager_RMG>();
        client.gameConfiguration = new GameObject("Configuration").AddComponent<GameConfiguration>();
        client.joiningSocket = new GameObject("Joining").AddComponent<RummyJoiningSocket>();
        client.counterSocket = new GameObject("Counter").AddComponent<RummyCounterSocket>();
        client.DisconnectionPanel = new GameObject("Banner");
        client.DisconnectionPanel.SetActive(false);
    }

    private readonly bool realScene;

    /// <summary>The client's own scene's parts, when the bed runs it.</summary>
    public RummyScene.Parts? Scene { get; private set; }

    /// <summary>
    /// Looked up on each use, so after a reload it gives the current client and not one kept from
    /// the first build.
    /// </summary>
    public SocketCommunication Client => SocketCommunication.Instance!;

    public PlatformControl Control => platform.Control;

    /// <summary>Opens a table on the stand-in and gives the client's seat widgets the players the server seated.</summary>
    public JsonElement Open(object options)
    {
        var opened = Control.Post("/rummy/tables", options);
        TableId = opened.GetProperty("tableId").GetString()!;
        ServerIp = opened.GetProperty("serverIp").GetString()!;
        if (realScene) return opened;
        var timers = Client._timerBaseDemo!;
        AddSeats(timers);
        return opened;
    }

    /// <summary>The client's seat widgets for the players the server seated.</summary>
    public void AddSeats(TimerBaseDemo? timers = null)
    {
        // Without an argument the current client's timers are used. Widgets are appended, so a
        // second call on the same timers would list each seat twice.
        timers ??= Client._timerBaseDemo!;
        foreach (var seat in Table().GetProperty("seats").EnumerateArray())
        {
            var widget = new GameObject("Seat" + seat.GetProperty("index").GetInt32()).AddComponent<RummyPlayerData>();
            widget.Index = seat.GetProperty("index").GetInt32();
            widget.UserId = seat.GetProperty("userId").GetString()!;
            timers.AllPlayer.Add(widget);
        }
    }

    /// <summary>
    /// Asks the server on each call, so the answer is its present state; keep the element when
    /// several values must agree.
    /// </summary>
    public JsonElement Table() => Control.Get("/rummy/tables/" + TableId);

    /// <summary>
    /// The first seat marked as a bot; First throws when the table has none.
    /// </summary>
    public string BotId => Table().GetProperty("seats").EnumerateArray().First(s => s.GetProperty("bot").GetBoolean()).GetProperty("userId").GetString()!;

    /// <summary>The joining socket's hand-over: address, connect, wait for the connection, table id, stored wait, "joinGame".</summary>
    public void HandOver(float gameServerTimeOut = 45000)
    {
        // The order matters: the address is set before connecting, the connection must stand
        // before the table id and "joinGame" follow, and the wait is stored before it is read back
        // for JoinGame.
        NetworkConstant.GameServerIP = ServerIp;
        Client.ConnectToServer(ServerIp);
        Client._currentState = GameState.WAITING;
        Until(() => Client.IsSocketConnected, "the game socket connected");
        Client.SetBoardId(TableId);
        PlayerPrefs.SetFloat(SocketCommunication.GameServerTimeOutKey, gameServerTimeOut);
        Client.JoinGame(SocketCommunication.StoredGameServerTimeOut());
    }

    /// <summary>
    /// Keeps only what this bed's user sent to the Rummy service, leaving out other users and
    /// services.
    /// </summary>
    public IReadOnlyList<Received> Emits(string eventName, long since) =>
        Control.Emits(eventName, since).Where(e => e.UserId == UserId && e.Service == "rummy").ToList();

    /// <summary>
    /// Pass the length of Calls noted before an action as the start index to look only at calls
    /// made after it.
    /// </summary>
    public bool Called(string call, int from = 0) => Calls.Skip(from).Any(c => c.StartsWith(call, StringComparison.Ordinal));

    public void Step() => frames.Step();

    public void Jump(double seconds) => frames.Jump(seconds);

    public void For(double seconds) => frames.For(seconds);

    public void Until(Func<bool> condition, string what, int realTimeoutMs = 20000) => frames.Until(condition, what, realTimeoutMs);

    public void Dispose()
    {
        // The socket is closed first, while the engine and the call log still exist; the pattern
        // skips this when no client was built. The statics go last because the host belongs to
        // them.
        if (SocketCommunication.Instance is { } client) client.CloseSocket();
        TableCalls.Log = null;
        NetworkConstant.GameServerIP = null;
        GamesAssistant.gameID = 0;
        statics.Dispose();
    }
}
