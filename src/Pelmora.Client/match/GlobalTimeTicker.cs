using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

/// <summary>A tick source: raises <see cref="OnTick"/> once per <see cref="tickTimerMax"/> seconds of frame time while enabled; a long frame raises several ticks in a row.</summary>
public class GlobalTimeTicker : Component
{
    /// <summary>Ticks raised so far.</summary>
    public int Tick;

    /// <summary>Seconds accumulated towards the next tick.</summary>
    public float tickTimer;

    /// <summary>Length of a tick in seconds.</summary>
    public float tickTimerMax = 1f;

    public event EventHandler<OnTickEventArgs>? OnTick;

    protected override void Update()
    {
        tickTimer += Time.deltaTime;
        while (tickTimer >= tickTimerMax && tickTimerMax > 0)
        {
            tickTimer -= tickTimerMax;
            Tick++;
            OnTick?.Invoke(this, new OnTickEventArgs { Tick = Tick });
        }
    }
}
