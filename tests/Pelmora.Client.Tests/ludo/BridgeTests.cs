/*
 * Raises the socket's events as a server push would and checks what the match bridge makes of them
 * on the board, in the seats and in its own panels. Roll pushes go through the bed's Roll, while
 * resyncs and notices are invoked on the socket's events directly. Other tests call the bridge's
 * own handlers for the lobby, the history and the dice input, and the last looks at a seat without
 * a match. Notices that hide themselves are checked just after their time has run out.
 */
using Pelmora.Platform.Scenes;
using ServerLudo;
using static Pelmora.Client.Tests.Ludo.BoardBed;

namespace Pelmora.Client.Tests.Ludo;

/// <summary>The match bridge: its subscriptions, the counters and notices of roll pushes, resyncs, the debug dice input; and the seat view.</summary>
[Collection("Engine")]
public sealed class BridgeTests
{
    private static readonly int[] Base = [-1, -1, -1, -1];

    [Fact]
    public void The_bridge_listens_to_the_socket_only_while_its_scene_lives()
    {
        using var bed = new BoardBed();
        var s = bed.Socket;
        // A local function reads the counts afresh on each call, before and after the scene
        // change.
        int[] Counts() => [s.GameInitializeEvent.ListenerCount, s.OnRollDiceEvent.ListenerCount, s.OnPawnMoveEvent.ListenerCount, s.GameSyncDataEvent.ListenerCount, s.SetGameOverDataEvent.ListenerCount, s.Disconnection.ListenerCount];
        Assert.All(Counts(), c => Assert.Equal(1, c));

        SceneManager.LoadScene("Elsewhere");
        // The count is read after a step, once the scene change has been carried out.
        bed.Host.Step();
        Assert.All(Counts(), c => Assert.Equal(0, c));
        // With no listener left, the push must pass without an exception; the call itself is the
        // check.
        s.OnRollDiceEvent.Invoke(new GameSyncResponseData { data = Running(0, 0, (0, Base), (2, Base)) });
    }

    [Fact]
    public void A_roll_push_updates_moves_left_red_from_ten_and_shows_skips_and_the_third_six()
    {
        using var bed = new BoardBed();
        var state = Running(0, 0, (0, Base), (2, Base));
        bed.Start(state);
        var counter = bed.Board.gameTurn!.turn!;

        // Red starts at exactly ten moves left, so 11 is the last green value. Each push is
        // derived from the start state and not from the push before it.
        bed.Roll(Next(state, s => { s.rolledValues = [2]; s.gameTurnRemaining = 11; }));
        Assert.Equal("11", counter.Value);
        Assert.Equal(GameTurn.Green, counter.Color);
        bed.Roll(Next(state, s => { s.rolledValues = [2]; s.gameTurnRemaining = 10; }));
        Assert.Equal(GameTurn.Red, counter.Color);

        // The opponent's clock ran out twice: two red dots, markers one and two.
        bed.Roll(Next(state, s => { s.rolledValues = [2]; s.skip = new SkipTurn { turnIndex = 2, reason = 1 }; s.players![1].skip = 2; }));
        // The skip names the player by board position, 2, while the players list is indexed by
        // order, so the same player is entry 1 there.
        var seat = bed.Seat(2);
        Assert.Equal([seat.Red, seat.Red, seat.Green], seat.SkipTurnArray.Select(d => d.Color));
        Assert.True(seat.FirstTurnSkipped!.ActiveSelf && seat.SecondTurnSkipped!.ActiveSelf);
        Assert.False(seat.ThirdTurnSkipped!.ActiveSelf);
        Assert.True(seat.SkipedTurnsPanel!.ActiveSelf);
        // The panel hides by itself after about two seconds; the dots and markers are not tied to
        // it.
        bed.Host.StepSeconds(2.1);
        Assert.False(seat.SkipedTurnsPanel.ActiveSelf);

        // Reason 2 is the third six and reason 1 the expired clock: the former shows a board-wide
        // notice, gone after 1.1 seconds, the latter the seat's panel.
        bed.Roll(Next(state, s => { s.rolledValues = [6]; s.skip = new SkipTurn { turnIndex = 0, reason = 2 }; }));
        Assert.True(bed.Board.tripleSixSkip!.ActiveSelf);
        bed.Host.StepSeconds(1.1);
        Assert.False(bed.Board.tripleSixSkip.ActiveSelf);
    }

    [Fact]
    public void A_timed_out_turn_pushed_without_a_roll_still_marks_the_skip_and_passes_the_turn()
    {
        using var bed = new BoardBed();
        var state = Running(0, 0, (0, Base), (2, Base));
        bed.Start(state);
        // The sprite is kept to compare by reference later, which shows that the dice face was
        // left alone.
        var face = bed.Seat(0).m_Dice!.m_Dice!.Sprite;

        bed.Roll(Next(state, s =>
        {
            // The list is empty, not null. The bridge skips the dice but must still handle the
            // counter, the skip and the turn change in the same push.
            s.rolledValues = [];
            s.skip = new SkipTurn { turnIndex = 0, reason = 1 };
            s.players![0].skip = 1;
            s.changeTurn = true;
            s.turnIndex = 2;
            s.gameTurnRemaining = 39;
        }));
        Assert.Contains("A roll without a rolled value; nothing shown", bed.LogLines);
        Assert.Equal("39", bed.Board.gameTurn!.turn!.Value);
        Assert.True(bed.Seat(0).FirstTurnSkipped!.ActiveSelf);
        Assert.Same(face, bed.Seat(0).m_Dice!.m_Dice!.Sprite); // no roll shown
        // The turn passes after the same wait of about 1.5 seconds as a roll that moves nothing.
        bed.Host.StepSeconds(1.55);
        Assert.Same(bed.Seat(2), bed.Board.CurrentPlayer);
        bed.Host.StepSeconds(0.6); // the skip panel's own wait ends too
    }

    [Fact]
    public void A_resync_in_the_move_phase_places_the_pawns_shows_the_roll_and_re_anchors_the_ring()
    {
        using var bed = new BoardBed();
        var state = Running(0, 0, (0, Base), (2, Base));
        bed.Start(state);
        var synced = Next(state, s =>
        {
            s.phase = GamePhase.MOVE_PAWN;
            s.rolledValues = [4];
            s.timeRemaining = 7000;
            s.players![0].pawnStack = [3, 20, -1, -1];
            s.players[1].pawnStack = [9, -1, -1, -1];
        });
        // The remaining time asserted below matches timeRemaining, 7000 ms, and not this turn
        // length.
        bed.Board.SecondsPerTurn = 13;
        bed.Socket._gameSyncData = synced;
        // The flag is static and outlives the bed, so the resync has to clear it; left set, it
        // would carry over into other tests.
        GameComSocketLudo.isGameSyncing = true;
        bed.Socket.GameSyncDataEvent.Invoke(new GameSyncResponseData { data = synced });
        bed.Host.Step();

        Assert.False(GameComSocketLudo.isGameSyncing);
        Assert.Contains("R03", bed.Pawn(0, 0).Transform.Parent!.Name, StringComparison.Ordinal);
        Assert.Contains("Y09", bed.Pawn(2, 0).Transform.Parent!.Name, StringComparison.Ordinal);
        var dice = bed.Seat(0).m_Dice!;
        // Faces are stored from index 0, so a roll of 4 shows image 3.
        Assert.Same(dice.DiceValueImage[3], dice.m_Dice!.Sprite);
        // It is the own turn, but the roll has been made, so the dice takes no tap while a pawn is
        // to be moved.
        Assert.False(dice.m_Button!.Interactable);
        Assert.InRange(bed.Board.RemainingSecondsInTurn, 6.9f, 7.01f);
        // The pawns on 3 and 20 can move by 4; the two in the yard would need a six.
        Assert.Equal([true, true, false, false], bed.Seat(0).m_Pawns.Select(p => p.IsEnabled));
    }

    [Fact]
    public void Back_to_the_lobby_forgets_the_stored_match_and_opens_the_lobby()
    {
        using var bed = new BoardBed();
        // The lobby must be registered before the bridge loads it.
        SceneManager.Register(StringConstants.ModeSelection, () => new GameObject("ModeSelection"));
        bed.Start(Running(0, 0, (0, Base), (2, Base)));
        // Both values are set so that the checks at the end can show they were forgotten.
        Pelmora.Platform.Storage.PlayerPrefs.SetString("RoomCode", "R-1");
        ServerLudo.NetworkConstant.GameServerIP = "http://127.0.0.1:1";

        bed.Bridge.ReloadScene();
        bed.Host.StepFrames(3);

        Assert.Equal(StringConstants.ModeSelection, SceneManager.GetActiveScene().Name);
        Assert.False(Pelmora.Platform.Storage.PlayerPrefs.HasKey("RoomCode"));
        Assert.Null(ServerLudo.NetworkConstant.GameServerIP);
    }

    [Fact]
    public void The_league_history_button_asks_the_host_and_a_failing_host_is_only_logged()
    {
        using var bed = new BoardBed();
        var host = new Pelmora.Platform.Host.RecordingHostActivity();
        Pelmora.Platform.Host.HostBridge.Activity = host;
        bed.Bridge.OpenTournamentHistory();
        // Counted before the host is made to fail, since a failing call may be recorded as well.
        Assert.Single(host.CallsOf("openTournamentHistory"));

        host.Fails("openTournamentHistory", () => new InvalidOperationException("no activity"));
        using (LoggedErrors.Expect("no activity Exception caught.")) bed.Bridge.OpenTournamentHistory();
        Assert.Contains("no activity Exception caught.", bed.LogLines);
    }

    /// <summary>
    /// Too high a number is cut to 6, but a negative one becomes 0 and not 1, as does text that is
    /// no number. Zero means that no roll is wished for.
    /// </summary>
    [Theory]
    [InlineData("9", 6)]
    [InlineData("4", 4)]
    [InlineData("-3", 0)]
    [InlineData("six", 0)]
    public void The_debug_dice_input_keeps_a_roll_from_one_to_six_or_none(string text, int stored)
    {
        using var bed = new BoardBed();
        bed.Bridge.OnEndEditNumber(text);
        Assert.Equal(stored, bed.Bridge.DesiredDiceValue);
    }

    [Fact]
    public void Notices_of_the_bridge_show_and_hide()
    {
        using var bed = new BoardBed();
        bed.Start(Running(0, 0, (0, Base), (2, Base)));
        bed.Socket.Disconnection.Invoke(true);
        Assert.True(bed.Bridge.DisconnectionPanel!.ActiveSelf);
        bed.Socket.Disconnection.Invoke(false);
        Assert.False(bed.Bridge.DisconnectionPanel.ActiveSelf);

        // The names are put into the message as they come, ampersand included.
        bed.Socket.OnFinalMoveData.Invoke("Asha & Ravi");
        Assert.Equal("Final move left for Asha & Ravi \nto complete the game", bed.Board.MessageText!.Value);
        Assert.True(bed.Board.LastMoveTextObj!.ActiveSelf);
        bed.Host.StepSeconds(2.1);
        Assert.False(bed.Board.MessageBox!.ActiveSelf);

        // The id from this event replaces the one the start state put on the label.
        bed.Socket.SetGameEvent.Invoke("777");
        Assert.Equal("Game Id : #777", bed.Board.GameIds[0].Value);
    }

    [Fact]
    public void A_seat_shows_twelve_characters_of_a_name_and_keeps_it_when_the_name_is_empty()
    {
        using var bed = new BoardBed();
        var seat = bed.Board.players[0];
        // Fifteen letters, of which the label shows the first twelve; PlayerName itself is only
        // the source.
        seat.PlayerName = "Abcdefghijklmno";
        seat.ShowPlayerName();
        Assert.Equal("Abcdefghijkl", seat.ShowName!.Value);
        seat.PlayerName = "";
        seat.ShowPlayerName();
        Assert.Equal("Abcdefghijkl", seat.ShowName.Value);
        // No match was started on this bed, so the seat has no roll and reports 0.
        Assert.Equal(0, seat.GetDiceValue());
    }
}
