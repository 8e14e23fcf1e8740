using System.Numerics;
using Pelmora.Client.Tests.Core.Services;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Testing;

namespace Pelmora.Client.Tests.Casual.Fruit;

/// <summary>What a busy fruit scene throws and shows again and again comes back from its pool, drawn as a new one would be.</summary>
[Collection("Engine")]
public sealed class FruitBombPoolTests
{
    [Fact]
    public void Bombs_that_fell_out_of_sight_are_thrown_again_last_in_their_container_and_in_the_draw_order()
    {
        using var statics = new ClientStatics();
        SteadyFrames.DrawWithoutRecording(statics.Host);
        LoaderManager.CreateOverlay();
        FruitSliceScene.Register();
        FruitSliceShowcase.Register();
        SceneManager.LoadScene(FruitSliceShowcase.BusiestSceneName);
        statics.Host.Step();
        var spawner = FruitSpawner.Instance!;
        var seen = new HashSet<BombController>();
        var inPlay = new HashSet<BombController>();
        int reused = 0, peak = 0;

        for (var frame = 0; frame < 1200; frame++) // twenty seconds, forty waves
        {
            statics.Host.Step();
            // This frame's wave, in the order thrown.
            var thrown = spawner.Bombs.Where(b => !inPlay.Contains(b)).ToList();
            var container = spawner.container!;
            var sprites = EngineObject.FindObjectsOfType<SpriteRenderer>();
            for (var i = 0; i < thrown.Count; i++)
            {
                var b = thrown[thrown.Count - 1 - i];
                if (!seen.Add(b)) reused++;
                // Where a new copy stands: the container's last child, the last sprite drawn among equals.
                Assert.Same(container.GetChild(container.ChildCount - 1 - i), b.Transform);
                Assert.Same(b.GameObject.GetComponent<SpriteRenderer>(), sprites[sprites.Length - 1 - i]);
            }
            inPlay = spawner.Bombs.ToHashSet();
            peak = Math.Max(peak, inPlay.Count);
        }

        Assert.True(reused >= 20, $"{reused} bombs thrown again");
        // Every bomb made is kept, and no more were made than were ever in play at once.
        Assert.Equal(seen.Count, EngineObject.FindObjectsOfType<BombController>(true).Count(b => b.GameObject != spawner.bomb));
        Assert.True(seen.Count <= peak, $"{seen.Count} bombs made, at most {peak} in play");
    }

    [Fact]
    public void The_next_splashes_and_combo_pop_up_are_the_last_ones_again_in_full_colour_and_in_the_order_made()
    {
        using var bed = new FruitBed();
        bed.Quiet();
        (FruitBurst[] Splashes, Color[] Colours, ComboScript Combo) Play()
        {
            bed.Fruit(new Vector2(-2, 0));
            bed.Fruit(new Vector2(2, 0), kind: 2);
            bed.Frames(2);
            bed.Swipe(new Vector2(-5, 0), new Vector2(5, 0), steps: 10);
            // In the order drawn among equals: the first fruit's splash, then the second's.
            var splashes = EngineObject.FindObjectsOfType<FruitBurst>();
            var colours = splashes.Select(b => b.GameObject.GetComponent<SpriteRenderer>()!.Color).ToArray();
            var combo = bed.Manager.combo!;
            Assert.Same(combo.Transform, combo.Transform.Parent!.GetChild(combo.Transform.Parent.ChildCount - 1));
            bed.Seconds(0.8);
            Assert.Null(bed.Manager.combo);
            Assert.Empty(EngineObject.FindObjectsOfType<FruitBurst>());
            return (splashes, colours, combo);
        }

        var first = Play();
        bed.Swipe(new Vector2(5, 4), new Vector2(-5, 4)); // the blade back to the left, above the fruits' row
        bed.Seconds(0.8);
        var second = Play();
        Assert.Equal(2, first.Splashes.Length);
        Assert.Equal(first.Splashes.ToHashSet(), second.Splashes.ToHashSet());
        // Kept faded out, each comes back from the colour it was made with (its fade is part way, not at its end).
        Assert.Equal(first.Colours.Select(c => c with { A = 1 }), second.Colours.Select(c => c with { A = 1 }));
        Assert.All(second.Colours, c => Assert.InRange(c.A, 0.3f, 0.8f));
        Assert.Same(first.Combo, second.Combo);
        Assert.Equal([4, 4], bed.Scores);
    }
}
