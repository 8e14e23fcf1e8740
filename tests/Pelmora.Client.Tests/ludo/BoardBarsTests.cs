/*
 * Starts matches on a BoardBed and checks the board through the texts of its last drawn frame and
 * the active state of its objects. Each test builds its own bed, shapes a state from Running, and
 * hands it over with Start before tapping or raising events. Static game data has to be set after
 * the bed is built, because its constructor replaces GamesAssistant.Asset.
 */
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using ServerLudo;
using static Pelmora.Client.Tests.Ludo.BoardBed;

namespace Pelmora.Client.Tests.Ludo;

/// <summary>What the board's bars and panels show and offer: a multi-round contest's round, the pawn scores, Reconnect.</summary>
[Collection("Engine")]
public sealed class BoardBarsTests
{
    /// <summary>
    /// Running copies this array into each seat's pawn stack, so sharing it between seats and tests
    /// is harmless.
    /// </summary>
    private static readonly int[] Base = [-1, -1, -1, -1];

    /// <summary>
    /// Steps one frame first, so that the draw list reflects whatever the test has just changed.
    /// </summary>
    private static List<string> Drawn(BoardBed bed)
    {
        bed.Host.Step();
        return [.. bed.Host.Renderer.Commands.Where(c => c.Kind == DrawKind.Text && !string.IsNullOrWhiteSpace(c.Text)).Select(c => c.Text!.Trim())];
    }

    /// <summary>
    /// The label depends on the distance to the last round: 2 of 5 shows its number, 4 of 5 is the
    /// semi-final and 3 of 3 the final.
    /// </summary>
    [Theory]
    [InlineData(5, 2, new[] { "Round", "2" })]
    [InlineData(5, 4, new[] { "Semi Final" })]
    [InlineData(3, 3, new[] { "Final" })]
    public void A_multi_round_contest_shows_its_round_where_the_prize_would_be(int rounds, int round, string[] shown)
    {
        using var bed = new BoardBed();
        GamesAssistant.Asset.CurrentlyJoinedTournament_v2 = new MatchTournament { NoOfRound = rounds };
        var state = Running(0, 0, (0, Base), (2, Base));
        (state.isMegaContest, state.round) = (true, round);
        bed.Start(state);

        var texts = Drawn(bed);
        // Matches whole texts, so "Round" and "2" must be drawn as separate labels.
        Assert.All(shown, t => Assert.Contains(t, texts));
        Assert.DoesNotContain("Prize", texts);
        if (shown.Length == 1) Assert.DoesNotContain("Round", texts);
    }

    [Fact]
    public void A_league_player_shows_and_hides_the_others_pawn_scores_with_its_button()
    {
        using var bed = new BoardBed();
        var state = Running(0, 0, (0, Base), (2, Base));
        state.isTournament = true;
        // The second player sits at position 2; its first pawn's 7 is the number looked for after
        // the tap.
        state.players![1].pawnScore = [7, 0, 0, 0];
        bed.Start(state);
        var theirs = bed.Pawn(2, 0).ScoreCircle!.GameObject;
        Assert.False(theirs.ActiveInHierarchy);

        var button = GameObject.Find("PawnScoreButton")!;
        Assert.Contains("Pawn scores", Drawn(bed));
        bed.Host.Tap(button);
        Assert.True(theirs.ActiveInHierarchy);
        Assert.Contains("7", Drawn(bed));
        bed.Host.Tap(button);
        Assert.False(theirs.ActiveInHierarchy);
    }

    [Fact]
    public void The_disconnection_panel_offers_Reconnect_which_reconnects_the_game_socket()
    {
        using var bed = new BoardBed();
        bed.Start(Running(0, 0, (0, Base), (2, Base)));
        bed.Socket.Disconnection.Invoke(true);
        Assert.Contains("Reconnect", Drawn(bed));

        bed.Host.Tap(GameObject.Find("ReconnectButton")!);
        bed.Host.StepSeconds(3.5);
        // The match's server address is gone in this bed, so the reconnection stops there, saying why.
        Assert.Contains(bed.LogLines, l => l.Contains("Game socket reconnect skipped", StringComparison.Ordinal));
    }
}
