/*
 * Drives a BoardManager through a KnifeBed, stepping time with bed.Seconds so that a delayed
 * effect can be checked both before and after it falls due. Hits are provoked either by a tap
 * through bed.Throw, which has to wait for the indicator's animation, or by calling
 * CheckForNearestKnife directly. Outcomes are read from bed.Events as pairs of score and stage,
 * and from the HUD, the pools and the log. Tests that measure distances first step 0.6 seconds
 * past the opening and then call Still. The stage, the apple count and PoolsManager.instance are
 * static, so their values can outlive one test; the Engine collection keeps its tests from running
 * in parallel.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

namespace Pelmora.Client.Tests.Casual.Knife;

/// <summary>
/// The board variant headless on a stepped clock: throws decided by distance at the indicator's contact, the
/// pooled knives, the board change with its +5, the turning schedule and the vibration switch.
/// </summary>
[Collection("Engine")]
public sealed class KnifeBoardTests
{
    /// <summary>
    /// Builds the bed on the board variant, where bed.Boards is the manager under test. The caller
    /// owns the bed and must dispose it.
    /// </summary>
    private static KnifeBed Boards() => new(variant: KnifeHitScene.BoardVariant);

    /// <summary>The board held still and emptied of its own knives and apples, so a test places what it measures.</summary>
    private static BoardManager Still(KnifeBed bed)
    {
        var m = bed.Boards;
        // Without this the board would carry placed knives and apples away from the contact while
        // the test steps the clock.
        m.spawned!.GetComponent<BoardRotator>()!.Enabled = false;
        // Deactivate before clearing: the two lists are how these objects are reached, so the
        // loops would find nothing once they are empty.
        foreach (var k in m.boardKinfeAndAllPiercedKnives) k.GameObject.SetActive(false);
        foreach (var a in m.boardApples) a.GameObject.SetActive(false);
        m.boardKinfeAndAllPiercedKnives.Clear();
        m.boardApples.Clear();
        return m;
    }

    /// <summary>
    /// The fixed point that hit distances are measured from. Tests place knives and apples at an
    /// offset from it, so an offset of (0.31, 0, 0) means a distance of 0.31.
    /// </summary>
    private static Vector3 Contact(BoardManager m) => m.knifePositionComparer!.Position;

    /// <summary>
    /// Gives the expected events a concrete list type, which a bare collection expression lacks
    /// when it stands in both arms of a conditional. Called with no arguments it means that no
    /// event is expected.
    /// </summary>
    private static List<(int score, int board)> Events(params (int, int)[] e) => [.. e];

    /// <summary>
    /// Matches the whole log line, so a vibration of another length is not counted.
    /// </summary>
    private static int Vibrations(LogCapture log, long ms) => log.Messages.Count(l => l == $"vibrate {ms} ms");

    [Fact]
    public void The_first_board_opens_like_the_end_of_a_change_with_fifty_knives_made_once_and_taps_wait_for_it()
    {
        GameManagerKnife.Stage = 7; // left by an earlier match
        // Opening the scene must put the static stage back to 0; the 7 set above would otherwise
        // still be there below.
        using var bed = Boards();
        var m = bed.Boards;
        // This variant runs without a GamePlayManager, so throwing is governed by the manager's
        // own canThrowKnife.
        Assert.Null(EngineObject.FindObjectOfType<GamePlayManager>());
        Assert.Equal(0, GameManagerKnife.Stage);
        Assert.Equal(50, m.pooledKnivesList.Count);
        Assert.All(m.pooledKnivesList, k =>
        {
            Assert.False(k.GameObject.ActiveSelf);
            Assert.Same(m.Transform, k.Transform.Parent);
            Assert.Equal(BoardManager.PoolPosition, k.Transform.LocalPosition);
        });
        Assert.True(m.indicatorKnife!.GameObject.ActiveSelf);
        Assert.Equal(IndicatorKnife.appearAnimName, m.indicatorKnife.clips!.Playing);
        Assert.Equal(m.spawned!.BoardData.knifeCount, bed.Hud.VisibleIcons);
        Assert.NotEmpty(m.boardKinfeAndAllPiercedKnives);
        Assert.NotEmpty(m.boardApples);

        // A tap during the opening is dropped, not kept for later: no event follows and throwing
        // is still closed at 0.3 seconds. It is open by 0.6.
        bed.Throw();
        bed.Seconds(0.3);
        Assert.Empty(bed.Events);
        Assert.False(m.canThrowKnife);
        bed.Seconds(0.3);
        Assert.True(m.canThrowKnife);
        // Counted before and after three throws. Equal counts show that throwing takes knives from
        // the pool and creates none.
        var knives = EngineObject.FindObjectsOfType<global::Knife>(true).Length;
        for (var i = 0; i < 3; i++)
        {
            bed.Throw();
            bed.Seconds(0.7);
        }
        Assert.Equal(knives, EngineObject.FindObjectsOfType<global::Knife>(true).Length);
    }

    [Fact]
    public void A_tap_plays_the_hit_once_its_contact_places_a_knife_that_turns_with_the_board_and_the_knife_comes_back()
    {
        using var bed = Boards();
        bed.Seconds(0.6);
        var m = Still(bed);
        var indicator = m.indicatorKnife!;
        bed.Throw();
        Assert.Equal(IndicatorKnife.hitBoardAnimName, indicator.clips!.Playing);
        // Short enough that the hit animation is still playing when the second tap arrives.
        bed.Seconds(0.04);
        bed.Throw(); // mid-hit: not restarted, no second throw
        bed.Seconds(0.1);
        // A single event for two taps. The first tap scores when the animation reaches its
        // contact, not when the tap is made.
        Assert.Equal([(1, 0)], bed.Events);
        Assert.False(indicator.GameObject.ActiveSelf);
        // Knives are taken from the front of the pool, so the first throw uses index 0 and moves
        // knifeCounter from 0 to 1.
        var placed = m.pooledKnivesList[0];
        Assert.True(placed.GameObject.ActiveSelf);
        // Being a child of the sprite parent is what makes the knife turn, and shake, with the
        // board.
        Assert.Same(m.spawned!.spriteParent, placed.Transform.Parent);
        Assert.Equal(1, m.knifeCountInStage);
        Assert.Equal(1, m.knifeCounter);
        Assert.Equal(UI_Manager.Grey, bed.Hud.uiKnivesList[0].Color);
        Assert.True(m.spawned.hitEffectSprite!.Enabled);
        Assert.True(PoolsManager.instance!.KnifeHitEffects!.objectsArray[0].ActiveSelf);

        // By now the flash on the board is over and the indicator is back, playing its appear
        // animation for the next throw.
        bed.Seconds(0.5);
        Assert.False(m.spawned.hitEffectSprite.Enabled);
        Assert.True(indicator.GameObject.ActiveSelf);
        Assert.Equal(IndicatorKnife.appearAnimName, indicator.clips.Playing);

        // Turning again, the board takes the knife round with it from where it went in (once the hit's shake is over).
        m.spawned.GetComponent<BoardRotator>()!.Enabled = true;
        // Long enough for the shake to end as well; an offset left from it would spoil the radius
        // measured below.
        bed.Seconds(3);
        Assert.True(Vector3.Distance(placed.Transform.Position, Contact(m)) > 0.5f, "the placed knife turned away");
        // The knife may be at any angle, so its distance from the origin is checked instead of its
        // position: 2.1, to two decimals, as it goes round.
        Assert.Equal(2.1f, new Vector2(placed.Transform.Position.X, placed.Transform.Position.Y).Length(), 2);
    }

    /// <summary>
    /// The limit is strict: 0.31 is a wrong hit worth -2, while exactly 0.32 is a normal landing
    /// worth 1.
    /// </summary>
    [Theory]
    [InlineData(0.31f, true)]
    [InlineData(0.32f, false)]
    public void A_knife_closer_than_0_32_to_the_contact_is_a_wrong_hit_that_places_nothing(float distance, bool wrong)
    {
        using var bed = Boards();
        bed.Seconds(0.6);
        var m = Still(bed);
        using var log = new LogCapture();
        // Taken from the back of the pool because placing starts at index 0, so the knife already
        // in the board and the one being placed are different objects.
        var inBoard = m.pooledKnivesList[^1];
        inBoard.GameObject.SetActive(true);
        inBoard.Transform.Position = Contact(m) + new Vector3(distance, 0, 0);
        // Position alone is not enough: Still emptied this list, so the knife has to be entered in
        // it to count as being in the board.
        m.boardKinfeAndAllPiercedKnives.Add(inBoard);

        m.CheckForNearestKnife();
        bed.Seconds(0.1);
        Assert.Equal(wrong ? Events((-2, 0)) : Events((1, 0)), bed.Events);
        // A wrong hit leaves the count and the icon as they were, so the player still owes the
        // same number of knives.
        Assert.Equal(wrong ? 0 : 1, m.knifeCountInStage);
        Assert.Equal(wrong ? 1 : 0, Vibrations(log, BoardManager.WrongHitVibrationMs));
        Assert.Equal(wrong, bed.Hud.freezeTimer!.ActiveSelf);
        Assert.Equal(wrong, PoolsManager.instance!.KnifeWrongHitFallEffects!.objectsArray[0].ActiveSelf);
        Assert.Equal(wrong ? Color.White : UI_Manager.Grey, bed.Hud.uiKnivesList[0].Color);
        // The freeze leaves this variant's throws allowed.
        Assert.True(m.canThrowKnife);
    }

    /// <summary>
    /// Strict again: 0.99 takes the apple, 1.0 misses it. A hit replaces the landing's +1 with a +2
    /// that comes later, so the two cases differ in both score and time.
    /// </summary>
    [Theory]
    [InlineData(0.99f, true)]
    [InlineData(1.0f, false)]
    public void An_apple_closer_than_1_is_hit_by_the_placed_knife_for_two_after_half_a_second_and_no_one(float distance, bool hit)
    {
        using var bed = Boards();
        bed.Seconds(0.6);
        var m = Still(bed);
        using var log = new LogCapture();
        // The apple total is static and may hold apples from earlier play, so the test compares
        // the difference.
        var apples = GameManagerKnife.Apple;
        var apple = m.spawned!.GetComponentsInChildren<global::Apple>(true)[0];
        // Still switched the board's apples off and emptied their list, so this one is switched
        // on, moved and listed again.
        apple.GameObject.SetActive(true);
        apple.Transform.Position = Contact(m) + new Vector3(distance, 0, 0);
        m.boardApples.Add(apple);

        m.CheckForNearestKnife();
        // The knife goes in and greys an icon whether or not it takes an apple; the difference
        // lies in the score.
        Assert.Equal(1, m.knifeCountInStage);
        Assert.Equal(UI_Manager.Grey, bed.Hud.uiKnivesList[0].Color);
        Assert.Equal(hit ? 1 : 0, Vibrations(log, BoardManager.AppleHitVibrationMs));
        Assert.Equal(hit, !m.boardApples.Contains(apple));
        // At 0.4 seconds a miss has already given its +1 while a hit has given nothing. At 0.6
        // seconds the hit's +2 is there, with no +1 beside it.
        bed.Seconds(0.4);
        Assert.Equal(hit ? Events() : Events((1, 0)), bed.Events);
        bed.Seconds(0.2);
        Assert.Equal(hit ? Events((2, 0)) : Events((1, 0)), bed.Events);
        Assert.Equal(apples + (hit ? 1 : 0), GameManagerKnife.Apple);
        // What follows concerns the knife's apple mark and the burst, which belong to the hit
        // case.
        if (!hit) return;
        Assert.True(m.pooledKnivesList[0].knifeHitApple);
        var burst = PoolsManager.instance!.ApplesBreakEffcts!.objectsArray[0];
        Assert.Equal(apple.Transform.Position, burst.Transform.Position);
    }

    [Fact]
    public void A_pooled_effect_shown_again_starts_where_the_pool_puts_it_this_time()
    {
        using var bed = Boards();
        var pool = PoolsManager.instance!.ApplesBreakEffcts!;
        // One place more than the pool has objects, so at least one object must be shown twice.
        // The places differ, (-1, 0, 0) then (0, 0.5, 0) and so on, so a burst left at its former
        // place would be noticed.
        var places = Enumerable.Range(0, pool.objectsArray.Length + 1).Select(i => new Vector3(i - 1, i * 0.5f, 0)).ToList();
        foreach (var p in places)
        {
            var shown = pool.ActivateAtPosition(p)!;
            // Checks the burst inside the effect, not just the effect's root, since a child could
            // keep an old world position.
            Assert.Equal(p, shown.GetComponentInChildren<KnifeBurst>()!.Transform.Position);
            bed.Seconds(0.1);
        }
    }

    [Fact]
    public void With_the_vibration_switch_off_nothing_vibrates()
    {
        using var bed = Boards();
        bed.Seconds(0.6);
        var m = Still(bed);
        var menu = bed.Network.settingMenu!;
        menu.SetActive(true);
        bed.Seconds(0.02);
        menu.GetComponent<SettingsPanel>()!.ToggleVibration();
        Assert.False(m.BoardsCanVibrate);
        // Opened after the switch is turned off, so it holds messages from the checks below and
        // none from the menu.
        using var log = new LogCapture();
        var inBoard = m.pooledKnivesList[^1];
        inBoard.GameObject.SetActive(true);
        // Distance 0 from the contact, well inside the wrong-hit limit.
        inBoard.Transform.Position = Contact(m);
        m.boardKinfeAndAllPiercedKnives.Add(inBoard);
        m.CheckForNearestKnife();
        // The blocking knife has to leave the list, or the next check would be a second wrong hit.
        m.boardKinfeAndAllPiercedKnives.Clear();
        // One short of a full board, so a single landing gives its +1 and at once the +5. That
        // covers the vibrations of both a wrong hit and a breaking board.
        m.knifeCountInStage = m.KnivesOfBoard - 1;
        m.CheckForNearestKnife();
        Assert.Equal([(-2, 0), (1, 0), (5, 0)], bed.Events);
        Assert.DoesNotContain(log.Messages, l => l.StartsWith("vibrate", StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_board_breaks_for_five_on_its_stage_then_the_knives_go_back_and_the_next_board_opens_on_the_next_stage()
    {
        using var bed = Boards();
        bed.Seconds(0.6);
        var m = bed.Boards;
        using var log = new LogCapture();
        var first = m.spawned!;
        first.GetComponent<BoardRotator>()!.Enabled = false;
        // Emptying the lists is enough here: hits are decided from the lists, so the board's own
        // knives no longer count even though they stay visible.
        m.boardKinfeAndAllPiercedKnives.Clear();
        m.boardApples.Clear();
        for (var i = 0; i < first.BoardData.knifeCount; i++)
        {
            // Turning by 40 degrees moves the last knife clear of the contact: at radius 2.1 the
            // gap is 2 * 2.1 * sin 20, about 1.44, far above 0.32. The angles come round to 0
            // again at i = 9, so this works for boards of up to nine knives.
            first.Transform.LocalEulerAngles = new Vector3(0, 0, i * 40);
            m.CheckForNearestKnife();
        }
        // The +5 comes straight after the last landing and still carries stage 0, the stage of the
        // board that broke.
        Assert.Equal([.. Enumerable.Repeat((1, 0), first.BoardData.knifeCount), (5, 0)], bed.Events);
        Assert.False(m.canThrowKnife);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.True(m.boardsBreakEffects[first.BoardIndex]!.ActiveSelf);
        Assert.Equal(1, Vibrations(log, BoardManager.BoardBreakVibrationMs));
        Assert.False(m.indicatorKnife!.canAppearForNextHit);

        // First step of the change: the knives return to the pool and the HUD already shows the
        // next stage, but the broken board is still the spawned one.
        bed.Seconds(1.05);
        Assert.False(m.indicatorKnife.GameObject.ActiveSelf);
        Assert.All(m.pooledKnivesList, k =>
        {
            Assert.False(k.GameObject.ActiveSelf);
            // The knives must be taken off the old board before it is replaced; they are back
            // under the manager at the pool position.
            Assert.Same(m.Transform, k.Transform.Parent);
            Assert.Equal(BoardManager.PoolPosition, k.Transform.LocalPosition);
        });
        Assert.Equal("Stage : 2", bed.Hud.stageNumber!.Value);
        Assert.All(bed.Hud.uiKnivesList, i => Assert.Equal(Color.White, i.Color));
        Assert.Same(first, m.spawned);

        // Second step: the new board is in place and the stage has moved on, yet throwing stays
        // closed.
        bed.Seconds(1);
        Assert.Equal(1, m.BoardCounter);
        Assert.Equal(1, GameManagerKnife.Stage);
        Assert.NotSame(first, m.spawned);
        // The list must hold the new board's own knives, with none left over from the old one.
        Assert.All(m.boardKinfeAndAllPiercedKnives, k => Assert.True(k.Transform.IsChildOf(m.spawned!.Transform)));
        Assert.Equal(m.spawned!.BoardData.knifeCount, bed.Hud.VisibleIcons);
        Assert.False(m.canThrowKnife);
        // Third step: the indicator appears. Throwing opens after the next half second, about 3.05
        // seconds after the board broke.
        bed.Seconds(0.5);
        Assert.Equal(0, m.knifeCountInStage);
        Assert.True(m.indicatorKnife.GameObject.ActiveSelf);
        Assert.False(m.canThrowKnife);
        bed.Seconds(0.5);
        Assert.True(m.canThrowKnife);

        // The next board's events carry its stage.
        Still(bed).CheckForNearestKnife();
        Assert.Equal((1, 1), bed.Events[^1]);
    }

    [Fact]
    public void After_the_last_board_the_list_starts_again()
    {
        using var bed = Boards();
        bed.Seconds(0.6);
        var m = bed.Boards;
        // Puts the manager on the last board, so one change has to take the counter from Count - 1
        // back to 0.
        m.BoardCounter = m.boardsList.Count - 1;
        m.ChangeBoard();
        // A little longer than the whole change, which ends with throwing allowed again.
        bed.Seconds(3.1);
        Assert.Equal(0, m.BoardCounter);
        Assert.Equal(m.boardsList[0].BoardData.knifeCount, m.KnivesOfBoard);
        Assert.True(m.canThrowKnife);
    }

    [Fact]
    public void The_fifty_first_knife_reuses_the_first_where_it_is()
    {
        using var bed = Boards();
        bed.Seconds(0.6);
        var m = Still(bed);
        // Uses up the pool exactly once, which brings knifeCounter back to 0.
        for (var i = 0; i < m.totalKnives; i++) m.AddKnifeToBoardRotator();
        Assert.Equal(0, m.knifeCounter);
        var firstKnife = m.pooledKnivesList[0];
        // Turned so that the first knife is no longer where it went in. If reuse placed it at the
        // contact again, its position would change.
        m.spawned!.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var where = firstKnife.Transform.Position;
        Assert.Same(firstKnife, m.AddKnifeToBoardRotator());
        Assert.Equal(where, firstKnife.Transform.Position);
        Assert.Equal(1, m.knifeCounter);
        // The reused knife is already listed, so the count stays at totalKnives and gains no
        // duplicate.
        Assert.Equal(m.totalKnives, m.boardKinfeAndAllPiercedKnives.Count);
    }

    [Fact]
    public void A_schedule_holds_the_start_speed_then_eases_to_each_entry_and_jumps_back_after_the_last()
    {
        using var bed = Boards();
        var go = new GameObject("ScheduledBoard");
        // Each entry is a duration and a speed. The start speed 10 is held for the first entry's 2
        // seconds, then the target is -40 for 3 seconds. At 5 seconds the speed jumps back to 10
        // and eases to 30 for 2 seconds, and at 7 the target is -40 again.
        go.AddComponent<Board>(b => b.boardData.speedVariationDetail.durationSpeedValue = [new Vector2(2, 30), new Vector2(3, -40)]);
        var r = go.AddComponent<BoardRotator>(b => { b.boardSprite = go.Transform; b.rotationSpeed = 10; });
        bed.Seconds(0.4);
        // Still at angle 0 after 0.4 seconds: the board waits about half a second before it turns.
        Assert.Equal(0, go.Transform.LocalEulerAngles.Z, 3);
        bed.Seconds(1.5);
        Assert.Equal(10, r.rotationSpeed, 2);
        Assert.True(go.Transform.LocalEulerAngles.Z > 10, "turning after half a second");
        bed.Seconds(0.2);
        // calculatedSpeed is the target and changes at once, here at 2.1 seconds; rotationSpeed
        // follows it gradually.
        Assert.Equal(-40, r.calculatedSpeed);
        bed.Seconds(2.8);
        Assert.True(r.rotationSpeed < -35, "eased towards -40");
        bed.Seconds(0.2);
        // At 5.1 seconds the list has started again, so the 30 that was passed over in the first
        // round is now the target.
        Assert.Equal(30, r.calculatedSpeed);
        Assert.True(r.rotationSpeed < 15, "jumped back to the start speed, then easing to 30");
        bed.Seconds(1.7);
        Assert.True(r.rotationSpeed > 25, "eased towards 30");
        bed.Seconds(0.4);
        Assert.Equal(-40, r.calculatedSpeed);
    }

    [Fact]
    public void A_hit_shakes_the_sprites_while_the_board_keeps_turning_and_the_shake_ends_where_the_board_is()
    {
        using var bed = Boards();
        bed.Seconds(0.6);
        var m = bed.Boards;
        var board = m.spawned!;
        // Taken before the hit, so the turn during the shake can be measured against it.
        var angle = board.Transform.LocalEulerAngles.Z;
        board.DoHitEffect();
        bed.Seconds(0.5);
        // Halfway through, the offset must not be zero, or the check for a return to zero would
        // prove nothing.
        Assert.NotEqual(Vector3.Zero, board.boardShake!.PositionOffset);
        Assert.True(MathF.Abs(board.Transform.LocalEulerAngles.Z - angle) > 10, "the board turns during the shake");
        bed.Seconds(3);
        Assert.Equal(Vector3.Zero, board.boardShake.PositionOffset);
        Assert.True(board.spriteParent!.LocalPosition.Length() < 1e-4f, "the sprites back in place");
        var q = board.spriteParent.LocalRotation;
        // A unit quaternion whose W is 1 or -1 is no rotation, as q and -q turn alike; hence the
        // absolute value.
        Assert.Equal(1, q.Length(), 3);
        Assert.Equal(1, MathF.Abs(q.W), 3);
    }
}
