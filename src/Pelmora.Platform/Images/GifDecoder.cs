using Pelmora.Platform.Diagnostics;
using StbImageSharp;

namespace Pelmora.Platform.Images;

/// <summary>One frame of an animated picture: the whole logical screen as it shows then, and how long it stays.</summary>
public sealed record GifFrame(DecodedImage Image, float DelaySeconds);

/// <summary>
/// Animated GIF decoding into full-size frames with their delays. The decoder draws every frame into one
/// buffer, so each frame is copied out. A delay of 0 or 1 hundredth (which browsers also treat as
/// "as fast as possible") becomes 0.1 s.
/// </summary>
public static class GifDecoder
{
    public const float MinimumDelaySeconds = 0.1f;

    /// <summary>
    /// The frames in order; null (logged) when the bytes are not a readable GIF. Decoding stops after
    /// <paramref name="maxFrames"/> frames, or before the frames kept would hold more than <paramref name="maxPixels"/>
    /// pixels in all (every frame is a full-size copy, so a long or large animation is cut short, never decoded whole).
    /// </summary>
    public static IReadOnlyList<GifFrame>? Decode(byte[]? bytes, int maxFrames = 2000, long maxPixels = long.MaxValue)
    {
        if (bytes is null || bytes.Length == 0) return null;
        var frames = new List<GifFrame>();
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            long pixels = 0;
            foreach (var frame in ImageResult.AnimatedGifFramesFromStream(stream, StbImageSharp.ColorComponents.RedGreenBlueAlpha))
            {
                pixels += (long)frame.Width * frame.Height;
                if (frames.Count > 0 && pixels > maxPixels) break;
                frames.Add(new GifFrame(new DecodedImage(frame.Width, frame.Height, frame.Data.ToArray()), DelayOf(frame.DelayInMs)));
                if (frames.Count >= maxFrames) break;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Warning($"animated picture cannot be decoded: {e.Message}");
            return null;
        }
        if (frames.Count == 0) { EngineLog.Warning("animated picture has no frames"); return null; }
        return frames;
    }

    public static float DelayOf(int milliseconds) => milliseconds <= 10 ? MinimumDelaySeconds : milliseconds / 1000f;
}
