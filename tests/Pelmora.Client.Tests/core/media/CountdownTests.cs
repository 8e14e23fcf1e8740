/*
 * Checks two label clocks, GameTimer and CountdownTimer, by running frames of 0.1 s and reading
 * the label and the remaining seconds. GameTimer does nothing until Initialize gives it
 * milliseconds; it takes off one second on the first frame and finishes on the step from 0 to -1.
 * CountdownTimer needs no such call: it starts from TimeInSeconds and begins again when its object
 * is switched back on.
 */
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.core.media;

[Collection("Engine")]
public sealed class GameTimerTests : SteppedEngineTest
{
    private readonly GameTimer timer;
    private readonly Text label;

    public GameTimerTests() : base(frameSeconds: 0.1)
    {
        var go = UI.Create("clock");
        label = go.AddComponent<Text>();
        timer = go.AddComponent<GameTimer>(t => t.TimerText = label);
    }

    /// <summary>Runs frames until the label changes (at most a few seconds) and returns the new text.</summary>
    private string NextStep()
    {
        // The seconds are compared along with the text because the step from 0 to -1 leaves
        // "00:00" on the label.
        var before = (label.Value, timer.TimeRemainingInSeconds);
        // Forty frames are 4 s, well beyond the one second that a running clock needs for a step.
        for (var i = 0; i < 40; i++)
        {
            Frame();
            if ((label.Value, timer.TimeRemainingInSeconds) != before) return label.Value;
        }
        throw new Xunit.Sdk.XunitException("the clock did not step");
    }

    [Fact]
    public void Counts_whole_seconds_and_finishes_one_second_after_showing_zero()
    {
        var finished = 0;
        timer.GameTimeFinishEvent += () => finished++;
        // 3000 ms is 3 s, and the first frame already shows 2.
        timer.Initialize(180000, 3000);

        Assert.Equal("00:02", NextStep());
        Assert.Equal("00:01", NextStep());
        Assert.Equal("00:00", NextStep());
        Assert.Equal(0, finished);
        // This is the step to -1: the text stays the same, and the finish event comes here rather
        // than when zero first appears.
        Assert.Equal("00:00", NextStep());
        Assert.Equal(1, finished);
        Assert.True(timer.isGameTimeFinished);

        for (var i = 0; i < 30; i++) Frame(); // run out: no more steps
        Assert.Equal(-1, timer.TimeRemainingInSeconds);
        Assert.Equal(1, finished);
    }

    [Theory]
    [InlineData(-500)]
    [InlineData(-1000)]
    [InlineData(-90000)]
    public void A_remainder_that_already_ran_out_finishes_on_the_next_frame(long remainingMs)
    {
        // The cases lie half a second, one second and 90 seconds past the end; each finishes on
        // the first frame and shows "00:00", not a negative time.
        var finished = 0;
        timer.GameTimeFinishEvent += () => finished++;
        timer.Initialize(180000, remainingMs);
        Frame();
        Assert.Equal(1, finished);
        Assert.Equal("00:00", label.Value);
    }

    [Fact]
    public void First_frame_after_initialize_shows_the_remaining_whole_seconds_less_one()
    {
        // 60500 ms holds 60 whole seconds; the half second is dropped and the first frame takes
        // one off, leaving 59.
        timer.Initialize(0, 60500);
        Frame();
        Assert.Equal("00:59", label.Value);
    }

    [Fact]
    public void Turns_red_on_the_step_that_leaves_less_than_the_red_flag_time()
    {
        timer.redFlagTime = 15;
        timer.Initialize(0, 17000);
        NextStep(); // 16
        NextStep(); // 15
        // 15 is not less than the limit of 15, so the label is still white; 14 is the first value
        // to turn it red.
        Assert.Equal(Color.White, label.Color);
        NextStep(); // 14
        Assert.Equal(Color.Red, label.Color);

        timer.ResetTimerColor();
        Assert.Equal(Color.White, label.Color);
    }

    [Fact]
    public void A_second_initialize_counts_again_but_never_finishes_again()
    {
        var finished = 0;
        timer.GameTimeFinishEvent += () => finished++;
        timer.Initialize(0, 0);
        NextStep();
        Assert.Equal(1, finished);

        // Counts 1, 0, -1 as before, but the event stays at one, so a timer that is started again
        // cannot announce its second end.
        timer.Initialize(0, 2000);
        Assert.Equal("00:01", NextStep());
        NextStep();
        NextStep();
        Assert.Equal(-1, timer.TimeRemainingInSeconds);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_clock_that_was_never_started_neither_counts_nor_finishes()
    {
        var finished = 0;
        timer.GameTimeFinishEvent += () => finished++;
        for (var i = 0; i < 30; i++) Frame();
        Assert.Equal(0, finished);
        Assert.Equal("", label.Value);
    }

    [Fact]
    public void A_late_frame_counts_one_second_and_the_missed_ones_follow_one_per_frame()
    {
        // Raised so that the 5 s frame below reaches the clock whole instead of being cut to the
        // engine's limit.
        engine.Time.MaximumDeltaTime = 10;
        timer.Initialize(0, 60000);
        Frame();                     // 59
        Frame(5);                    // several seconds late: one step only
        Assert.Equal(58, timer.TimeRemainingInSeconds);
        // Each short frame works off one missed second although only 0.01 s passes: 58 becomes 57,
        // then 56.
        Frame(0.01);
        Frame(0.01);
        Assert.Equal(56, timer.TimeRemainingInSeconds);
    }

    [Fact]
    public void A_disabled_clock_does_not_count()
    {
        timer.Initialize(0, 10000);
        Frame();
        // The first frame took 10 to 9, and the 3 s of frames that follow must leave it there.
        timer.Enabled = false;
        for (var i = 0; i < 30; i++) Frame();
        Assert.Equal(9, timer.TimeRemainingInSeconds);
    }
}

[Collection("Engine")]
public sealed class CountdownTimerTests : SteppedEngineTest
{
    private readonly GameObject go;
    private readonly Text label;

    public CountdownTimerTests() : base(frameSeconds: 0.1)
    {
        go = UI.Create("countdown");
        label = go.AddComponent<Text>();
    }

    [Fact]
    public void Counts_down_then_clears_the_label_and_raises_the_end_once()
    {
        var ended = 0;
        var seen = new List<string>();
        var timer = go.AddComponent<CountdownTimer>(t => t.TimeInSeconds = 2);
        timer.TimerEndEvent += () => ended++;
        // The timer was given no label, so it has to find the Text on its own object.
        Assert.Same(label, timer.TimerText);

        for (var i = 0; i < 40; i++)
        {
            Frame();
            // Keeps a text only when it differs from the last one, which turns 40 frames into the
            // sequence of distinct labels.
            if (seen.Count == 0 || seen[^1] != label.Value) seen.Add(label.Value);
        }
        Assert.Equal(["00:01", "00:00", ""], seen);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Zero_seconds_ends_on_the_first_frame_and_rests_until_reset()
    {
        var ended = 0;
        var timer = go.AddComponent<CountdownTimer>(t => t.TimeInSeconds = 0);
        timer.TimerEndEvent += () => ended++;
        Frame();
        Assert.Equal("", label.Value);
        Assert.Equal(1, ended);
        // Three more seconds show that a finished countdown does not raise its end again.
        for (var i = 0; i < 30; i++) Frame();
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Enabling_again_restarts_from_the_configured_seconds()
    {
        var resets = 0;
        var timer = go.AddComponent<CountdownTimer>(t => t.TimeInSeconds = 1);
        timer.OnResetEvent += () => resets++;
        for (var i = 0; i < 30; i++) Frame();
        Assert.True(timer.timeRemaining < 0);

        go.SetActive(false);
        // Changed while the object is off, so the restart has to read the new value: 90 s less the
        // first frame's second is 01:29.
        timer.TimeInSeconds = 90;
        go.SetActive(true);
        // The reset is raised by the switching on itself, before any frame runs.
        Assert.Equal(1, resets);
        Frame();
        Assert.Equal("01:29", label.Value);
    }
}
