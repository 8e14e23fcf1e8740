using System.Numerics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Startup;

namespace Pelmora.Testing;

/// <summary>
/// What steady frames allocate on the main thread: the host draws through a renderer that keeps nothing (the
/// headless draw list allocates by design), warms up, then counts the bytes of the frames that follow.
/// </summary>
public static class SteadyFrames
{
    /// <summary>Makes the host draw through a renderer that only counts its calls.</summary>
    public static CountingRenderer DrawWithoutRecording(HeadlessHost host)
    {
        var renderer = new CountingRenderer(host.Width, host.Height);
        FrameRenderer.Of(host.Engine).Renderer = renderer;
        return renderer;
    }

    /// <summary>Bytes allocated by <paramref name="frames"/> frames after <paramref name="warmUp"/> frames, each made by <paramref name="frame"/>.</summary>
    public static long BytesAllocated(Action frame, int frames = 200, int warmUp = 30)
    {
        for (var i = 0; i < warmUp; i++) frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
