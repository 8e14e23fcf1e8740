using Pelmora.Client.Tests.Core.Services;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Testing;

namespace Pelmora.Client.Tests.Casual.Fruit;

/// <summary>The busiest fruit scene played on: bombs that fall out of sight come back in later waves, drawn as new ones.</summary>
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
}
