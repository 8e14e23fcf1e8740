using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

namespace Pelmora.Client.Tests.core.media;

[Collection("Engine")]
public sealed class GlowTests : SteppedEngineTest
{
    private readonly RecordingRenderer recorder = new(540, 960);

    public GlowTests()
    {
        ScreenDevice.Of(engine).ReportSize(540, 960);
        FrameRenderer.Of(engine).Renderer = recorder;
        new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
    }

    private static GameObject Glowing()
    {
        var go = new GameObject("gem");
        go.AddComponent<SpriteRenderer>(r => r.Sprite = Sprite.FromTexture(Texture2D.Solid(100, 100, Color.White)));
        return go;
    }

    [Fact]
    public void A_pointer_glow_lights_up_at_start_fades_out_when_the_pointer_leaves_and_then_rests()
    {
        var gem = Glowing();
        var glow = gem.AddComponent<GlowObject>(g => g.GlowColor = Color.Cyan);
        new GameObject("composite").AddComponent<GlowComposite>();
        Run(2);
        Assert.Equal(Color.Cyan, glow.CurrentColor);
        Assert.Equal(GlowHalo.BlurPasses, GlowPrePass.BlurPassesLastFrame);

        glow.OnPointerExit(null!);
        Run(2);
        Assert.Equal(Color.Black, glow.CurrentColor);
        Assert.Equal(0, GlowPrePass.BlurPassesLastFrame); // a dark glow draws nothing

        glow.OnPointerEnter(null!);
        Run(0.02);
        Assert.True(glow.CurrentColor.G is > 0 and < 1);
    }

    [Fact]
    public void The_controller_draws_only_registered_objects_and_only_once_the_pointer_lit_them()
    {
        new GameObject("controller").AddComponent<GlowController>();
        var gem = Glowing();
        var glow = gem.AddComponent<GlowObjectCmd>(g => g.GlowColor = Color.Green);
        Run(0.1);
        var controller = EngineObject.FindObjectOfType<GlowController>()!;
        Assert.Single(controller._glowableObjects);
        Assert.Equal(Color.Black with { A = 0 }, glow.CurrentColor); // no glow before the pointer comes

        glow.OnPointerEnter(null!);
        recorder.Commands.Clear();
        Run(2);
        Assert.Equal(Color.Green, glow.CurrentColor);
        Assert.Contains(recorder.Commands, c => c.Kind == DrawKind.RoundedRectangle && c.Color.G > 0.9f);
    }

    [Theory]
    [InlineData(1080, 1920, 540, 960)]
    [InlineData(1081, 1921, 540, 960)]
    public void The_blurred_target_is_the_integer_half_of_the_screen(int w, int h, int hw, int hh) =>
        Assert.Equal((w, h, hw, hh), GlowHalo.TextureSizes(w, h));
}
