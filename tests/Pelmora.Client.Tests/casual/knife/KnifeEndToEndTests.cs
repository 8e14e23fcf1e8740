/*
 * Plays knife-hit matches from the dashboard tile to the result against a local server, over a
 * real client socket bridge. Match starts the game, makes throws by tapping the screen and gives
 * access to the network object and the event queue. A test then uses platform.Control or
 * match.Control to disturb the server or the bot, and waits with bed.Until for the client to
 * recover. The main rule under test is that a throw stays in _eventsQueue until the server
 * acknowledges it, so it may be sent again but is counted once.
 */
using System.Numerics;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Scenes;
using ServerLudo;

namespace Pelmora.Client.Tests.Casual.Knife;

/// <summary>
/// The throw queue of a knife-hit match against the stand-in, entered from the dashboard's tile on the shell bed:
/// events queued across a dropped broadcast, a kick and a server restart, a 400 broadcast, the bot leaving,
/// and a room the server cancels.
/// The stand-in runs on a manual clock stepped with the client's frames.
/// </summary>
[Collection("Engine")]
public sealed class KnifeEndToEndTests(SteppedPlatform stepped) : IClassFixture<SteppedPlatform>
{
    /// <summary>
    /// Comes from the class fixture, so the tests here share one server; each opens its own match
    /// on it.
    /// </summary>
    private readonly LocalPlatformFixture platform = stepped.Platform;

    private sealed class Match : CasualRoad
    {
        public Match(LocalPlatformFixture platform, double balance = 500) : base(platform, 3, "knife", balance)
        {
            // Set before Register so the scene is built from a fixed seed. It is static, which is
            // why Dispose has to clear it.
            KnifeHitScene.Seed = 11;
            KnifeHitScene.Register();
        }

        /// <summary>
        /// Looked up on each use and null until the scene has made the object, so waiting code can
        /// poll it.
        /// </summary>
        public KnifeHitNetwork? Network => EngineObject.FindObjectOfType<KnifeHitNetwork>();

        public SocketCommunicationKnifeHit Bridge => EngineObject.FindObjectOfType<SocketCommunicationKnifeHit>()!;

        /// <summary>
        /// Ready means three things together: the network object exists, the first tile has its
        /// player's id, and throwing is allowed. Stopping at the first would let a test throw
        /// before the match is set up.
        /// </summary>
        public void StartFromTheTile(bool coin) =>
            StartFromTheTile("Knife Hit", StringConstants.KnifeHit, coin, () => Network is { } n && n.AllPlayers[0].UserId.Length > 0 && GamePlayManager.canThrowKnife);

        /// <summary>One tap in the open play area, below the target, once a knife is ready; then the knife's flight.</summary>
        public void Throw()
        {
            // Both conditions matter: throwing may be allowed while no unthrown knife is there.
            // The pattern also rejects a null knife.
            Bed.Until(() => GamePlayManager.canThrowKnife && GamePlayManager.instance?.currentKnife is { isFire: false }, "a knife ready");
            var host = Bed.Shell.Host;
            host.TapAt(new Vector2(host.Width / 2f, host.Height * 0.62f));
            Bed.For(0.6);
        }

        public override void Dispose()
        {
            // The match is torn down first, then the seed is cleared so that later knife scenes
            // are not tied to this one.
            base.Dispose();
            KnifeHitScene.Seed = null;
        }
    }

    [Fact]
    public void Throws_queued_across_a_dropped_broadcast_a_kick_and_a_server_restart_are_counted_once_each()
    {
        using var match = new Match(platform);
        var bed = match.Bed;
        match.StartFromTheTile(coin: false);
        var network = match.Network!;
        // With the bot silent, the test's own throws are what moves the match.
        match.Control("bot", new { stop = true });
        // Drops one broadcast, so the acknowledgement of a throw goes missing and it has to wait
        // in the queue.
        platform.Control.Post("/casual/score-rules", new { mode = "drop", count = 1 });
        match.Throw();
        match.Throw();
        Assert.Equal(2, match.Bridge._eventsQueue.Count);
        // The result must be above zero, which shows that a live connection was really cut.
        Assert.True(platform.Control.Kick(ModesBed.UserId, service: "casual") > 0);
        platform.Control.Restart("casual");
        bed.Until(() => match.Bridge._eventsQueue.Count == 0, "the queue drained after the reconnection", 30000);
        // Ids 1 and 2 appear once each and in order, although the events had to survive a lost
        // broadcast and two breaks.
        Assert.Equal([1, 2], match.Received);
        // The expected score is read from the server, so the test does not depend on how the two
        // throws ended.
        var own = match.ServerScore(true);
        bed.Until(() => network.AllPlayers[0].MyScore!.Value == own + " Pts", "the own tile");
    }

    [Fact]
    public void A_400_broadcast_asks_for_the_state_and_the_event_goes_again_and_the_bot_leaving_wins_the_pool()
    {
        using var match = new Match(platform);
        var bed = match.Bed;
        match.StartFromTheTile(coin: true);
        var network = match.Network!;
        match.Control("bot", new { stop = true });
        // Marked before the throw, so a gameSync sent while the match was starting does not
        // satisfy the wait below.
        var mark = platform.Control.Mark;
        platform.Control.Post("/casual/score-rules", new { mode = "status400" });
        match.Throw();
        bed.Until(() => bed.Emits("gameSync", mark).Count > 0, "a gameSync after the 400");
        // A refused event must not change the tile; the point shows after the second sending is
        // accepted.
        Assert.Equal("0 Pts", network.AllPlayers[0].MyScore!.Value);
        bed.Until(() => match.Bridge._eventsQueue.Count == 0, "the event acknowledged on its second sending", 20000);
        bed.Until(() => network.AllPlayers[0].MyScore!.Value == "1 Pts", "the own score");

        match.Control("bot", new { leave = true });
        bed.Until(() => network._resultDetails is { } r && r.GameObject.ActiveInHierarchy, "the result after the bot left", 20000);
        Assert.Equal("You Won", network._resultDetails!.Header!.Value);
        // Index 1 is the opponent's row.
        Assert.Equal("Left", network._resultDetails.StateTexts[1]!.Value);
        // Comparing the whole list also checks that the coins were reported a single time.
        Assert.Equal([20.0], bed.Shell.HostActivity.CallsOf("updateCoins").Select(c => Convert.ToDouble(c.Args[0])));
    }

    [Fact]
    public void A_room_the_server_cancels_shows_its_text_and_the_panel_leads_to_the_dashboard_without_a_loader()
    {
        using var match = new Match(platform);
        var bed = match.Bed;
        match.StartFromTheTile(coin: true);
        // Keeps bot play out of the way, so the cancellation is what ends the match.
        match.Control("bot", new { stop = true });
        match.Control("cancel", new { error = "Room cancelled by the server" });
        bed.Until(() => bed.Overlay.ConfirmationPanel!.ActiveSelf, "the confirmation panel");
        Assert.Equal("Room cancelled by the server", bed.Overlay.NoOpponentInstruction!.Value);
        Assert.Equal(LoaderManager.DefaultConfirmationButton, bed.Overlay.NoOpponentButtonText!.Value);
        // The connection must already be closed while the panel waits for its tap.
        Assert.False(bed.Socket!.IsSocketConnected);
        bed.Tap(bed.Overlay.NoConfirm!);
        // Scene and loader are tested together, since the dashboard could be active with a loader
        // still over it.
        bed.Until(() => bed.ActiveScene == StringConstants.Dashboard && !bed.LoaderShown, "the dashboard without a loader", 20000);
        Assert.False(bed.Overlay.ConfirmationPanel!.ActiveSelf);
    }
}
