/*
 * Hands ready-made acknowledgements to the client's handlers and checks what they leave behind in
 * the client's fields, the log and the calls the table bed records. Ack builds the message, a test
 * passes it to a handler such as SelfAcknowledgement or ExitSelfAcknowledgement, and Logged and
 * Called search the evidence. Log and call list start new for each test but grow within it, so a
 * check that something did not happen has to stand before the step that causes it.
 */
using Pelmora.Platform.Storage;
using Rummy;
using Rummy.Matchmaking;

namespace Pelmora.Client.Tests.Rummy;

/// <summary>The move and leave acknowledgements on the client's own scene, handed to it directly (no connection).</summary>
[Collection("Engine")]
public sealed class RummyMoveAckTests : IDisposable
{
    private readonly RummyTableBed t = new();

    /// <summary>
    /// The bed is a field initialiser and is built before this body runs, so lines logged while the
    /// scene is set up stay out of the new log.
    /// </summary>
    public RummyMoveAckTests() => LogCreator.Instance = new LogCreator();

    public void Dispose() => t.Dispose();

    private SocketCommunication Client => t.Parts.Client;

    /// <summary>
    /// fill runs after the defaults and can replace them, as gameState = FINISHED does. A refused
    /// status carries data too, which lets a test show that the client ignores it.
    /// </summary>
    private static GameSyncResponse Ack(string code, Action<GameSyncData>? fill = null, int status = 200)
    {
        var data = new GameSyncData { eventCode = code, gameState = GameState.RUNNING, players = [] };
        fill?.Invoke(data);
        return new GameSyncResponse { status = status, data = data };
    }

    private bool Logged(string line) => LogCreator.Instance.AllLogs.Any(l => l.LM == line);

    /// <summary>
    /// Matches the start of the recorded text, so a call's name is enough without its arguments;
    /// Logged wants the whole line.
    /// </summary>
    private bool Called(string call) => t.Calls.Any(c => c.StartsWith(call, StringComparison.Ordinal));

    [Fact]
    public void A_declaration_acknowledged_waits_for_the_others_unless_it_finished_the_table()
    {
        t.ShowTable();
        Client.SelfAcknowledgement(Ack(EventCodes.Declare, d => d.gameState = GameState.FINISHED));
        Assert.Null(t.Hand.MessageText);
        Assert.True(Called("SoundManager.PlayCardDrop") && Called("SoundManager.StopTurnTimerLoop") && Called("CardHandler.DeclareAcknowledgement"));

        Client.SelfAcknowledgement(Ack(EventCodes.Declare, d => d.turnState = "declare"));
        Assert.Equal(SocketCommunication.WaitForOpponent, t.Hand.MessageText);
        Assert.False(t.Hand.EnabledInput);
        Assert.Equal("declare", Client.TurnState);
    }

    [Fact]
    public void A_refused_move_changes_nothing_and_a_discard_acknowledgement_gives_input_back_at_once()
    {
        // The refused acknowledgement carries "cardPickedUp", so a client that took its data
        // despite the 400 would lose this value.
        Client.TurnState = "start";
        Client.SelfAcknowledgement(Ack(EventCodes.Discard, d => d.turnState = "cardPickedUp", status: 400));
        Assert.Equal("start", Client.TurnState);
        Assert.True(Logged("Something Went Wrong 400"));
        Assert.False(Called("CardHandler.DiscardCardAcknowledgement"));

        // Input is switched off by hand and no frame is stepped before the check, so the
        // acknowledgement itself must switch it on.
        t.Hand.DisableInput();
        Client.SelfAcknowledgement(Ack(EventCodes.Discard));
        Assert.True(t.Hand.EnabledInput);
        Client.OnCardDrawDataRecived(Ack(EventCodes.Draw, status: 400));
        Assert.False(Client.isSyncing);
    }

    [Fact]
    public void Another_players_exit_leaves_the_own_clock_and_sounds_running_the_own_exit_ends_them()
    {
        // The stored id is "U1" while the exit further down names "u1": the own player is
        // recognised whatever the case.
        PlayerPrefs.SetString(SocketCommunication.UserIdKey, "U1");
        var timers = Client._timerBaseDemo!;
        Client.ExitSelfAcknowledgement(Ack(EventCodes.ExitGame, d => d.playedBy = "u2"));
        Assert.True(timers.Enabled);
        Assert.False(Called("SoundManager.EndGameSounds"));
        Assert.True(Called("TimerBaseDemo.SetUserDeactive"));

        Client.ExitSelfAcknowledgement(Ack(EventCodes.ExitGame, d => d.playedBy = "u1"));
        Assert.False(timers.Enabled);
        Assert.True(Called("SoundManager.EndGameSounds"));
        Assert.False(Called("UIFlowhandler.LeaveGame"));

        Client.letLeaveGame = true;
        Client.ExitSelfAcknowledgement(Ack(EventCodes.ExitGame, d => d.playedBy = "U1"));
        Assert.True(Logged("AppDisconnect : Exit Game Self Acknowledgement"));
        Assert.True(Called("UIFlowhandler.LeaveGame"));
    }

    /// <summary>
    /// With status 200 the flag decides: true stays, false leaves. A 400 leaves even when the flag
    /// is set.
    /// </summary>
    [Theory]
    [InlineData(200, true, false)]
    [InlineData(200, false, true)]
    [InlineData(400, true, true)]
    public void Leaving_a_waiting_room_leaves_the_table_unless_the_countdown_asked_for_it(int status, bool letLeave, bool leaves)
    {
        Client.letLeaveGame = letLeave;
        Client.OnTimerEnd(Ack("leaveRoom", status: status));
        Assert.Equal(leaves, Logged("AppDisconnect : Leave Game"));
        Assert.Equal(leaves, Called("UIFlowhandler.LeaveGame"));
    }

    [Fact]
    public void An_exit_acknowledgement_that_is_refused_leaves_the_table()
    {
        Client.ExitSelfAcknowledgement(Ack(EventCodes.ExitGame, status: 400));
        Assert.True(Logged("AppDisconnect : Leave Game"));
        Assert.False(Client.letLeaveGame);
    }

    [Fact]
    public void Switching_the_sound_off_silences_the_table_at_once_and_on_again_plays_only_later_sounds()
    {
        RummyGameManager.PlaySound = false;
        // A missing entry would read as the default 1, so 0 proves the setting was stored.
        Assert.Equal(0, PlayerPrefs.GetInt(RummyGameManager.KeySound, 1));
        Assert.Single(t.Calls, c => c == "SoundManager.StopAll()");
        RummyGameManager.EnableDisableSound();
        Assert.True(RummyGameManager.PlaySound);
        Assert.Single(t.Calls, c => c == "SoundManager.StopAll()");
        RummyGameManager.EnableDisablVibrate();
        Assert.Equal(0, PlayerPrefs.GetInt(RummyGameManager.KeyVibrate, 1));
    }

    [Fact]
    public void An_exit_the_server_cannot_answer_still_leaves_the_table_and_takes_the_loader_down()
    {
        var overlay = LoaderManager.CreateOverlay();
        Client._currentState = GameState.RUNNING;
        Client.ExitGame(true);
        // No reply can come without a connection, so the client has to leave by itself within
        // these 1.5 s.
        t.Bed.Headless.StepSeconds(1.5, 0.05);
        Assert.True(Logged("AppDisconnect : Leave Game"));
        Assert.True(Called("UIFlowhandler.LeaveGame"));
        Assert.False(overlay.LoaderObject!.ActiveSelf);
    }

    [Fact]
    public void A_grouping_that_could_not_be_sent_is_not_taken_as_sent()
    {
        var melds = new AllMeldsList { melds = [new CardMelds { meldLocation = 0, meldType = CardConstant.Invalid, cards = ["1 - heart - 5"] }] };
        Client.SyncMelds(melds);
        // An unchanged grouping is not sent twice, so remembering one that never went out would
        // keep it from the server later.
        Assert.Equal("", Client.lastSendMeld);
    }
}
