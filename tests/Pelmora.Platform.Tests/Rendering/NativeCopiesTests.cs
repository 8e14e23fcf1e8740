using System.Runtime.CompilerServices;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;

namespace Pelmora.Platform.Tests.Rendering;

/// <summary>
/// A backend's native copies last as long as their assets: the copy of a collected asset is released at the
/// next look, a live one is kept, a replaced one is released at once; and the headless renderer keeps the same
/// account of uploads as the window's.
/// </summary>
public sealed class NativeCopiesTests
{
    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>A texture with a copy, reachable afterwards only through the returned weak reference.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Copied(NativeCopies<Texture2D, int> copies, int handle)
    {
        var texture = new Texture2D(4, 4);
        copies.Set(texture, handle);
        return new WeakReference(texture);
    }

    [Fact]
    public void The_copy_of_a_collected_asset_is_released_and_a_live_ones_kept_until_the_end()
    {
        var released = new List<int>();
        var copies = new NativeCopies<Texture2D, int>(released.Add);
        var kept = new Texture2D(4, 4);
        copies.Set(kept, 1);
        var dropped = Copied(copies, 2);
        Assert.Equal(2, copies.Count);

        Collect();
        Assert.False(dropped.IsAlive);
        Assert.Equal(1, copies.ReleaseCollected());
        Assert.Equal([2], released);
        Assert.True(copies.TryGet(kept, out var handle));
        Assert.Equal(1, handle);
        // A new copy of the same asset (another size uploaded) releases the one it replaces; the same one is no change.
        copies.Set(kept, 3);
        copies.Set(kept, 3);
        Assert.Equal([2, 1], released);
        Assert.Equal(1, copies.Count);

        copies.ReleaseAll();
        Assert.Equal([2, 1, 3], released);
        Assert.Equal(0, copies.Count);
        Assert.False(copies.TryGet(kept, out _));
        GC.KeepAlive(kept);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference DrawnOnce(RecordingRenderer renderer)
    {
        var texture = new Texture2D(8, 8);
        renderer.BeginFrame(Color.Black);
        renderer.DrawTexture(texture, new Rect(0, 0, 8, 8), new Rect(0, 0, 8, 8), default, 0, Color.White);
        renderer.DrawTexture(texture, new Rect(0, 0, 8, 8), new Rect(8, 0, 8, 8), default, 0, Color.White);
        renderer.EndFrame();
        return new WeakReference(texture);
    }

    [Fact]
    public void The_headless_renderer_counts_a_drawn_texture_once_until_it_is_collected()
    {
        var renderer = new RecordingRenderer();
        var drawn = DrawnOnce(renderer);
        Assert.Equal(1, renderer.UploadedTextures);
        // The last frame's draw list still holds it; the next frame lets it go.
        renderer.BeginFrame(Color.Black);
        renderer.EndFrame();
        Collect();
        Assert.False(drawn.IsAlive);
        renderer.BeginFrame(Color.Black);
        Assert.Equal(0, renderer.UploadedTextures);
    }
}
