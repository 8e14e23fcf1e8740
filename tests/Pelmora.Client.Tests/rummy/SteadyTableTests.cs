using Pelmora.Client.Tests.Core.Services;
using Pelmora.Platform.Scenes;
using Pelmora.Testing;
using Rummy;

namespace Pelmora.Client.Tests.Rummy;

[Collection("Engine")]
public sealed class SteadyTableTests
{
    [Fact]
    public void A_dealt_hand_with_its_group_bars_glows_and_a_running_turn_ring_makes_no_garbage_per_frame()
    {
        using var statics = new ClientStatics();
        SteadyFrames.DrawWithoutRecording(statics.Host);
        RummyTableShowcase.Register();
        SceneManager.LoadScene(RummyTableShowcase.SceneName);
        statics.Host.StepFrames(600);
        var hand = EngineObject.FindObjectOfType<CardHandler>()!;
        // The own turn starts: its ring runs down through the frames measured.
        var seat = EngineObject.FindObjectsOfType<RummyPlayerData>().Single(p => p.GameObject.Name == "MyPlayer");
        var turn = EngineObject.FindObjectOfType<TimerBaseDemo>()!;
        turn.Reset(30_000);
        turn.MoveTimer(seat.Index, 1, myTurn: false);
        statics.Host.StepFrames(65);   // 1.08 s in: the frames measured end before the seconds shown change again
        var ring = seat.Timer!;
        Assert.Contains(hand.AllCardsPool, g => g.IndicatorImage is { } bar && bar.GameObject.ActiveSelf);
        var fill = ring.FillAmount;

        Assert.Equal(0, SteadyFrames.BytesAllocated(() => statics.Host.Step(), frames: 40, warmUp: 0));
        Assert.True(ring.FillAmount < fill); // the ring ran all along
    }
}
