using System.Numerics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Casual.Knife;

/// <summary>What the knife game draws: the knives left, counted apart from the knife that waits to be thrown.</summary>
[Collection("Engine")]
public sealed class KnifeLegibilityTests
{
    [Fact]
    public void The_knife_count_icons_stay_clear_of_the_waiting_knife()
    {
        using var bed = new KnifeBed();
        bed.Seconds(0.5);
        var icons = bed.Hud.uiKnivesList.Where(i => i.GameObject.ActiveInHierarchy).Select(i => i.RectTransform.WorldRect).ToList();
        Assert.NotEmpty(icons);
        // The waiting knife on screen (y up, as the canvas rects): its length along y, a third of it across.
        var camera = Camera.main!;
        var top = camera.WorldToScreenPoint(KnifeHitScene.KnifeAt + new Vector3(0, KnifeHitScene.KnifeHeight / 2, 0));
        var bottom = camera.WorldToScreenPoint(KnifeHitScene.KnifeAt - new Vector3(0, KnifeHitScene.KnifeHeight / 2, 0));
        var half = (top.Y - bottom.Y) / 6;
        var knife = Rect.MinMax(top.X - half, bottom.Y, top.X + half, top.Y);
        Assert.All(icons, icon => Assert.False(icon.Overlaps(knife), $"icon {icon} lies over the waiting knife {knife}"));
        // Apart from each other, and on the screen.
        for (var i = 1; i < icons.Count; i++) Assert.False(icons[i].Overlaps(icons[i - 1]), $"icons {i - 1} and {i} overlap");
        Assert.All(icons, icon => Assert.True(icon.XMin >= 0 && icon.YMin >= 0 && icon.XMax <= KnifeBed.Width && icon.YMax <= KnifeBed.Height));
    }

    [Fact]
    public void The_turning_target_and_the_knives_in_it_stay_under_the_stage_label()
    {
        using var bed = new KnifeBed();
        bed.Seconds(0.5);
        var stage = GameObject.Find("StageNumber")!.RectTransform().WorldRect; // y up
        var camera = Camera.main!;
        var highest = float.MinValue;
        for (var frame = 0; frame < 150; frame++)
        {
            bed.Seconds(0.02);
            var target = bed.Play.currentCircle!.GameObject;
            foreach (var sprite in target.GetComponentsInChildren<SpriteRenderer>())
                highest = MathF.Max(highest, camera.WorldToScreenPoint(new Vector3(0, sprite.Bounds.YMax, 0)).Y);
        }
        Assert.True(highest < stage.YMin, $"the target reaches {highest}, the stage label starts at {stage.YMin}");
    }
}
