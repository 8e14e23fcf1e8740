namespace Pelmora.Platform.Scenes;

/// <summary>
/// Turns the desktop window's minimised state, read once a frame, into the engine's pause notification:
/// minimising pauses the application and restoring resumes it, as a phone app sent to the background and
/// brought back, so whatever recovers after a resume (a match asking for its state) runs on the desktop too.
/// </summary>
public sealed class WindowPauseWatch(Engine engine)
{
    private bool minimized;

    /// <summary>The window's state this frame; a change notifies every active component once.</summary>
    public void Observe(bool isMinimized)
    {
        if (isMinimized == minimized) return;
        minimized = isMinimized;
        engine.NotifyApplicationPause(isMinimized);
    }
}
