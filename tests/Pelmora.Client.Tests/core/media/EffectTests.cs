using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.core.media;

[Collection("Engine")]
public sealed class EffectTests : SteppedEngineTest
{
    [Fact]
    public void The_spinner_turns_and_its_arc_opens_and_closes_a_step_per_frame()
    {
        var go = UI.Create("spinner");
        var image = go.AddComponent<Image>(i => { i.Type = ImageType.Filled; i.FillAmount = 0.29f; });
        var spinner = go.AddComponent<Loading>();
        Frame();                                   // 0.29 -> 0.295
        Assert.Equal(0.295f, image.FillAmount, 4);
        Assert.Equal(4f, go.Transform.LocalRotationZ, 3);
        image.FillAmount = 0.3f;
        Frame();                                   // at 0.3: turns round, no step
        Assert.False(spinner.up);
        Assert.Equal(0.3f, image.FillAmount, 4);
        Frame();
        Assert.Equal(0.29f, image.FillAmount, 4);  // closing by 0.01

        image.FillAmount = 0.015f;
        Frame();                                   // below 0.02: opens again, no step
        Assert.True(spinner.up);
        Assert.Equal(0.015f, image.FillAmount, 4);
    }

    [Theory]
    [InlineData(false, 0f)]      // the shortest way to -360 is no turn at all
    [InlineData(true, 180f)]     // beyond 360: half-way through a full turn
    public void The_rotater_turns_the_long_way_only_when_told(bool rotateBy, float halfWayAngle)
    {
        var go = new GameObject("wheel");
        go.AddComponent<Rotater>(r => { r._rotateBy = rotateBy; r._duration = 2; });
        Run(1.0);
        Assert.Equal(halfWayAngle, go.Transform.EulerAngles.Z, 0);
    }

    [Fact]
    public void The_scale_in_grows_from_nothing_each_showing_and_stops_only_its_own_tweens_when_destroyed()
    {
        var other = UI.Create("loader").AddComponent<Image>();
        other.DoFade(0, 30);

        var go = UI.Create("card");
        go.SetActive(false);
        go.Transform.LocalScale = new Vector3(2);
        go.AddComponent<RectScaler>(s => s._duration = 0.5f);
        go.SetActive(true);
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
        Run(0.6);
        Assert.Equal(new Vector3(2), go.Transform.LocalScale);

        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
        EngineObject.Destroy(go);
        Frame();
        Assert.Equal(1, Tweens.TotalActiveTweens());
        Assert.True(Tweens.IsTweening(other));
    }

    [Fact]
    public void The_staggered_scale_in_starts_each_object_a_tenth_of_a_second_after_the_last()
    {
        var items = Enumerable.Range(0, 3).Select(i => new GameObject("item" + i).Transform).ToList();
        var go = new GameObject("row");
        go.SetActive(false);
        go.AddComponent<RectSequenceScaler>(s => s._transforms = [.. items]);
        go.SetActive(true);
        Assert.Equal(Vector3.Zero, items[0].LocalScale);
        Assert.Equal(Vector3.One, items[1].LocalScale);  // not started yet
        Run(0.12);
        Assert.True(items[1].LocalScale.X < 1f);
        Assert.Equal(Vector3.One, items[2].LocalScale);
        Run(1.3);
        Assert.All(items, t => Assert.Equal(Vector3.One, t.LocalScale));
    }

    [Fact]
    public void The_vignette_flashes_down_and_back_then_hides()
    {
        var go = UI.Create("vignette");
        go.SetActive(false);
        var image = go.AddComponent<Image>();
        go.AddComponent<VignetteEffect>();
        go.SetActive(true);
        Run(0.2);
        Assert.Equal(0.2f, image.Color.A, 1);
        Run(0.22);
        Assert.Equal(1f, image.Color.A, 2);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void The_move_in_starts_at_its_start_position_at_once()
    {
        var go = UI.Create("panel");
        go.SetActive(false);
        go.AddComponent<PositionAnimator>(p => { p._initialPosition = new Vector2(-500, 0); p._finalPosition = new Vector2(0, 20); });
        go.SetActive(true);
        Assert.Equal(new Vector3(-500, 0, 0), go.Transform.LocalPosition);
        Run(1.05);
        Assert.Equal(new Vector3(0, 20, 0), go.Transform.LocalPosition);
    }

    [Fact]
    public void The_background_scrolls_its_texture_rectangle_keeping_its_size()
    {
        var raw = UI.Create("bg").AddComponent<RawImage>(r => r.UvRect = new Rect(0, 0, 2, 3));
        new GameObject("scroller").AddComponent<BackgroundScroller>(s => { s._rawImage = raw; s._x = 0.5f; s._y = -1; });
        Frame(0.1);
        Frame(0.1);
        Assert.Equal(0.1f, raw.UvRect.X, 4);
        Assert.Equal(-0.2f, raw.UvRect.Y, 4);
        Assert.Equal(new Vector2(2, 3), raw.UvRect.Size);
    }

    [Fact]
    public void The_splash_circles_pulse_out_one_after_another_and_the_logo_leaves_other_tweens_running()
    {
        var other = UI.Create("loader").AddComponent<Image>();
        other.DoFade(0, 30);
        var circles = Enumerable.Range(0, 2).Select(i => UI.Create("circle" + i).AddComponent<Image>()).ToList();
        var red = UI.Create("red").AddComponent<Image>();
        var blue = UI.Create("blue").AddComponent<Image>();
        var logo = new GameObject("logo").AddComponent<LogoAnimate>(l =>
        {
            l.RedPawn = red;
            l.BluePawn = blue;
            l.moveByRed = new Vector3(0, 10, 0);
            l.moveByBlue = new Vector3(0, -10, 0);
            l.CircleImageList = [.. circles];
            l.time = 3;
        });
        Run(1.0);
        Assert.Equal(10f, red.Transform.Position.Y, 1);
        Assert.True(circles[0].Color.A < 1f);
        Assert.Equal(1f, circles[1].Color.A);           // its turn comes 2 s (real time) later
        Run(1.5);
        Assert.True(circles[1].Color.A < 1f);

        EngineObject.Destroy(logo.GameObject);
        Frame();
        Assert.Equal(1, Tweens.TotalActiveTweens());
        Assert.True(Tweens.IsTweening(other));
    }
    [Fact]
    public void The_glow_record_hides_its_glow_when_stopped_and_restarts_on_demand()
    {
        var glow = UI.Create("glow").RectTransform();
        glow.SizeDelta = new Vector2(80, 80);
        var record = new ServerLudo.Glow(UI.Create("card").RectTransform(), glow, Vector3.Zero, "card") { Initialized = true, Growing = false };

        record.StopGlowFlow();
        Assert.Equal(Vector2.Zero, glow.SizeDelta);
        Assert.Equal((false, true, true, true), (record.Initialized, record.Growing, record.Stop, record.StopGlow));

        record.Restart();
        Assert.Equal((false, false), (record.Stop, record.StopGlow));
    }
    [Fact]
    public void The_block_breaks_into_pieces_that_fly_apart_only_when_it_meets_the_floor()
    {
        var floor = new GameObject("Floor").AddComponent<Pelmora.Platform.Physics.BoxCollider2D>();
        var wall = new GameObject("Wall").AddComponent<Pelmora.Platform.Physics.BoxCollider2D>();
        floor.Transform.Position = wall.Transform.Position = new Vector3(1000, 0, 0); // out of the pieces' way
        var block = new GameObject("block").AddComponent<Explosion>(e => { e.cubeSize = 1; e.cubesInRow = 2; });
        block.Transform.Position = new Vector3(0, 5, 0);
        Frame();

        block.OnTriggerEnter2D(wall);
        Assert.True(block.GameObject.ActiveSelf);

        block.OnTriggerEnter2D(floor);
        Assert.False(block.GameObject.ActiveSelf);
        var pieces = EngineObject.FindObjectsOfType<Pelmora.Platform.Physics.Rigidbody2D>();
        Assert.Equal(4, pieces.Length);
        Assert.Contains(pieces, p => p.Transform.Position == new Vector3(-1, 4, -1));
        Assert.All(pieces, p => Assert.NotNull(p.GetComponent<SpriteRenderer>()?.Sprite)); // the pieces are seen
        var left = pieces.Where(p => p.Transform.Position.X < -0.5f).ToList();
        Run(0.1);
        Assert.Equal(2, left.Count);
        Assert.All(left, p => Assert.True(p.Velocity.X < 0)); // pushed away from the centre, not only falling
    }
}
