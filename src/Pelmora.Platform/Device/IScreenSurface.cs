namespace Pelmora.Platform.Device;

/// <summary>
/// The surface the engine draws on: the desktop window, or the headless host's fixed screen. Registered as
/// an engine service (<c>engine.TryGetService&lt;IScreenSurface&gt;()</c>) so screen and layout code can read
/// the size in pixels.
/// </summary>
public interface IScreenSurface
{
    int Width { get; }
    int Height { get; }

    /// <summary>Raised on the main thread after the size changed.</summary>
    event Action? SizeChanged;
}
