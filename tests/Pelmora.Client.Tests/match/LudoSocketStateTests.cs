/*
 * Feeds hand-built match states to a GameComSocketLudo and checks what follows: scene loads, the
 * result event, the overlay's popup, stored preferences and log lines. The constructor sets the
 * static state, loads "Lobby" and clears the list of loads, so each test starts from the same
 * place. Tests that need a frame hand the socket call to OnFrame, then move the clock on with
 * statics.Step, choosing steps that end on either side of an expected delay. Dispose puts the game
 * id back and tears the engine down. JoinNames and NextRoundWait are static and are tested on
 * tables of values.
 */
using Pelmora.Client.Tests.Core.Services;
using Pelmora.Platform.Analytics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Match;

/// <summary>
/// How the game socket takes a match state, a start and a drop, on a stepped clock without a server (the
/// "appDisconnect" it sends on the way fails as not connected, which closes the socket it does not have).
/// </summary>
[Collection("Engine")]
public sealed class LudoSocketStateTests : IDisposable
{
    /// <summary>
    /// Built by a field initializer, so the engine is there before the constructor body registers
    /// scenes or creates objects.
    /// </summary>
    private readonly ClientStatics statics = new();
    private readonly GameComSocketLudo socket;
    private readonly LoaderManager overlay;
    /// <summary>
    /// Scene names in load order. Setup clears it after the lobby load, so an empty list means that
    /// the test itself caused no load.
    /// </summary>
    private readonly List<string> loads = [];
    /// <summary>
    /// Payload of the latest SetGameOverDataEvent; null means that none was raised since the start
    /// or since a test set it back.
    /// </summary>
    private GameSyncData? over;

    public LudoSocketStateTests()
    {
        AnalyticsService.Current = new RecordingAnalytics();
        GamesAssistant.Asset = new GamesAssistant();
        GamesAssistant.gameID = 1;
        GameComSocketLudo.isGameSyncing = false;
        // Stored in upper case while Reply names the own player "u1", so the tests that find the
        // own player also need the match to ignore letter case.
        PlayerPrefs.SetString(StringConstants.Pp_UserID, "U1");
        // A scene has to be registered with a factory before a test or the socket loads it; these
        // are the start scene and the two the socket moves to.
        foreach (var name in new[] { "Lobby", StringConstants.LudoPelmora_LudoBoard, StringConstants.Dashboard })
            statics.Engine.Scenes.Register(name, () => new GameObject(name + "Root"));
        statics.Engine.Scenes.SceneLoaded += (scene, _) => loads.Add(scene.Name);
        overlay = LoaderManager.CreateOverlay();
        socket = new GameObject("GameSocket").AddComponent<GameComSocketLudo>();
        socket.SetGameOverDataEvent.AddListener(d => over = d);
        SceneManager.LoadScene("Lobby");
        // The step lets the lobby load finish and reach the SceneLoaded handler; clearing the list
        // before it would leave "Lobby" in the results.
        statics.Step(0.1);
        loads.Clear();
    }

    public void Dispose()
    {
        GamesAssistant.gameID = 0;
        statics.Dispose();
    }

    /// <summary>
    /// Builds a two-seat state with the own player at index 0 in the given state and an opponent
    /// who is PLAYING whatever the outcome. Tests rely on that order when they change or remove the
    /// own player.
    /// </summary>
    private static GameSyncResponseData Reply(GameState state, PlayerState own, int status = 200, bool mega = false, bool finalRound = false, string? error = null) => new()
    {
        statusCode = status,
        error = error,
        data = new GameSyncData
        {
            _id = "board-1",
            state = state,
            isMegaContest = mega,
            isFinalRound = finalRound,
            roomId = 100007,
            players = [new PlayerData { userId = "u1", name = "Me", state = own }, new PlayerData { userId = "u2", name = "Other", state = PlayerState.PLAYING }],
        },
    };

    /// <summary>Runs a handler inside a frame, as the socket and the buttons call it (on the main thread's context).</summary>
    private void OnFrame(Action handler)
    {
        // Post only queues the handler, and the step of one frame runs it. On return the handler
        // has run, but whatever it delayed still needs further steps.
        statics.Engine.MainThread.Post(handler);
        statics.Step(1.0 / 60);
    }

    /// <summary>
    /// Read afresh from the log at each use. Entries without text become empty strings, so the
    /// predicates need no null check.
    /// </summary>
    private IEnumerable<string> Log => LogCreator.Instance.AllLogs.Select(l => l.LM ?? "");

    /// <summary>
    /// Only the last pair gets the ampersand, so two names have no comma at all. The empty row
    /// passes an empty list, because splitting "" would give one empty name instead of none.
    /// </summary>
    [Theory]
    [InlineData("A,B,C", "A , B & C")]
    [InlineData("A,B", "A & B")]
    [InlineData("A", "A")]
    [InlineData("", "")]
    public void Last_round_names_are_joined_by_commas_and_an_ampersand(string names, string text) =>
        Assert.Equal(text, GameComSocketLudo.JoinNames(names.Length == 0 ? [] : names.Split(',')));

    /// <summary>
    /// The sign is taken from the low 32 bits, but the full 64-bit value is passed on. So 2^32
    /// comes through whole although the smaller 2^31 is replaced by 5000, and 0 is kept instead of
    /// taking the replacement.
    /// </summary>
    [Theory]
    [InlineData(-1L, 5000L)]
    [InlineData(0L, 0L)]
    [InlineData(90000L, 90000L)]
    [InlineData(2147483648L, 5000L)] // 2^31: negative in its low 32 bits
    [InlineData(4294967296L, 4294967296L)] // 2^32: low 32 bits are 0
    public void The_wait_for_the_next_round_replaces_values_negative_in_32_bits(long sent, long raised) =>
        Assert.Equal(raised, GameComSocketLudo.NextRoundWait(sent));

    [Fact]
    public void Own_won_with_the_board_scene_active_raises_the_result_500_ms_later_without_a_load()
    {
        SceneManager.LoadScene(StringConstants.LudoPelmora_LudoBoard);
        statics.Step(0.05);
        // Drops the board load made by the test itself, so that the later empty check speaks only
        // for the socket.
        loads.Clear();

        OnFrame(() => socket.OnGameSync(Reply(GameState.FINISHED, PlayerState.WON)));
        // With the frame inside OnFrame this ends near 0.42 s, short of the 500 ms; the next step
        // ends near 0.62 s, past it.
        statics.Step(0.4);
        Assert.Null(over);
        statics.Step(0.2);
        Assert.NotNull(over);
        Assert.Empty(loads);
        Assert.Contains(Log, l => l.EndsWith("LudoPelmora_LudoBoard   LudoPelmora_LudoBoard   True", StringComparison.Ordinal));
        Assert.False(GameComSocketLudo.isGameStarted);
    }

    [Fact]
    public void Own_lost_in_the_lobby_loads_the_board_scene_before_the_result()
    {
        // The constructor left the lobby active, so a finished state that loads nothing on the
        // board has to load the board scene here, exactly once.
        OnFrame(() => socket.OnGameSync(Reply(GameState.FINISHED, PlayerState.LOST)));
        statics.Step(1);
        Assert.Equal([StringConstants.LudoPelmora_LudoBoard], loads);
        Assert.NotNull(over);
    }

    [Fact]
    public void A_round_over_in_a_multi_round_contest_goes_on_for_its_winner_and_ends_for_the_others()
    {
        socket.SetTournamentId("league-9");
        OnFrame(() => socket.OnGameSync(Reply(GameState.FINISHED, PlayerState.WON, status: 8, mega: true)));
        statics.Step(1);
        Assert.Contains(Log, l => l.StartsWith("Ludo Tournament Sync ID : league-9", StringComparison.Ordinal));
        Assert.False(overlay.ConfirmationPanel!.ActiveSelf);
        Assert.NotNull(over);

        // The winner's reply has filled this, so it must be emptied before the loser's reply can
        // be shown to raise no result.
        over = null;
        OnFrame(() => socket.OnGameSync(Reply(GameState.FINISHED, PlayerState.LOST, status: 8, mega: true, error: "Round over")));
        statics.Step(1);
        Assert.True(overlay.ConfirmationPanel!.ActiveSelf);
        Assert.Equal("Round over", overlay.NoOpponentInstruction!.Value);
        Assert.Null(over);

        // The final round ends for its winner too.
        overlay.CloseRetry();
        // The popup of the losing reply was closed first, so that it cannot satisfy the last
        // assert in place of this reply.
        OnFrame(() => socket.OnGameSync(Reply(GameState.FINISHED, PlayerState.WON, status: 9, mega: true, finalRound: true)));
        statics.Step(1);
        Assert.True(overlay.ConfirmationPanel!.ActiveSelf);
    }

    /// <summary>
    /// A start in state WAITING only stores what it carries. The numeric roomId 100007 is kept as
    /// the text "100007", and neither the initialize event nor a scene load follows within half a
    /// second.
    /// </summary>
    [Fact]
    public void A_waiting_start_keeps_the_board_league_and_room_and_raises_nothing()
    {
        var raised = 0;
        socket.GameInitializeEvent.AddListener(_ => raised++);
        var start = Reply(GameState.WAITING, PlayerState.WAITING);
        start.data!.tournamentId = "league-2";
        start.data.players![0].userId = "U1"; // the stored id in other letter case

        OnFrame(() => socket.OnGameStart(start));
        statics.Step(0.5);

        Assert.Equal("board-1", socket._boardId);
        Assert.Equal("league-2", socket._tournamentId);
        Assert.Equal("100007", socket.Roomid);
        Assert.Equal("U1", socket._mPlayer?.userId);
        Assert.Equal(0, raised);
        Assert.Empty(loads);
    }

    [Fact]
    public void A_state_without_the_own_player_is_asked_for_once_more_then_forgets_the_match_behind_opponent_not_found()
    {
        socket.SetBoardId("board-1");
        PlayerPrefs.SetString("QueueData", "[]");
        var reply = Reply(GameState.RUNNING, PlayerState.PLAYING);
        // Index 0 is the own player in Reply, so only the opponent is left in the state.
        reply.data!.players!.RemoveAt(0);

        // One odd state does not end a running match: a fresh one is asked for first.
        OnFrame(() => socket.OnGameSync(reply));
        statics.Step(0.2);
        Assert.False(overlay.ConfirmationPanel!.ActiveSelf);
        Assert.Equal("board-1", socket._boardId);

        // The state asked for lacks the player too: the match is left.
        OnFrame(() => socket.OnGameSync(reply));
        statics.Step(0.2);

        Assert.True(overlay.ConfirmationPanel!.ActiveSelf);
        Assert.Equal("Opponent Not Found.", overlay.NoOpponentInstruction!.Value);
        Assert.Null(socket._boardId);
        Assert.False(PlayerPrefs.HasKey("QueueData"));
        // Leaving is up to the player: the dashboard is expected once the popup's button is
        // pressed.
        overlay.NoConfirm!.OnClick.Invoke();
        statics.Step(0.2);
        Assert.Equal(StringConstants.Dashboard, SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void Teardown_while_disconnected_sends_nothing_and_turns_a_landscape_game_back()
    {
        GamesAssistant.gameID = 2;
        Screen.orientation = ScreenOrientation.LandscapeLeft;
        socket.SetBoardId("board-1");
        // The board id is set both on the socket and in the preferences, because teardown has to
        // clear the two separately.
        PlayerPrefs.SetString(StringConstants.Pp_BoardId, "board-1");

        OnFrame(() => socket.ReloadScene());
        statics.Step(0.1);

        Assert.Equal(StringConstants.Dashboard, SceneManager.GetActiveScene().Name);
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
        Assert.DoesNotContain(Log, l => l.Contains("appDisconnect", StringComparison.Ordinal));
        Assert.False(PlayerPrefs.HasKey(StringConstants.Pp_BoardId));
        Assert.Null(socket._boardId);
    }

    [Theory]
    [InlineData(GameState.RUNNING, 1)]
    [InlineData(GameState.FINISHED, 0)]
    [InlineData(GameState.DESTROYED, 0)]
    public void A_drop_shows_the_reconnecting_state_unless_the_match_is_over(GameState state, int raised)
    {
        var lost = 0;
        // Counts only the true values, so a report that the connection is back would not pass for
        // a drop.
        socket.Disconnection.AddListener(l => { if (l) lost++; });
        socket._gameSyncData = new GameSyncData { state = state };
        socket.OnDisconnected();
        Assert.Equal(raised, lost);
    }

    /// <summary>
    /// One line and a counter of 0 after four calls fit only a limit of four: a limit of three
    /// would leave the counter at 1, and a limit of two would log twice. Game 3 also ends at 0, but
    /// without the line.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 0)]
    public void Four_connection_errors_in_a_row_log_no_internet_once_for_ludo(int gameId, int lines)
    {
        GamesAssistant.gameID = gameId;
        for (var i = 0; i < 4; i++) socket.OnError(null!);
        Assert.Equal(lines, Log.Count(l => l == "<--------- GameComSocket No Internet ---------->"));
        Assert.Equal(0, socket.errorCounter);
    }

    [Fact]
    public void The_first_copy_is_the_instance_and_survives_scene_loads()
    {
        // The second copy must be gone after the step while Instance still points to the first,
        // which then has to outlive a change of scene.
        var second = new GameObject("GameSocket2").AddComponent<GameComSocketLudo>();
        statics.Step(0.05);
        Assert.Same(socket, GameComSocketLudo.Instance);
        Assert.False(EngineObjectAlive(second));
        SceneManager.LoadScene(StringConstants.Dashboard);
        statics.Step(0.05);
        Assert.True(EngineObjectAlive(socket));
    }

    /// <summary>
    /// A destroyed component is still a non-null reference in C#, so its life is asked of the
    /// engine, not checked against null.
    /// </summary>
    private static bool EngineObjectAlive(Component c) => EngineObject.IsAlive(c);
}
