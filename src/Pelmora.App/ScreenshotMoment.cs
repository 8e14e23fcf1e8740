using Pelmora.Platform.Net;

namespace Pelmora.App;

/// <summary>
/// Decides which frame the --screenshot run saves: the asked-for frame, or, when a web request is still out
/// then (a slow machine can outrun a loopback reply), the first frame after every request has completed and the
/// screen has had <see cref="SettleFrames"/> frames to show the reply. A request that never answers holds the
/// shot back by <see cref="MaxExtraFrames"/> frames at most.
/// </summary>
public sealed class ScreenshotMoment(int frame, Func<int> requestsInFlight)
{
    public const int SettleFrames = 30;
    public const int MaxExtraFrames = 1200;

    private int frames;
    private int sinceBusy = int.MaxValue;

    /// <summary>The most frames the run can need.</summary>
    public int LastFrame => frame + MaxExtraFrames;

    public ScreenshotMoment(int frame) : this(frame, () => WebRequest.InFlight) { }

    /// <summary>Called once a frame after drawing; true on the frame to save.</summary>
    public bool IsNow()
    {
        frames++;
        if (requestsInFlight() > 0) sinceBusy = 0;
        else if (sinceBusy < int.MaxValue) sinceBusy++;
        if (frames < frame) return false;
        if (frames >= LastFrame) return true;
        return sinceBusy >= SettleFrames;
    }
}
