/*
 * Plays the fruit-slicing scene on a FruitBed, a fresh one for each test. Most tests silence the
 * bed with Quiet, place fruits or a bomb at chosen points, step frames and swipe across them. They
 * then check the objects' active state, the spawner's pools and visible count, and the list of
 * scores the bed collects. The spawner test lets a seeded spawner run and samples it frame by
 * frame.
 */
using System.Numerics;
using Pelmora.Platform.Physics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;

namespace Pelmora.Client.Tests.Casual.Fruit;

/// <summary>Fruit slicing played on the headless host: real contacts, scripted mouse drags, a seeded spawner.</summary>
[Collection("Engine")]
public sealed class FruitPlayTests
{
    [Fact]
    public void A_swipe_through_a_fruit_cuts_it_into_two_halves_and_a_lone_cut_scores_one()
    {
        using var bed = new FruitBed();
        bed.Quiet();
        var fruit = bed.Fruit(new Vector2(0, 0), kind: 1);
        bed.Frames(2);
        bed.Swipe(new Vector2(-4, 0), new Vector2(4, 0));

        Assert.False(fruit.GameObject.ActiveSelf);
        // The kind is the index into the pool list, and the whole fruit returns there at the cut
        // while its halves are still falling.
        Assert.Equal([fruit], bed.Spawner.pooledFruitList[1].fruitList);
        Assert.Equal(0, bed.Spawner.numberOfVisibleFruits);
        Assert.True(fruit.c1!.GameObject.ActiveSelf && fruit.c2!.GameObject.ActiveSelf);
        Assert.Equal(CutType.cut2, fruit.c2.cut);
        Assert.Empty(bed.Scores); // the combo window is still open
        // 0.7 s outlasts the combo window, and only its closing sends the score: one cut gives 1 x
        // 1 = 1.
        bed.Seconds(0.7);
        Assert.Equal([1], bed.Scores);

        // The halves fall away to the remover and go back to their pools.
        bed.Seconds(3);
        Assert.False(fruit.c1.GameObject.ActiveSelf);
        Assert.Equal([fruit.c1], bed.Spawner.pooledCutFruitList[1].cut1);
        Assert.Equal([fruit.c2], bed.Spawner.pooledCutFruitList[1].cut2);

        // The next cut of that kind reuses both halves.
        var again = bed.Fruit(new Vector2(1, 1), kind: 1);
        // The pool of kind 1 held this one fruit, so asking for that kind again hands back the
        // same object.
        Assert.Same(fruit, again);
        bed.Swipe(new Vector2(-3, 1), new Vector2(4, 1));
        Assert.Same(fruit.c1, again.c1);
        // Taking the pooled half for this cut empties its pool; a newly made half would have left
        // the earlier one there.
        Assert.Empty(bed.Spawner.pooledCutFruitList[1].cut1);
    }

    [Fact]
    public void Cuts_in_quick_succession_form_one_combo_scored_as_its_square()
    {
        using var bed = new FruitBed();
        bed.Quiet();
        bed.Fruit(new Vector2(-2, 0));
        bed.Fruit(new Vector2(2, 0), kind: 2);
        bed.Frames(2);
        bed.Swipe(new Vector2(-5, 0), new Vector2(5, 0), steps: 10); // 0.2 s from the first fruit to the second
        // The combo object exists only while its window is open, so its labels are read before
        // time moves on.
        Assert.NotNull(bed.Manager.combo);
        Assert.Equal("2", bed.Manager.combo!.score!.Value);
        Assert.Equal("4", bed.Manager.combo.ComboScore!.Value);
        bed.Seconds(0.8);
        // The two cuts arrive as one entry of 2 x 2 = 4, not as separate scores.
        Assert.Equal([4], bed.Scores);
        Assert.Null(bed.Manager.combo);
    }

    [Fact]
    public void A_combo_of_twelve_scores_144_while_the_pop_up_shows_8_and_64()
    {
        using var bed = new FruitBed();
        bed.Quiet();
        // No frame runs between the calls, so all twelve cuts fall into one window.
        for (var i = 0; i < 12; i++) bed.Manager.CountCut();
        // The limit of 8 applies to the labels alone (8 x 8 = 64); the score sent still uses the
        // full count, 12 x 12 = 144.
        Assert.Equal("8", bed.Manager.combo!.score!.Value);
        Assert.Equal("64", bed.Manager.combo.ComboScore!.Value);
        bed.Seconds(1);
        Assert.Equal([144], bed.Scores);
    }

    [Fact]
    public void A_bomb_costs_five_once_wipes_the_fruits_back_to_their_pools_and_shows_its_marker_for_a_second()
    {
        using var bed = new FruitBed(() => PlayerPrefs.SetInt(GameManager.VibrationKey, 0));
        bed.Quiet();
        var far = bed.Fruit(new Vector2(5, 3), kind: 3);
        var bomb = bed.Bomb(new Vector2(0, 0));
        bed.Frames(2);
        using var log = new LogCapture();
        bed.Swipe(new Vector2(-3, 0), new Vector2(3, 0));

        // The penalty is there right after the swipe, without waiting for a combo window as a cut
        // does.
        Assert.Equal([-5], bed.Scores);
        Assert.False(EngineObject.IsAlive(bomb));
        // This fruit stands at (5, 3), away from the blade's path along y = 0, so it was the
        // bomb's wipe that removed it.
        Assert.False(far.GameObject.ActiveSelf);
        Assert.Equal([far], bed.Spawner.pooledFruitList[3].fruitList);
        Assert.Equal(0, bed.Spawner.numberOfVisibleFruits);
        Assert.True(bed.Manager.BombHitMinusFiveObject!.ActiveSelf);
        Assert.DoesNotContain(log.Messages, l => l.Contains("vibrate", StringComparison.Ordinal));
        bed.Seconds(1.1);
        Assert.False(bed.Manager.BombHitMinusFiveObject.ActiveSelf);
        Assert.Equal([-5], bed.Scores);
    }

    [Fact]
    public void A_bomb_and_a_fruit_touched_in_one_step_never_score_the_wiped_fruit_nor_pool_it_twice()
    {
        using var bed = new FruitBed();
        bed.Quiet();
        // Side by side under the blade's path: both contacts begin in the same step.
        var bomb = bed.Bomb(new Vector2(0, 0.2f));
        var fruit = bed.Fruit(new Vector2(0, -0.2f));
        bed.Frames(2);
        bed.Swipe(new Vector2(-3, 0), new Vector2(3, 0));
        // Long enough for a combo window to close, so a late score for the wiped fruit would show
        // up in the list.
        bed.Seconds(0.8);

        Assert.False(EngineObject.IsAlive(bomb));
        Assert.False(fruit.GameObject.ActiveSelf);
        // A fruit returned by both the cut and the wipe would be listed twice here.
        Assert.Single(bed.Spawner.pooledFruitList[0].fruitList);
        Assert.Equal(0, bed.Spawner.numberOfVisibleFruits);
        Assert.Single(bed.Scores, s => s == -5);
        // Cut first, the fruit scores its cut; wiped first, it scores nothing.
        Assert.Equal(fruit.c1 is null ? [-5] : [-5, 1], bed.Scores);
    }

    [Fact]
    public void The_spawner_keeps_within_its_cap_ramps_four_times_throws_inwards_and_repeats_with_its_seed()
    {
        // Each call builds a new bed with the same seed, so two calls can be compared throw by
        // throw.
        List<(float x, float vx)> Throws(out FruitSpawner spawner, out int most)
        {
            using var bed = new FruitBed(seed: 3);
            spawner = bed.Spawner;
            spawner.fruitSpawnTimer = 1f;
            var seen = new List<(float, float)>();
            most = 0;
            for (var i = 0; i < 500; i++)
            {
                bed.Frames(1);
                var active = spawner.AllFruits.Where(f => f.GameObject.ActiveSelf).ToList();
                most = Math.Max(most, active.Count);
                // The cap is read afresh on each frame because the ramp raises it during the run.
                Assert.True(active.Count <= spawner.noOfFruits);
                // Just thrown: still low and rising.
                foreach (var f in active)
                    if (f.Transform.Position.Y < FruitSliceScene.SpawnerY + 0.3f && f.GetComponent<Rigidbody2D>()!.Velocity is { Y: > 0 } v)
                        seen.Add((f.Transform.Position.X, v.X));
            }
            return seen;
        }

        var first = Throws(out var spawner, out var most);
        Assert.Equal(FruitSpawner.RampSteps, spawner.counter);
        Assert.Equal(3 + FruitSpawner.RampSteps * FruitSpawner.RampFruitStep, spawner.noOfFruits);
        Assert.Equal(0.6f - FruitSpawner.RampSteps * FruitSpawner.RampGapStep, spawner.fruitSpawnWaitingTimer, 4);
        // Enough samples must exist, or the direction check below would pass on an empty list.
        Assert.True(first.Count > 10);
        // The cap starts at 3, so more than 3 active fruits proves that the raised cap is really
        // used.
        Assert.True(most > 3);
        // A fruit right of the centre must move left and one on the left must move right; 0.01
        // leaves room for nearly vertical throws.
        Assert.All(first, t => Assert.True(t.x > 0 ? t.vx <= 0.01f : t.vx >= -0.01f, $"x {t.x} vx {t.vx}"));
        Assert.Equal(first, Throws(out _, out _));
    }
}
