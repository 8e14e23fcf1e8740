using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

/// <summary>
/// The match clock: counts whole seconds down once per second of the frame clock, shows "mm:ss",
/// turns red below <see cref="redFlagTime"/> and raises <see cref="GameTimeFinishEvent"/> once when the time has run out.
/// </summary>
public class GameTimer : Component
{
    public Text? TimerText;
    public double TotalTime;
    public double redFlagTime;

    /// <summary>Whole seconds left; below zero until <see cref="Initialize"/> starts the clock, so a clock never started never finishes.</summary>
    public double TimeRemainingInSeconds = -1;

    public string StartTime = "";
    public DateTime StartDateTime;

    /// <summary>Raised once when the time has run out.</summary>
    public event Action? GameTimeFinishEvent;

    /// <summary>Set when the finish event fires and never cleared: one timer object finishes at most once.</summary>
    public bool isGameTimeFinished;

    public int interval = 1;
    public float nextTime;

    /// <summary>Starts the clock from the server's remainder. A remainder that already ran out (a resync after the
    /// end) counts as zero, so the finish event still comes, on the next step.</summary>
    public void Initialize(long totalTimeInMilliseconds, long timeRemainingInMilliseconds)
    {
        TimeRemainingInSeconds = Math.Max(0, timeRemainingInMilliseconds / 1000);
        nextTime = Time.time;
    }

    public void Reset(float time, string StartTime)
    {
        TotalTime = time;
        this.StartTime = StartTime;
    }

    public void ResetTimerColor()
    {
        if (TimerText) TimerText!.Color = Color.White;
    }

    // At most one step a frame: a late frame counts one second and the rest follow one per frame.
    protected override void Update()
    {
        if (TimeRemainingInSeconds < 0) return;
        if (Time.time < nextTime) return;
        nextTime += interval;
        TimeRemainingInSeconds -= 1;

        if (TimerText) TimerText!.Value = CountdownText.Format(TimeRemainingInSeconds);

        if (TimeRemainingInSeconds < 0 && !isGameTimeFinished)
        {
            Utility.myLog("Finshed -------------");
            isGameTimeFinished = true;
            GameTimeFinishEvent?.Invoke();
        }

        if (TimerText && TimerText!.Color != Color.Red && redFlagTime > TimeRemainingInSeconds)
            TimerText.Color = Color.Red;
    }
}
