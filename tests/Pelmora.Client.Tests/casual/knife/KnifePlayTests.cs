/*
 * Plays the target variant through GamePlayManager, with throws judged by physics contacts while
 * bed.Seconds steps the clock. A thrown knife either lands, becoming a child of the target and
 * scoring 1, or strikes a landed knife and costs 2. A target that has received its knives gives 5
 * and is replaced after a pause. Tests that need a knife to strike another call HoldTarget first;
 * the others rely on the target turning between throws.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.Scenes;

namespace Pelmora.Client.Tests.Casual.Knife;

/// <summary>Knife-hit play on real contacts: taps throw, knives land, strike knives, take apples and clear targets.</summary>
[Collection("Engine")]
public sealed class KnifePlayTests
{
    [Fact]
    public void A_landing_gives_one_plus_one_greys_the_first_icon_and_a_target_cleared_gives_five_with_the_same_stage_then_the_next()
    {
        using var bed = new KnifeBed();
        bed.Seconds(0.5);
        Assert.Equal(5, bed.Play.currentCircle!.totalKnife);
        Assert.Equal(5, bed.Hud.VisibleIcons);

        bed.Throw();
        bed.Throw(); // the knife is still flying: nothing more
        bed.Seconds(0.6);
        Assert.Equal([(1, 0)], bed.Events);
        Assert.Equal(UI_Manager.Grey, bed.Hud.uiKnivesList[0].Color);
        Assert.Equal(Color.White, bed.Hud.uiKnivesList[1].Color);
        // Single also shows that the second tap put no further knife into the target.
        var landed = bed.Play.currentCircle.hitedKnife.Single();
        Assert.Same(bed.Play.currentCircle.Transform, landed.Transform.Parent);
        // Kinematic, so physics no longer moves the landed knife and it follows its parent.
        Assert.True(landed.rb!.IsKinematic);
        // The next knife must be another object, or throwing it would pull the landed one out.
        Assert.NotSame(landed, bed.Play.currentKnife);

        // The target turns between throws, so each knife finds free wood.
        for (var i = 0; i < 4; i++)
        {
            bed.Throw();
            bed.Seconds(0.6);
        }
        // The fifth landing fills the target, so its +1 and the +5 both carry stage 0; the stage
        // moves on during the pause that follows.
        Assert.Equal([(1, 0), (1, 0), (1, 0), (1, 0), (1, 0), (5, 0)], bed.Events);
        Assert.False(GamePlayManager.canThrowKnife);
        bed.Seconds(2);
        Assert.Equal(1, GameManagerKnife.Stage);
        Assert.Equal("Stage : 2", bed.Hud.stageNumber!.Value);
        Assert.All(bed.Hud.uiKnivesList, i => Assert.Equal(Color.White, i.Color));
        Assert.True(GamePlayManager.canThrowKnife);
        Assert.NotNull(bed.Play.currentKnife);
    }

    [Fact]
    public void A_knife_striking_a_landed_knife_costs_two_changes_no_icon_pauses_throwing_for_a_second_and_is_replaced()
    {
        using var bed = new KnifeBed();
        bed.Seconds(0.5);
        // With the target held, the second knife arrives exactly where the first one landed.
        bed.HoldTarget();
        bed.Throw();
        bed.Seconds(0.6);
        bed.Throw();
        bed.Seconds(0.3);
        Assert.Equal([(1, 0), (-2, 0)], bed.Events);
        // Icons count landings, so a wrong hit leaves the second one white.
        Assert.Equal(Color.White, bed.Hud.uiKnivesList[1].Color);
        Assert.False(GamePlayManager.canThrowKnife);
        Assert.True(bed.Hud.freezeTimer!.ActiveSelf);
        // Kept in a variable now, because the struck knife is removed later and could not be
        // searched for then.
        var bounced = EngineObject.FindObjectsOfType<global::Knife>().Single(k => k.knifeHitKnife);
        // The replacement is already waiting during the pause, though it cannot be thrown yet.
        Assert.NotNull(bed.Play.currentKnife);
        Assert.False(bed.Play.currentKnife!.isFire);
        // That makes 1.1 seconds since the throw, just past the one-second pause.
        bed.Seconds(0.8);
        Assert.True(GamePlayManager.canThrowKnife);
        Assert.False(bed.Hud.freezeTimer.ActiveSelf);
        bed.Seconds(1.2);
        Assert.False(EngineObject.IsAlive(bounced));
    }

    [Fact]
    public void A_knife_touching_a_landed_knife_and_the_target_in_one_step_is_a_wrong_hit()
    {
        using var bed = new KnifeBed();
        bed.Seconds(0.5);
        bed.HoldTarget();
        bed.Throw();
        bed.Seconds(0.6);
        var landed = bed.Play.currentCircle!.hitedKnife.Single();
        bed.Seconds(0.2);
        // Laid over the landed knife, whose blade is in the wood: both contacts begin in the same step.
        var knife = bed.Play.currentKnife!;
        // A shift of 0.05 keeps the knives overlapping, so the thrown one touches the landed knife
        // and the wood together.
        knife.Transform.Position = landed.Transform.Position + new Vector3(0.05f, 0, 0);
        // Thrown directly, because a flight from the waiting place could reach one of the two
        // before the other.
        knife.ThrowKnife();
        bed.Seconds(0.1);
        // The knife contact must win whichever contact is handled first: no second +1, and the
        // thrown knife is not attached to the target.
        Assert.Equal([(1, 0), (-2, 0)], bed.Events);
        Assert.True(knife.knifeHitKnife);
        Assert.Single(bed.Play.currentCircle.hitedKnife);
        Assert.NotSame(bed.Play.currentCircle.Transform, knife.Transform.Parent);
    }

    [Fact]
    public void A_target_breaking_stops_its_own_tweens_and_no_other()
    {
        using var bed = new KnifeBed();
        var clock = new GameObject("OtherTween");
        // An unrelated tween with a duration of 30, far longer than the roughly 3.5 seconds
        // stepped here, so it can end early only if something stops it.
        clock.Transform.DoScale(new Vector3(2), 30);
        bed.Seconds(0.5);
        var target = bed.Play.currentCircle!;
        for (var i = 0; i < 5; i++)
        {
            bed.Throw();
            bed.Seconds(0.6);
        }
        // Makes sure that five knives landed; otherwise the target would not have broken and the
        // checks below would say little.
        Assert.Equal(5, bed.Events.Count(e => e.score == 1));
        Assert.True(Tweens.IsTweening(clock.Transform));
        // The target may already be destroyed, so its tweens are looked up only while it is alive.
        Assert.True(!EngineObject.IsAlive(target) || !Tweens.IsTweening(target.Transform));
    }
}
