/*
 * Checks that a camera shake moves the camera, dies out and depends only on its seed. Run builds a
 * fresh headless engine for each sequence, so sequences can be compared frame by frame.
 */
using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Tests.Device;

[Collection("Engine")]
public sealed class CameraShakeTests
{
    private static List<Vector3> Run(int seed, int frames)
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        var shaker = new GameObject("Camera").AddComponent<CameraShaker>(s => s.Seed = seed);
        shaker.RestPositionOffset = new Vector3(0, 0, -10);
        Assert.Same(shaker, CameraShaker.Instance); // this engine's shaker, not one left by an earlier run
        shaker.ShakeOnce(magnitude: 4f, roughness: 10f, fadeInSeconds: 0.1f, fadeOutSeconds: 0.5f);
        var positions = new List<Vector3>();
        for (var i = 0; i < frames; i++)
        {
            host.Step(0.02);
            positions.Add(shaker.Transform.LocalPosition);
        }
        // The shake lasts 0.1 + 0.5 = 0.6 s, or 30 frames of 0.02 s; beyond 40 frames it must be
        // gone from the list.
        Assert.Empty(frames > 40 ? shaker.Shakes : []);
        return positions;
    }

    [Fact]
    public void A_one_off_shake_moves_the_camera_then_returns_it_to_rest_and_repeats_with_its_seed()
    {
        var a = Run(seed: 7, frames: 60);
        Assert.Contains(a.Take(20), p => Vector3.Distance(p, new Vector3(0, 0, -10)) > 0.05f);
        // Exact equality is intended: no leftover offset may remain at rest.
        Assert.Equal(new Vector3(0, 0, -10), a[^1]);
        Assert.Equal(a, Run(seed: 7, frames: 60));
        Assert.NotEqual(a, Run(seed: 8, frames: 60));
    }
}
