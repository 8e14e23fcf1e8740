/*
 * Drives the toss, the turn and declaration clocks, the seat markers, the waiting countdown and
 * the player count picker on a built table without a server. The constructor seats two players,
 * and the tests then call the components directly and step simulated time. Results are read from
 * the seats' widgets and from the bed's list of recorded calls, which stands for sounds and
 * requests. For a turn clock, MoveTimer first picks the seat and Reset then gives the time in
 * milliseconds.
 */
using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Rummy;
using Rummy.Matchmaking;

namespace Pelmora.Client.Tests.Rummy.Table;

/// <summary>The table's end on the built scene: toss, turn clocks, declaration by time, seats' markers.</summary>
[Collection("Engine")]
public sealed class TableEndTests : IDisposable
{
    private readonly RummyTableBed t = new();

    public TableEndTests()
    {
        LogCreator.Instance = new LogCreator();
        GamesAssistant.Asset = new GamesAssistant();
        t.ShowTable();
        // u1 comes second in the list with index 1 but gets the first seat, which Own reads. u2
        // goes to the first of the other seats, read by Other. Seat position and player index
        // therefore differ, which the index-based calls below rely on.
        t.Parts.Seats.EnableAndSetPlayerDirect([P(0, "u2", "Bhavesh"), P(1, "u1", "Asha")], true);
        t.Bed.Headless.Step(0);
    }

    public void Dispose() => t.Dispose();

    private SocketCommunication Client => t.Parts.Client;

    private TimerBaseDemo Timers => Client._timerBaseDemo!;

    private global::Rummy.SoundManager Sound => Client.soundManager!;

    private RummyPlayerData Own => t.Parts.Seats.m_FirstPlayer.PlayerData!;

    private RummyPlayerData Other => t.Parts.Seats.ListItems[0].PlayerData!;

    private static Player P(int index, string user, string name, bool won = false) =>
        new() { index = index, id = "seat" + index, userId = user, name = name, won = won, card = new CardInfo { suit = "spade", rank = index == 0 ? "7" : "K" } };

    /// <summary>
    /// Counts over the whole life of the bed, so a later assertion in the same test sees the
    /// earlier calls too.
    /// </summary>
    private int Count(string prefix) => t.Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// Time passes in slices of 0.05 s, so animations and clocks run through many frames instead of
    /// one jump.
    /// </summary>
    private void Step(double seconds) => t.Bed.Headless.StepSeconds(seconds, 0.05);

    [Theory]
    [InlineData("u1", ChanceDistributor.OwnWin, true)]
    [InlineData("u2", "Bhavesh" + ChanceDistributor.OtherWin, false)]
    public void The_toss_flies_both_cards_then_names_who_starts_and_hides_five_seconds_later(string winner, string text, bool above)
    {
        var toss = Client.ChanceDistributorIns!;
        toss.GameObject.SetActive(true);
        List<Player> players = [P(0, "u2", "Bhavesh", winner == "u2"), P(1, "u1", "Asha", winner == "u1")];
        toss.ShowToss(players, Timers.AllPlayer);
        Assert.False(toss.ChanceFired);
        Step(0.7);
        Assert.Equal(2, toss.MyCounter);
        // An anchored position of zero means that the card has arrived at its place in the seat.
        Assert.All(new[] { Own, Other }, s => Assert.Equal(Vector2.Zero, s.Card!.RectTransform.AnchoredPosition));
        Assert.Equal(2, Count("SoundManager.PlaySound(CardDrop"));
        Assert.True(toss.WinnerDialogue!.GameObject.ActiveSelf);
        Assert.Equal(text, toss.WinnerText!.Value);
        var seat = winner == "u1" ? Own : Other;
        // The bubble lies above the card when the own seat wins and not above it when the other
        // seat does.
        Assert.Equal(above, toss.WinnerDialogue.Position.Y > seat.Card!.RectTransform.Position.Y);

        // A second toss event on the same screen runs only once the table's reset armed it again.
        toss.ShowToss(players, Timers.AllPlayer);
        // The count is still 2, so the repeated toss flew no cards.
        Assert.Equal(2, Count("SoundManager.PlaySound(CardDrop"));
        Step(5);
        Assert.False(toss.GameObject.ActiveSelf);
        Assert.False(Own.Card!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_turn_runs_green_then_red_with_the_ticking_clip_and_stops_it_when_empty()
    {
        Client.IsSocketConnected = true;
        Timers.MoveTimer(1, 1, true);
        // 30000 ms is a 30 s turn. After 10 s the ring is near 20 / 30 = 0.67 and green; after 16
        // s it is near 14 / 30 = 0.47 and red with ticking; after 32 s it is empty and silent.
        Timers.Reset(30000);
        Assert.True(Own.TimerImageEnabled);
        Assert.False(Other.TimerImageEnabled);
        Step(10);
        Assert.InRange(Own.Timer!.FillAmount, 0.6f, 0.7f);
        Assert.Equal(TimerBaseDemo.ColorGreenAlpha, Own.Timer.Color);
        Assert.Equal("19", Own.TimeLeftText!.Value);
        Assert.False(Sound.IsSoundPlaying(global::Rummy.ClipsName.Timer));
        Step(6);
        Assert.Equal(TimerBaseDemo.ColorRedAlpha, Own.Timer.Color);
        Assert.True(Sound.IsSoundPlaying(global::Rummy.ClipsName.Timer));
        Step(16);
        Assert.Equal(0f, Own.Timer.FillAmount);
        Assert.Equal("0", Own.TimeLeftText.Value);
        Assert.False(Sound.IsSoundPlaying(global::Rummy.ClipsName.Timer));
        // The ring was red over many frames, yet the ticking clip was started only once.
        Assert.Equal(1, Count("SoundManager.PlaySound(Timer"));
    }

    [Fact]
    public void A_turn_under_a_second_runs_no_clock_and_a_lost_connection_starts_no_ticking()
    {
        Timers.MoveTimer(1, 1, false);
        Timers.Reset(999);
        // A value set by hand shows whether the clock writes to the ring: 999 ms gives a total of
        // 0, and 0.3 is still there a second later.
        Own.Timer!.FillAmount = 0.3f;
        Step(1);
        Assert.Equal(0, Timers.totalTurnTime);
        Assert.Equal(0.3f, Own.Timer.FillAmount);

        Client.IsSocketConnected = false;
        // After 1.5 of 2 s the ring is red, which would normally tick. Only the sound depends on
        // the connection.
        Timers.Reset(2000);
        Step(1.5);
        Assert.Equal(TimerBaseDemo.ColorRedAlpha, Own.Timer.Color);
        Assert.False(Sound.IsSoundPlaying(global::Rummy.ClipsName.Timer));
    }

    [Fact]
    public void The_own_turn_is_announced_once_per_turn_number_with_a_vibration()
    {
        using var log = new LogCapture();
        // The second argument is the turn number. The repeated 7 is announced once, and the call
        // without a player announces nothing and does not use up number 8, which is still
        // announced for the own seat below.
        Timers.MoveTimer(1, 7, true);
        Timers.MoveTimer(1, 7, true);
        Timers.MoveTimer(null, 8, true);
        Assert.Equal(1, Count("SoundManager.PlayMyTurn"));
        Assert.Single(log.Messages, m => m == "vibrate");
        RummyGameManager.Vibrate = false;
        Timers.MoveTimer(1, 8, true);
        Assert.Equal(2, Count("SoundManager.PlayMyTurn"));
        Assert.Single(log.Messages, m => m == "vibrate");
        // The switch is static, so it is put back for the tests that follow.
        RummyGameManager.Vibrate = true;
    }

    [Theory]
    [InlineData(GameState.RUNNING, 1)]
    [InlineData(GameState.FINISHED, 0)]
    public void The_declaration_clock_declares_the_hand_once_unless_the_game_finished(GameState state, int declarations)
    {
        Client.TurnState = EventCodes.TurnFinish;
        Client._currentState = state;
        List<Player> players = [P(0, "u2", "Bhavesh"), P(1, "u1", "Asha")];
        // Only u2 has a result, which marks that seat as declared while the own seat still shows
        // its clock.
        players[0].result = new Result { Score = 0 };
        Timers.MoveTimer(1, 3, true);
        Timers.SetDeclare(true);
        Timers.Reset(1500);
        Timers.EnableAllPlayerTimer(players);
        Assert.True(Other.DeclaredTextContainer!.ActiveSelf);
        Assert.True(Own.TimerImageEnabled);
        // Calls made while setting up are skipped, so only those caused by the clock running out
        // are counted.
        var before = t.Calls.Count;
        Step(3);
        // Declaring clears the flag. In a finished game nothing is declared and the flag stays
        // set.
        Assert.Equal(declarations == 0, Timers.Declare);
        Assert.Equal(declarations, t.Calls.Skip(before).Count(c => c.StartsWith("CardHandler.CardDropCues", StringComparison.Ordinal) || c == "SoundManager.PlayCardDrop()"));
    }

    [Fact]
    public void Leavers_are_marked_on_their_own_seat_and_a_card_flies_from_the_seat_of_its_player()
    {
        List<Player> players = [P(0, "u2", "Bhavesh"), P(1, "u1", "Asha")];
        players[0].pState = PlayerState.AUTOEXIT;
        Timers.SetUserDeactive(players);
        Assert.True(Other.LeftGame!.ActiveSelf);
        Assert.False(Own.LeftGame!.ActiveSelf);

        // The clock runs on the own seat, yet a late push of the other player's card names that player's seat.
        Timers.MoveTimer(1, 1, true);
        // The lookup ignores letter case, since "U2" finds u2, and an unknown id gives 0. It must
        // not move the running clock, which the last assertion confirms.
        Assert.Equal(1, Timers.MyPlayerPosition("U2"));
        Assert.Equal(0, Timers.MyPlayerPosition("nobody"));
        Assert.Same(Own, Timers.MyPlayerData);
    }

    [Fact]
    public void The_wait_countdown_counts_down_asks_once_and_shows_the_no_opponent_panel_a_frame_later()
    {
        var leave = new GameObject("LeaveLobbyPanel");
        var none = new GameObject("NoOpponentFoundPanel");
        none.SetActive(false);
        var text = new GameObject("OutVal").AddComponent<Pelmora.Platform.UI.Text>();
        var countdown = new GameObject("Countdown").AddComponent<global::Rummy.Timer>(c =>
        {
            c.MovingTime = 3;
            c.OutVal = text;
            c.LeaveLobbyPanel = leave;
            c.NoOpponentFoundPanel = none;
        });
        Step(1.2);
        // Of 3 s, 1.8 are left, and the text shows the whole seconds only.
        Assert.Equal("1", text.Value);
        Assert.True(countdown.LeaveGameRequested);
        Step(1.8);
        Assert.False(countdown.LeaveGameRequested);
        // The leave request may be either still pending in the flag or already recorded as a call,
        // and both are accepted.
        Assert.True(Client.letLeaveGame || Count("UIFlowhandler.LeaveGame") == 1);
        // The panel appears one frame after the countdown ends, so this extra step is needed
        // before looking at it.
        t.Bed.Headless.Step(0.05);
        Assert.True(none.ActiveSelf);
        Assert.False(leave.ActiveSelf);
        Assert.False(countdown.GameObject.ActiveSelf);
        Assert.True(Count("UIFlowhandler.LeaveGame") <= 1, "one leave request");
    }

    /// <summary>
    /// 9 is lowered to 6 and 1 is raised to 2, while a text that is no number leads to a random
    /// pick.
    /// </summary>
    [Theory]
    [InlineData("9", 6)]
    [InlineData("1", 2)]
    [InlineData("four", 5)]
    public void The_player_count_picker_keeps_two_to_six_and_picks_at_random_for_no_number(string input, int count)
    {
        var field = new GameObject("NumberOfPlayers").AddComponent<Pelmora.Platform.UI.InputField>();
        field.Value = input;
        var picker = new GameObject("SelectPlayer").AddComponent<SelectPlayer>(p =>
        {
            p.NumberOfPlayers = field;
            // The replacement answers 5 only when asked with the bounds 2 and 7. Any other range
            // gives -1 and fails the test, so the bounds are checked as well.
            p.Pick = (low, high) => (low, high) == (2, 7) ? 5 : -1;
        });
        picker.SetNumberOfPlayer();
        Assert.Equal(count, RummyGameManager.NumberOfPlayer);
        // The count is static, so it is set back to 6 after each case.
        RummyGameManager.NumberOfPlayer = 6;
    }
}
