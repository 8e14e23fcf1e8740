using Pelmora.App;

namespace Pelmora.Client.Tests;

/// <summary>The window's screenshot frame: the asked-for one, later while a web reply is still out.</summary>
public sealed class ScreenshotMomentTests
{
    /// <summary>Steps frames with the requests in flight the list gives per frame (its last value after it ends)
    /// and returns the frame that is saved.</summary>
    private static int SavedFrame(int asked, params int[] inFlightPerFrame)
    {
        var frame = 0;
        var moment = new ScreenshotMoment(asked, () => inFlightPerFrame[Math.Min(frame - 1, inFlightPerFrame.Length - 1)]);
        while (true)
        {
            frame++;
            if (moment.IsNow()) return frame;
        }
    }

    [Fact]
    public void Quiet_frames_save_the_asked_frame_and_a_late_reply_holds_the_shot_until_the_screen_has_shown_it()
    {
        Assert.Equal(20, SavedFrame(20, 0));
        // A reply that arrived well before the asked frame changes nothing.
        Assert.Equal(150, SavedFrame(150, [.. Enumerable.Repeat(1, 10), 0]));
        // Still out at frame 150, in by frame 200: saved on the last of the screen's settling frames from there.
        Assert.Equal(199 + ScreenshotMoment.SettleFrames, SavedFrame(150, [.. Enumerable.Repeat(1, 199), 0]));
        // A request that never answers holds it back only so long.
        Assert.Equal(150 + ScreenshotMoment.MaxExtraFrames, SavedFrame(150, 1));
    }
}
