/*
 * Runs the badge shine and the scrolling textures in stepped time and checks what they report and
 * draw. The shine tests put a ShinyEffect on a sprite or create one directly for its curve; the
 * timed ones call StartShine, advance with Run and read SweepsDone or the triangle commands that a
 * recording renderer received. The scroll test compares two components that are both named
 * AnimateMaterial. Run lengths are chosen to fall between pauses and sweeps, so a change of speed,
 * pause or delay must be matched there.
 */
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.core.media;

[Collection("Engine")]
public sealed class ShineAndScrollTests : SteppedEngineTest
{
    private ShinyEffect Shine(Action<ShinyEffect> configure)
    {
        var go = new GameObject("badge");
        go.AddComponent<SpriteRenderer>(r => r.Color = Color.Grey);
        var shine = go.AddComponent(configure);
        // A short step lets the component start before the caller uses it.
        Run(0.02);
        return shine;
    }

    /// <summary>
    /// Smootherstep is 6t^5 - 15t^4 + 10t^3. At 0.25 that is 0.005859375 - 0.05859375 + 0.15625 =
    /// 0.103515625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.103515625f)]
    public void The_shine_curve_is_smootherstep(float t, float expected) =>
        Assert.Equal(expected, new ShinyEffect().ShineCurve(t), 5);

    [Fact]
    public void A_counted_shine_sweeps_its_number_of_times_each_after_its_pause()
    {
        var shine = Shine(s => { s.shineSpeed = 2; s.shineRepeats = 2; s.shineWaitTime = 0.3f; });
        // Delay 0.1 and pause 0.3 put the first sweep at 0.4 s, just after the first check at
        // 0.35. At speed 2 a sweep lasts 0.5 s, so the sweeps end near 0.9 and 1.7, and the checks
        // fall at 0.95 and 1.95. The last run shows that no third sweep follows.
        shine.StartShine(0.1f);
        Run(0.35);                      // delay and pause not yet over
        Assert.Equal(0, shine.SweepsDone);
        Assert.Equal(0f, shine.shinePositon);
        Run(0.6);                       // first sweep (0.5 s) done
        Assert.Equal(1, shine.SweepsDone);
        Run(1.0);
        Assert.Equal(2, shine.SweepsDone);
        Run(2.0);
        Assert.Equal(2, shine.SweepsDone);
    }

    [Fact]
    public void The_band_crosses_the_sprite_left_to_right_inside_its_rectangle_and_only_while_sweeping()
    {
        var recorder = new RecordingRenderer(540, 960);
        Pelmora.Platform.Device.ScreenDevice.Of(engine).ReportSize(540, 960);
        FrameRenderer.Of(engine).Renderer = recorder;
        new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var go = new GameObject("badge");
        go.AddComponent<SpriteRenderer>(r => r.Sprite = Sprite.FromTexture(Texture2D.Solid(100, 100, Color.White)));
        var shine = go.AddComponent<ShinyEffect>(s => { s.shineSpeed = 1; s.shineRepeats = 1; s.shineWaitTime = 0.5f; });
        Run(0.02);
        shine.StartShine(0);

        recorder.Commands.Clear();
        Run(0.4);                                   // still pausing: no band
        Assert.DoesNotContain(recorder.Commands, c => c.Kind == DrawKind.Triangles);

        var centres = new List<float>();
        Rect? clip = null;
        // These 50 steps cover 0.4 s to 1.4 s, while the band runs from about 0.5 to 1.5. Clearing
        // before each step means a band found belongs to that step.
        for (var i = 0; i < 50; i++)
        {
            recorder.Commands.Clear();
            Run(0.02);
            if (recorder.Commands.LastOrDefault(c => c.Kind == DrawKind.Triangles) is { } band)
            {
                centres.Add(band.Dest.Center.X);
                clip = band.Clip;
            }
        }
        Assert.True(centres.Count > 10);
        Assert.Equal(centres.OrderBy(x => x), centres);    // it only ever moves right
        var sprite = GlowHalo.ScreenRect(go.GetComponent<SpriteRenderer>()!, 960)!.Value;
        Assert.Equal(sprite, clip);
        Assert.True(centres[0] < sprite.Center.X && centres[^1] > sprite.Center.X);

        Run(1.5);                                   // the one sweep is over
        recorder.Commands.Clear();
        Run(0.1);
        Assert.DoesNotContain(recorder.Commands, c => c.Kind == DrawKind.Triangles);
    }

    [Fact]
    public void A_shine_without_speed_never_sweeps_and_a_looping_one_never_ends()
    {
        var still = Shine(s => s.shineSpeed = 0);
        still.StartShine(0);
        Run(1);
        Assert.Equal(0, still.SweepsDone);

        var looping = Shine(s => { s.shineSpeed = 4; s.loop = true; });
        looping.StartShine(0);
        Run(2);
        // A sweep at speed 4 takes a quarter of a second, so two seconds hold at most eight; five
        // leaves room for pauses.
        Assert.True(looping.SweepsDone >= 5);
        looping.StopShine();
        var done = looping.SweepsDone;
        Run(1);
        Assert.Equal(done, looping.SweepsDone);
    }

    [Fact]
    public void The_shared_scroll_moves_every_image_of_its_texture_and_the_own_copy_only_its_carrier()
    {
        var texture = Texture2D.Solid(4, 4, Color.Blue);
        RawImage Image(string name) => UI.Create(name).AddComponent<RawImage>(r => r.Texture = texture);

        var carrier = Image("carrier");
        var sharing = Image("sharing");
        carrier.GameObject.AddComponent<AnimateMaterial>();
        Run(1);
        Assert.Equal(0.2f, carrier.UvRect.X, 2);
        Assert.Equal(carrier.UvRect.X, sharing.UvRect.X);

        // The shared scroll has to go first: the new images use the same texture, so it would move
        // the bystander as well.
        EngineObject.Destroy(carrier.GameObject.GetComponent<AnimateMaterial>());
        var ownCarrier = Image("own");
        var bystander = Image("bystander");
        ownCarrier.GameObject.AddComponent<ServerLudo.AnimateMaterial>();
        Run(1);
        Assert.Equal(0.2f, ownCarrier.UvRect.X, 2);
        Assert.Equal(0f, bystander.UvRect.X);
    }
}
