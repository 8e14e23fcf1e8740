using Pelmora.Client.Tests.Core.Services;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Device;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.LocalPlatform;

/// <summary>
/// Private rooms through the stand-in with two clients in one process: each its own engine (stepped in
/// turn on this thread), preferences, session, listing scene, room screen and game socket. The demo player
/// creates a room, the second demo player joins it by its code, and both reach matchmaking on the Ludo game
/// server; an offline room starts on the creator's board and comes back to it after a restart.
/// </summary>
[Collection("Engine")]
public sealed class PrivateRoomTwoClientsEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>, IDisposable
{
    private readonly List<Client> clients = [];
    private readonly bool consoleWas = EngineLog.ConsoleEnabled;
    private readonly List<string> errors = [];
    private Action<LogLevel, string>? errorSink;

    private sealed class Client
    {
        public readonly HeadlessHost Host;
        public readonly string UserId;
        public readonly List<GameSyncResponseData> Initialised = [];
        public ListingController Listing = null!;
        public PrivateContestHandler Room = null!;
        public GameComSocketLudo Socket = null!;

        public Client(LocalPlatformFixture platform, string userId, IPreferencesStore? preferences = null)
        {
            UserId = userId;
            Host = new HeadlessHost(preferences: preferences);
            Host.Engine.MakeCurrent();
            // Each client's engine has its own switches and game record, as each device has.
            StaticUrlScript.isLoggerEnabled = true;
            StaticUrlScript.isProd = true;
            GamesAssistant.gameID = 1;
            var session = "e2e-room-" + userId;
            platform.Control.SetState("sessions." + session, new { userId, kind = "free", issued = 0 });
            PlayerPrefs.SetString(StringConstants.Pp_Authorization, "Bearer " + session);
            PlayerPrefs.SetString(StringConstants.Pp_UserID, userId.ToUpperInvariant());
            Application.Services.Reachability = () => NetworkReachability.ReachableViaLocalAreaNetwork;
            var scenes = Host.Engine.Scenes;
            scenes.Register(StringConstants.LudoPelmora_LudoBoard, () => new GameObject("Board"));
            scenes.Register(StringConstants.Dashboard, () => new GameObject("Dashboard"));
            scenes.Register(ListingController.SceneName, () => Build());
            LoaderManager.CreateOverlay();
            Socket = new GameObject("GameSocket").AddComponent<GameComSocketLudo>();
            Socket.GameInitializeEvent.AddListener(Initialised.Add);
            SceneManager.LoadScene(ListingController.SceneName);
            Host.Step();
        }

        private void Build()
        {
            Listing = ContestListingScene.Build(initializeOnStart: false);
            Room = Listing.PCHInstance!;
        }

        /// <summary>Runs a call inside this client's frame, as its buttons do.</summary>
        public void Do(Action call)
        {
            Host.Engine.MainThread.Post(call);
            Host.Step();
        }

        /// <summary>Runs a call inside this client's frame and reads a value of this client's engine after it.</summary>
        public T Do<T>(Action call, Func<T> read)
        {
            Do(call);
            Host.Engine.MakeCurrent();
            return read();
        }

        public void Close()
        {
            Host.Engine.MakeCurrent();
            (Room.JoiningSocketIns as JoiningSocketLudo)?.CloseSocket();
            Socket.CloseSocket();
        }
    }

    private Client NewClient(string userId, IPreferencesStore? preferences = null)
    {
        var c = new Client(platform, userId, preferences);
        clients.Add(c);
        return c;
    }

    private void Until(Func<bool> condition, string what, int timeoutMs = 20000) =>
        Assert.True(Pump.Until(() => { foreach (var c in clients) c.Host.Step(0.05); }, condition, timeoutMs), "not reached: " + what + "\n" + platform.Output);

    private void Start()
    {
        EngineLog.ConsoleEnabled = false;
        errorSink = (level, line) => { if (level == LogLevel.Error) lock (errors) errors.Add(line); };
        EngineLog.AddSink(errorSink);
        AppSettings.Current = platform.ApplyTo(new AppSettings());
        platform.Control.Post("/contests/rooms/playable", new { userId = "u1001", amount = 500 });
        platform.Control.Post("/contests/rooms/playable", new { userId = "u1002", amount = 500 });
        platform.Control.Post("/contests/joining/reset", new { });
        platform.Control.Post("/contests/joining/options", new { botsOff = true });
    }

    public void Dispose()
    {
        foreach (var c in clients) c.Close();
        AppSettings.Current = new AppSettings();
        EngineLog.ConsoleEnabled = consoleWas;
        if (errorSink is not null) EngineLog.RemoveSink(errorSink);
        // No road of a room logs an error.
        lock (errors) Assert.True(errors.Count == 0, "errors logged: " + string.Join("\n", errors));
    }

    [Fact]
    public void A_room_created_by_one_player_and_joined_by_another_reaches_matchmaking_on_both()
    {
        Start();
        var mark = platform.Control.Mark;
        var host = NewClient("u1001");
        var guest = NewClient("u1002");

        host.Do(() =>
        {
            host.Listing.CreatePrivateContestButton!.OnClick.Invoke();
            host.Room.OpenSelectGameTypeOnline();
            host.Room.SetMaxPlayer(2);
            host.Room.onEntryFeeEntered("25");
            host.Room.CreateButton!.OnClick.Invoke();
        });
        Until(() => host.Room.CheckLastPageAsWaiting(), "the creator's waiting room");
        var code = host.Room.GameCode!.Value;
        Assert.Equal(8, code.Length);
        Assert.Equal("Waiting for your Friend's...", host.Room.WaitingPlayerText!.Value);
        Assert.True(host.Room.WaitingPlayer!.ActiveSelf);

        guest.Do(() =>
        {
            guest.Listing.JoinPrivateContestButton!.OnClick.Invoke();
            guest.Room.OpenSelectGameTypeOnline();
            guest.Room.EnterRoomCode!.Value = code;
        });
        Until(() => guest.Room.EntryAmmountJoinPage!.Value == "₹25", "the guest's preview");
        guest.Do(() => guest.Room.JoinButton!.OnClick.Invoke());

        // Both see the full room: the creator may start, and both count down and ask the server to start.
        Until(() => host.Room.GameStartingPrivate!.ActiveSelf && guest.Room.GameStartingPrivate!.ActiveSelf, "the start counter on both");
        Until(() => platform.Control.Emits("joinGame", mark).Select(e => e.UserId).Distinct().Count() == 2, "both players join the board", 30000);
        Until(() => !string.IsNullOrEmpty(host.Socket._boardId) && host.Socket._boardId == guest.Socket._boardId, "one board on both game sockets");
        foreach (var c in clients)
        {
            c.Host.Engine.MakeCurrent();
            Assert.True(EngineObject.FindObjectOfType<MatchmakingController>() is { } m && m.GameObject.ActiveInHierarchy, c.UserId + " shows matchmaking");
        }
        var starts = platform.Control.Emits("startGame", mark);
        Assert.Contains(starts, e => e.UserId == "u1001");
        Assert.Contains(starts, e => e.UserId == "u1002");
        Assert.Equal(code, PlayerPrefs.GetString("RoomCode"));
    }

    [Fact]
    public void An_offline_room_starts_on_the_creators_board_and_a_restart_returns_to_it()
    {
        Start();
        var creator = NewClient("u1001");
        var friend = NewClient("u1002");

        creator.Do(() =>
        {
            creator.Room.OpenSelectGameMode(1);
            creator.Room.OpenSelectGameTypeOffline();
            creator.Room.SetMaxPlayer(2);
            creator.Room.onEntryFeeEntered("20");
            creator.Room.CreateButton!.OnClick.Invoke();
        });
        Until(() => creator.Room.CheckLastPageAsWaitingOffline2Player(), "the creator's offline waiting room");
        var code = creator.Room.GameCodeOffline!.Value;
        Assert.Equal("offline", creator.Do(() => { }, () => PlayerPrefs.GetString("ludoGameModeOffline")));

        // The friend scans the code on the creator's screen, previews the fee and pays.
        friend.Do(() =>
        {
            friend.Room.OpenSelectGameMode(2);
            friend.Room.OpenSelectGameTypeOffline();
            friend.Room.GetRoomCodeFromScanner(code);
        });
        Until(() => friend.Room.JoiningAmmountOffline!.Value == "Joining Fees : ₹20", "the friend's preview");
        friend.Do(() => friend.Room.PayNowButtonOffline!.OnClick.Invoke());
        Until(() => friend.Room.JoinOfflineConfirmationPanel!.ActiveSelf, "the friend's note");
        Assert.StartsWith("Game starts on ", friend.Room.PlayerNamePayOffline!.Value);

        // The room is full: the creator's counter runs out and the board opens on the creator's device.
        Until(() => creator.Initialised.Count == 1, "the creator's board", 30000);
        var state = creator.Initialised[0].data!;
        Assert.Equal(2, state.players!.Count);
        Assert.Equal(StringConstants.LudoPelmora_LudoBoard, creator.Do(() => { }, () => SceneManager.GetActiveScene().Name));
        Assert.Equal("u1001", creator.Socket._mPlayer?.userId);
        Assert.Empty(friend.Initialised);

        // The board stores the running match as it plays; the app stops and starts again on the same preferences.
        var preferences = creator.Do(() => PlayerPrefs.SetString("GameLogsOffline", Pelmora.Platform.Json.Json.Serialize(new GameSyncResponseData { data = state })), () => PlayerPrefs.Store);
        creator.Close();
        clients.Remove(creator);
        friend.Close();
        clients.Remove(friend);
        PrivateContestHandler.RoomCode = null;
        var mark = platform.Control.Mark;
        var again = NewClient("u1001", preferences);
        Until(() => again.Initialised.Count == 1, "the board again after the restart");
        Assert.Equal(Pelmora.Client.Realtime.JsonAny.ToText(state.roomId), Pelmora.Client.Realtime.JsonAny.ToText(again.Initialised[0].data!.roomId));
        Assert.Equal(code, PrivateContestHandler.RoomCode);
        Assert.Empty(platform.Control.Emits("getRoom", mark));
    }
}
