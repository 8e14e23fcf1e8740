/*
 * Draws the Rummy table on a headless window and judges what reaches the renderer, not what the
 * components hold. Each test shows the table, fills the seats, the header or the hand, steps the
 * clock so that the frame is drawn, then reads back the text runs or runs the draw-list check. The
 * window size and the text engine are set before the table is shown, so the layout is made with
 * them.
 */
using Pelmora.Client.Tests.Legibility;
using Pelmora.Platform.Rendering;
using Rummy;
using Rummy.Matchmaking;

namespace Pelmora.Client.Tests.Rummy;

/// <summary>What the Rummy table draws in its landscape window: one header line, at the top; labels, seats and clocks that read.</summary>
[Collection("Engine")]
public sealed class RummyTableLegibilityTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees another's table.
    /// </summary>
    private readonly RummyTableBed t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void The_table_header_is_drawn_once_at_the_top_edge()
    {
        t.ShowTable();
        t.Parts.Seats.UpdateValueFromServer("T9", new RummyMetaData { gameMode = 1, betValue = 10f, playedRound = 0, round = 5 });
        t.Bed.Headless.StepSeconds(0.2, 0.05);
        var header = t.Parts.Seats.headerText!.Value;
        // Matching on the table id instead of the whole header also catches a second copy whose
        // wording differs.
        var drawn = DrawnRuns.Of(t.Bed.Headless.Renderer).Where(r => r.Text.Contains("Game id: T9", StringComparison.Ordinal)).ToList();
        Assert.Single(drawn);
        Assert.Equal(header, drawn[0].Text);
        Assert.True(drawn[0].Box.Y < t.Bed.Headless.Height / 4f, $"{drawn[0]} is not at the top");
    }

    [Fact]
    public void Group_labels_seat_names_and_score_boxes_read_at_12_px_on_a_960_by_540_window()
    {
        t.Bed.Headless.SetScreenSize(960, 540);
        t.ShowTable();
        t.Parts.Seats.EnableAndSetPlayerDirect([new Player { index = 0, id = "seat0", userId = "u1", name = "Asha", EarnCoin = 120 }, new Player { index = 1, id = "seat1", userId = "u2", name = "Bo", EarnCoin = 80 }], true);
        // The points in the labels follow from these cards: 5 + 5 + 5 gives SET (15), and the
        // starred seven adds nothing, so the last group reads INVALID (2).
        t.Deal(["10h", "Jh", "Qh"], ["5c", "5d", "5s"], ["2s", "7h*"]);
        t.Hand.EnableAllCardImage();
        t.Bed.Headless.StepSeconds(1, 0.05);
        var runs = DrawnRuns.Of(t.Bed.Headless.Renderer);
        var wanted = new[] { "PURE SEQUENCE", "SET (15)", "INVALID (2)", "POINTS", "Asha", "Bo", "120", "80" };
        foreach (var text in wanted)
        {
            // The match is on the whole text, and a missing text fails by name before its size is
            // read.
            var run = runs.FirstOrDefault(r => r.Text == text);
            Assert.True(run is not null, $"'{text}' is not drawn");
            Assert.True(run.Size >= 12, $"{run} is under 12 px");
        }
    }

    [Fact]
    public void Label_bars_of_every_colour_their_arrows_and_the_seats_with_their_marks_pass_the_check_in_both_halves_of_a_turn()
    {
        using var text = new ShapedTextEngine();
        var host = t.Bed.Headless;
        host.Engine.SetService<ITextEngine>(text);
        host.SetScreenSize(960, 540);
        t.ShowTable();
        t.Parts.Seats.EnableAndSetPlayerDirect([new Player { index = 0, id = "seat0", userId = "u1", name = "Asha", EarnCoin = 120 }, new Player { index = 1, id = "seat1", userId = "u2", name = "Bo", EarnCoin = 80 }], true);
        // Green (a pure sequence), dark yellow (a set while one sequence is held), red (no meld), and four bars side by side.
        t.Deal(["10h", "Jh", "Qh"], ["5c", "5d", "5s"], ["2s", "7h*"], ["9d", "Kc"]);
        t.Hand.EnableAllCardImage();
        // With one sequence in the hand the set keeps its points and is dark yellow; the last two
        // groups are no melds.
        Assert.Equal([HandLayout.ColorGreen, HandLayout.ColorDarkYellow, HandLayout.ColorRed, HandLayout.ColorRed],
            t.Hand.AllCardsPool.Take(4).Select(g => g.IndicatorImage!.Color));
        // The own seat has declared, the other has left the table.
        t.Parts.Seats.m_FirstPlayer.PlayerData!.DeclaredTextContainer!.SetActive(true);
        t.Parts.Seats.ListItems[0].PlayerData!.LeftGame!.SetActive(true);
        var timers = t.Parts.Client._timerBaseDemo!;
        timers.MoveTimer(1, 1, false);
        timers.Reset(10000);
        // The steps add up: the first look is 1 second after the reset, the second 1 + 5 = 6
        // seconds after it, when the clock is in its red half.
        foreach (var (seconds, half) in new[] { (1.0, "green"), (5.0, "red") })
        {
            host.StepSeconds(seconds, 0.05);
            // Only findings under the label bars and the seats count here; those from elsewhere in
            // the scene are dropped.
            var findings = new DrawListCheck(host, text).Run()
                .Where(f => f.Path.Contains("/LabelBars/", StringComparison.Ordinal) || f.Path.Contains("/SeatRow/", StringComparison.Ordinal) || f.Path.Contains("/MyPlayer/", StringComparison.Ordinal))
                .ToList();
            Assert.True(findings.Count == 0, $"in the turn's {half} half:\n" + string.Join("\n", findings));
        }
    }
}
