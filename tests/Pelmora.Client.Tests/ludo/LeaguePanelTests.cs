/*
 * Checks league texts and panels by what they display after server events. The text rules are
 * called directly on LeagueCountdown; the other tests build a BoardBed, raise events on its socket
 * or call a panel method, step the host's frames and then read the widgets. Panel state moves on
 * with stepped time, so a step has to come between an event and the timed result it leads to. The
 * scene registry, PlayerPrefs and GamesAssistant.Asset are static, and the shared "Engine"
 * collection keeps these tests from running in parallel with others in it.
 */
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Ludo;

/// <summary>The league panels of the board scene: the next-round countdown, the match cards and the result panel.</summary>
[Collection("Engine")]
public sealed class LeaguePanelTests
{
    /// <summary>
    /// Leaving out the players gives an empty player list, which is enough for updates that are
    /// expected to change no card.
    /// </summary>
    private static OngoingMatchesData Match(string id, GameState state, params (string name, int score, PlayerState s)[] players) => new()
    {
        gameId = id,
        state = state,
        player = [.. players.Select(p => new OngoingPlayerData { name = p.name, score = p.score, state = p.s })],
    };

    /// <summary>
    /// Days and hours appear only when needed, while minutes and seconds stay even at zero: 25
    /// hours gives 1 day and 1 hour with all four units, 10,861 seconds starts at 03h, and a
    /// negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(25 * 3600, "01d : 01h : 00m : 00s")]
    [InlineData(3 * 3600 + 61, "03h : 01m : 01s")]
    [InlineData(59, "00m : 59s")]
    [InlineData(-5, "00m : 00s")]
    public void The_countdown_reads_the_largest_units_in_two_digits(int seconds, string text) =>
        Assert.Equal(text, LeagueCountdown.Of(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// "Abhishek" has exactly eight letters and stays whole; the thirteen of "Chandrashekar" become
    /// its first eight plus two dots.
    /// </summary>
    [Theory]
    [InlineData("Chandrashekar", "Chandras..", "C")]
    [InlineData("Asha", "Asha", "A")]
    [InlineData("Abhishek", "Abhishek", "A")]
    public void A_card_cuts_long_names_after_eight_characters(string name, string shown, string initial) =>
        Assert.Equal((shown, initial), (LeagueCountdown.CardName(name), LeagueCountdown.Initial(name)));

    [Fact]
    public void The_round_sync_shows_the_waiting_view_and_the_end_is_raised_once()
    {
        using var bed = new BoardBed();
        var panel = bed.Board.finalPanelStats!;
        var ended = 0;
        panel.RoundTimeFinished.AddListener(() => ended++);
        // The sync carries milliseconds: 90,000 is a countdown of a minute and a half.
        bed.Socket.OnTournamentSyncEvent.Invoke(90_000);
        Assert.True(panel.WaitingObject!.ActiveSelf);

        // About 88.95 seconds remain after this step, yet the text must read 89, not 88.
        bed.Host.StepSeconds(1.05);
        Assert.Equal("01m : 29s", panel.TournamentNextRoundTimer!.Value);
        Assert.Equal(0, ended);
        // This runs some three seconds past the end, so an event raised on each frame after zero
        // would push the count above one.
        bed.Host.StepSeconds(92);
        Assert.Equal(1, ended);
        Assert.Equal("00m : 00s", panel.TournamentNextRoundTimer.Value);
        // A fresh countdown re-arms the end.
        panel.SetTime(2);
        bed.Host.StepSeconds(3);
        Assert.Equal(2, ended);
    }

    [Fact]
    public void Cards_show_running_matches_on_top_and_a_finished_one_with_its_winner_ringed_in_green()
    {
        using var bed = new BoardBed();
        var panel = bed.Board.finalPanelStats!;
        // The finished match is sent first, so its place below the running one cannot come from
        // the order of arrival.
        bed.Socket.OngoingMatchesEvent.Invoke(new OngoingMatches
        {
            data =
            [
                Match("g1", GameState.FINISHED, ("Asha", 40, PlayerState.LOST), ("Binod", 95, PlayerState.WON)),
                Match("g2", GameState.RUNNING, ("Chandrashekar", 0, PlayerState.PLAYING), ("Devi", 0, PlayerState.PLAYING)),
            ],
        });
        bed.Host.Step();

        // playerList keeps the order of the message; the children of ongoingMatchParent hold the
        // order on screen, here the reverse.
        Assert.Equal(["g1", "g2"], panel.playerList.Select(c => c.gameId));
        var cards = panel.ongoingMatchParent!.Children.Select(t => t.GetComponent<OngoingMatch>()!).ToList();
        Assert.Equal(["g2", "g1"], cards.Select(c => c.gameId));
        var running = cards[0];
        Assert.True(running.Loader!.ActiveSelf);
        Assert.Equal(("Chandras..", "C"), (running.players[0].PlayerName!.Value, running.players[0].NameInitialText!.Value));
        Assert.True(running.players[0].ScoreLoader!.ActiveSelf);
        var finished = cards[1];
        // The winner is in the second row, which shows that the ring follows the result and not
        // the row.
        Assert.Equal([false, true], finished.players.Select(r => r.CircleHighlight!.ActiveSelf));
        Assert.Equal(panel._colorGreen, finished.players[1].PlayerScore!.Color);
        Assert.Equal(panel._colorRed, finished.players[0].PlayerScore!.Color);
        Assert.Equal("95", finished.players[1].PlayerScore!.Value);
    }

    [Fact]
    public void A_match_update_finishes_its_card_at_the_bottom_and_one_for_no_card_or_still_running_changes_nothing()
    {
        using var bed = new BoardBed();
        var panel = bed.Board.finalPanelStats!;
        bed.Socket.OngoingMatchesEvent.Invoke(new OngoingMatches
        {
            data = [Match("g1", GameState.RUNNING, ("Asha", 0, PlayerState.PLAYING), ("Binod", 0, PlayerState.PLAYING)), Match("g2", GameState.RUNNING, ("Chetan", 0, PlayerState.PLAYING), ("Devi", 0, PlayerState.PLAYING))],
        });
        bed.Host.Step();

        // Two updates to ignore: g2 has a card but is still running, and "nope" is finished but
        // has no card, which only leaves a log line.
        bed.Socket.OngoingMatcheUpdateEvent.Invoke(new OngoingMatcheSingle { data = Match("g2", GameState.RUNNING) });
        bed.Socket.OngoingMatcheUpdateEvent.Invoke(new OngoingMatcheSingle { data = Match("nope", GameState.FINISHED) });
        Assert.False(panel.ScrollView!.Enabled);
        Assert.All(panel.playerList, c => Assert.True(c.Loader!.ActiveSelf));
        Assert.Contains(bed.LogLines, l => l.Contains("which has no card", StringComparison.Ordinal));

        // The card g1 sits at the bottom of the list (the later running card went on top).
        bed.Socket.OngoingMatcheUpdateEvent.Invoke(new OngoingMatcheSingle { data = Match("g2", GameState.FINISHED, ("Chetan", 20, PlayerState.PLAYING), ("Devi", 70, PlayerState.PLAYING)) });
        var g2 = panel.playerList[^1];
        Assert.Equal("g2", g2.gameId);
        Assert.False(g2.Loader!.ActiveSelf);
        // The child order proves the move: g2 was the top card and is now the last.
        Assert.Same(g2.Transform, panel.ongoingMatchParent!.Children[^1]);
        // No winner: the first row is ringed.
        Assert.Equal([true, false], g2.players.Select(r => r.CircleHighlight!.ActiveSelf));
        // The scroll view, still off after the ignored updates, must be on again within 1.1
        // seconds of the card finishing.
        bed.Host.StepSeconds(1.1);
        Assert.True(panel.ScrollView.Enabled);
    }

    [Fact]
    public void The_result_panel_shows_rank_score_and_entries_and_its_button_opens_the_leaderboard()
    {
        using var bed = new BoardBed();
        SceneManager.Register(StringConstants.LudoLeague, () => new GameObject("LudoLeague"));
        GamesAssistant.Asset.CurrentlyJoinedTournament_v2 = new MatchTournament { cid = "league-7" };
        var result = bed.Board.tournamentV2Result!;
        // The arguments are rank, score, milliseconds to the next round and entries left, as the
        // texts below show.
        result.SetResultPanel(3, 120, 90_000, 2);
        bed.Host.StepSeconds(2.5);

        Assert.True(result.GameObject.ActiveSelf);
        Assert.Equal(("#3", "120", "2 entries left"), (result.CurrentRank!.Value, result.Score!.Value, result.EntriesLeft!.Value));
        // Only the tens digit is fixed: 2.5 of the 90 seconds have gone, and any reading from 01m
        // : 20s to 01m : 29s passes.
        Assert.StartsWith("01m : 2", result.ResultTime!.Value, StringComparison.Ordinal);
        Assert.Equal(844f, result.Logo!.LocalPosition.Y, 1);
        Assert.Equal("View Leaderboard", result.ViewLeaderboard!.GetComponentInChildren<Pelmora.Platform.UI.Text>()!.Value);

        // The click stores the league id in PlayerPrefs and clears it from the joined tournament,
        // so the id must be saved before it is cleared.
        result.ViewLeaderboard.OnClick.Invoke();
        Assert.Equal("league-7", PlayerPrefs.GetString(Tournament_v2Result.LeaderboardKey));
        Assert.Equal("", GamesAssistant.Asset.CurrentlyJoinedTournament_v2!.cid);
        // The scene change may take several frames, so the host is pumped until the new scene is
        // active.
        Assert.True(Pump.Until(bed.Host, () => SceneManager.GetActiveScene().Name == StringConstants.LudoLeague));
    }
}
