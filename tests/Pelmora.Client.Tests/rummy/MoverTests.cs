/*
 * Runs the movement and animation scenes on a headless host and checks where objects are after a
 * given number of frames or simulated seconds. Each test builds its host first, then the scene or
 * controller, steps time by hand, and reads positions, sprites or texts between steps. Nothing
 * depends on real time.
 */
using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Pelmora.Client.Tests.Rummy;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so these never overlap with the push
/// dispatcher tests, which carry the same name.
/// </summary>
[Collection("Engine")]
public sealed class MoverTests
{
    [Fact]
    public void Movement_harness_lands_every_object_on_its_destination()
    {
        var host = new HeadlessHost();
        var tester = DevTestScenes.BuildMovement();
        // Copied before any frame runs, because the mover's own list is empty by the time the
        // destinations are compared.
        var moves = tester.Moves.ToList();
        var landed = 0;
        host.Step(0);
        host.StepFrames(1);
        var mover = tester.Mover!;
        // Still three after the first frame, so no landing has been missed before the listeners
        // are added.
        Assert.Equal(3, mover.MovingObject.Count);
        foreach (var m in mover.MovingObject) m.OnFinishedMoving.AddListener(() => landed++);
        // The limit of 400 frames turns a move that never lands into a failed count instead of an
        // endless loop.
        for (var frame = 0; frame < 400 && landed < 3; frame++) host.StepFrames(1);
        Assert.Equal(3, landed);
        Assert.All(moves, m => Assert.Equal(m.Destination!.Position, m.Moving!.Position));
        Assert.Empty(mover.MovingObject);
    }

    [Fact]
    public void A_simple_move_never_visits_its_primary_and_a_short_one_lands_in_its_first_update()
    {
        var host = new HeadlessHost();
        var mover = new GameObject("Mover").AddComponent<MovementController>();
        var near = UIObjects.Create("Near").RectTransform();
        var far = UIObjects.Create("Far").RectTransform();
        far.Position = new Vector3(0, 0, 0);
        var shortMove = new ObjectMove(near, new Vector3(1.5f, 0, 0), true);
        var farMove = new ObjectMove(far, new Vector3(400, 0, 0), true);
        mover.Add(shortMove);
        mover.Add(farMove);
        host.Step(0);
        host.StepFrames(1);
        Assert.Equal(new Vector3(1.5f, 0, 0), near.Position);
        Assert.DoesNotContain(shortMove, mover.MovingObject);
        // The largest X seen after any frame: an overshoot past 400 that is corrected later would
        // still show here, though not in the final position.
        var maxX = 0f;
        for (var i = 0; i < 300 && mover.MovingObject.Count > 0; i++)
        {
            host.StepFrames(1);
            maxX = MathF.Max(maxX, far.Position.X);
        }
        Assert.True(maxX <= 400f);
        Assert.Equal(new Vector3(400, 0, 0), far.Position);
    }

    [Fact]
    public void The_card_animation_deals_every_placeholder_face_up_and_flies_its_card_onto_the_destination()
    {
        var host = new HeadlessHost();
        var show = DevTestScenes.BuildCardAnimation();
        show.OnClickMove();
        host.Step(0);
        host.StepSeconds(0.3, 1 / 60.0);
        Assert.NotEqual(show.CardFinalImage, show.CardImage!.Sprite);   // still the back on the first leg
        // Brings the total to 1.9 simulated seconds, by which both legs have landed.
        host.StepSeconds(1.6, 1 / 60.0);
        Assert.Equal(2, show.Landed);
        Assert.Equal(show.AllMyCards.Length, show.MyCounter);
        Assert.All(show.AllMyCards, c => Assert.Equal((show.CardFinalImage, Vector3.One), (c.GameObject.GetComponent<Image>()!.Sprite, c.LocalScale)));
        Assert.Equal(show.CardFinalImage, show.CardImage.Sprite);
        // The card only has to come within one unit of the destination, and its scale is compared
        // to three decimals.
        Assert.True(Vector3.Distance(show.DestinationTransform!.Position, show.CardRectTransform!.Position) < 1f);
        Assert.Equal(1f, show.CardRectTransform.LocalScale.X, 3);
    }

    [Fact]
    public void The_game_starting_countdown_waits_three_seconds_counts_ten_down_and_shows_the_toss()
    {
        var host = new HeadlessHost();
        var countdown = DevTestScenes.BuildGameStarting();
        host.Step(0);
        // The steps add up to 2.9, 3.1, 12.7 and 13.0 seconds. The text is empty until 3, the
        // first number shown is 9, 0 is still shown at 12.7, and the toss replaces the countdown
        // by 13.
        host.StepSeconds(2.9, 0.1);
        Assert.Equal("", countdown.Status!.Value);
        host.StepSeconds(0.2, 0.1);
        Assert.Equal("Game Starting In 9", countdown.Status.Value);
        host.StepSeconds(9.6, 0.1);
        Assert.Equal("Game Starting In 0", countdown.Status.Value);
        Assert.False(countdown.ChanceDistribute!.ActiveSelf);
        host.StepSeconds(0.3, 0.1);
        Assert.True(countdown.ChanceDistribute.ActiveSelf);
        Assert.False(countdown.GameObject.ActiveSelf);
    }
}
