namespace Pelmora.Platform.Timing;

/// <summary>Yielded by a routine: resume once this many seconds of scaled time have passed (time scale applies).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yielded by a routine: resume once this many seconds of real (unscaled) time have passed.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yielded by a routine: resume at the end of the frame, after drawing (FramePhase.EndOfFrame).</summary>
public sealed class WaitForEndOfFrame
{
}

/// <summary>Yielded by a routine: resume on the first frame on which the condition holds (checked once a frame).</summary>
public sealed class WaitUntil : IYieldInstruction
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public bool KeepWaiting => !condition();
}

/// <summary>Yielded by a routine: resume on the first frame on which the condition no longer holds.</summary>
public sealed class WaitWhile : IYieldInstruction
{
    private readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public bool KeepWaiting => condition();
}
