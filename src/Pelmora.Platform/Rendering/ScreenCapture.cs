using Pelmora.Platform.Device;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Rendering;

/// <summary>
/// Reads the drawn screen. <see cref="CaptureScreenshotAsTexture"/> is meant for the end of a frame
/// (after drawing, e.g. after waiting for the end of the frame); <see cref="CaptureScreenshot"/> writes the
/// next drawn frame to a PNG file. Headless, the picture is a blank screen-sized texture.
/// </summary>
public static class ScreenCapture
{
    public static Texture2D CaptureScreenshotAsTexture() => Capture(Engine.Current);

    /// <summary>Writes the next frame to <paramref name="path"/> once it has been drawn.</summary>
    public static void CaptureScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var engine = Engine.Current;
        var frame = FrameRenderer.Of(engine);
        void Once(IRenderer _)
        {
            frame.FrameDrawn -= Once;
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.WriteAllBytes(path, Capture(engine).EncodeToPng());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"The screenshot could not be written to {path}: {e.Message}");
            }
        }
        frame.FrameDrawn += Once;
    }

    private static Texture2D Capture(Engine engine)
    {
        var frame = FrameRenderer.Of(engine);
        var shot = frame.Renderer?.CaptureScreen();
        if (shot is not null) return shot;
        var screen = ScreenDevice.Of(engine);
        return Texture2D.Solid(Math.Max(1, screen.Width), Math.Max(1, screen.Height), frame.ClearColor);
    }
}
