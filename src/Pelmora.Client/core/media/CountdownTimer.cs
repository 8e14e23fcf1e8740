using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

/// <summary>
/// The lobby countdown label: restarts from <see cref="TimeInSeconds"/> whenever it is enabled or reset,
/// counts down once per second of the frame clock and raises <see cref="TimerEndEvent"/> when it has run out.
/// </summary>
public class CountdownTimer : Component
{
    /// <summary>The label on the same object, found when the component is created.</summary>
    public Text? TimerText;

    /// <summary>A second (rich-text) label the screen may add; written like the first.</summary>
    public Text? TimerTextMesh;

    public float nextTime;

    /// <summary>Seconds to count down from; set by the owner before enabling or resetting.</summary>
    public long TimeInSeconds;

    public event Action? TimerEndEvent;
    public event Action? OnResetEvent;

    public int interval = 1;

    /// <summary>Seconds left; negative once run out.</summary>
    public long timeRemaining = -1;

    protected override void Awake() => TimerText = GetComponent<Text>();

    protected override void OnEnable() => ResetTimer();

    public void ResetTimer()
    {
        OnResetEvent?.Invoke();
        Utility.myLog("Reset Time");
        timeRemaining = TimeInSeconds;
        nextTime = Time.time;
    }

    protected override void Update()
    {
        if (timeRemaining < 0) return;
        if (Time.time < nextTime) return;
        nextTime += interval;
        timeRemaining -= 1;

        WriteLabels(CountdownText.Format(timeRemaining));

        if (timeRemaining < 0)
        {
            WriteLabels("");
            Utility.myLog("Finshed -------------");
            TimerEndEvent?.Invoke();
        }
    }

    private void WriteLabels(string text)
    {
        if (TimerText) TimerText!.Value = text;
        if (TimerTextMesh && !ReferenceEquals(TimerTextMesh, TimerText)) TimerTextMesh!.Value = text;
    }
}
