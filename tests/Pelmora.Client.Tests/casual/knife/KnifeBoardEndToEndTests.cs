using System.Numerics;
using System.Text.Json;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Scenes;

namespace Pelmora.Client.Tests.Casual.Knife;

/// <summary>
/// Knife hit on boards through the stand-in, the variant chosen by the setting: from the dashboard's tile to
/// "Knife Hit", taps at free wood until the first board is full, its +5, the next board's throws on the next
/// stage, every event counted by the casual game server with its board's stage, the clock's end, the result and Home.
/// The stand-in runs on a manual clock stepped with the client's frames.
/// </summary>
[Collection("Engine")]
public sealed class KnifeBoardEndToEndTests(SteppedPlatform stepped) : IClassFixture<SteppedPlatform>
{
    private readonly LocalPlatformFixture platform = stepped.Platform;

    private sealed class Match : CasualRoad
    {
        private readonly string? variantBefore;

        public Match(LocalPlatformFixture platform) : base(platform, 3, "knife", 500)
        {
            variantBefore = AppSettings.Current.Get("Client:" + KnifeHitScene.VariantSetting);
            AppSettings.Current.Set("Client:" + KnifeHitScene.VariantSetting, KnifeHitScene.BoardVariant);
            KnifeHitScene.Seed = 11;
            KnifeHitScene.Register();
        }

        public KnifeHitNetwork? Network => EngineObject.FindObjectOfType<KnifeHitNetwork>();

        public BoardManager? Boards => EngineObject.FindObjectOfType<BoardManager>();

        public SocketCommunicationKnifeHit Bridge => EngineObject.FindObjectOfType<SocketCommunicationKnifeHit>()!;

        public void StartFromTheTile() =>
            StartFromTheTile("Knife Hit", StringConstants.KnifeHit, coin: false, () => Network is { } n && n.AllPlayers[0].UserId.Length > 0 && Boards is { canThrowKnife: true });

        /// <summary>Free wood at the contact: no knife near enough to strike, no apple near enough to take.</summary>
        private static bool Clear(BoardManager m)
        {
            var p = m.knifePositionComparer!.Position;
            return m.boardKinfeAndAllPiercedKnives.All(k => Vector3.Distance(k.Transform.Position, p) > 0.6f)
                && m.boardApples.All(a => Vector3.Distance(a.Transform.Position, p) > 1.3f);
        }

        /// <summary>One tap in the open play area once the indicator is back and free wood turns by, then the hit.</summary>
        public void Throw()
        {
            var m = Boards!;
            Bed.Until(() => m.canThrowKnife && m.indicatorKnife!.GameObject.ActiveSelf && m.indicatorKnife.clips!.Playing != IndicatorKnife.hitBoardAnimName && Clear(m), "free wood", 20000);
            var host = Bed.Shell.Host;
            host.TapAt(new Vector2(host.Width / 2f, host.Height * 0.62f));
            Bed.For(0.2);
        }

        public override void Dispose()
        {
            base.Dispose();
            KnifeHitScene.Seed = null;
            AppSettings.Current.Set("Client:" + KnifeHitScene.VariantSetting, variantBefore ?? KnifeHitScene.CircleVariant);
        }
    }

    [Fact]
    public void A_board_match_fills_a_board_for_five_plays_the_next_on_its_stage_and_ends_on_the_result_and_home()
    {
        using var match = new Match(platform);
        var bed = match.Bed;
        var mark = platform.Control.Mark;
        match.StartFromTheTile();
        Assert.Null(EngineObject.FindObjectOfType<GamePlayManager>());
        var network = match.Network!;
        var m = match.Boards!;
        match.Control("bot", new { stop = true });
        var first = m.spawned!;
        var knives = first.BoardData.knifeCount;

        for (var i = 0; i < knives; i++) match.Throw();
        bed.Until(() => m.BoardCounter == 1 && m.canThrowKnife, "the next board open", 20000);
        Assert.NotSame(first, m.spawned);
        match.Throw();
        match.Throw();
        bed.Until(() => match.Bridge._eventsQueue.Count == 0 && match.Received.Count() == knives + 3, "every event counted", 30000);

        // A board id of 0 is left out of the event, so the first board's events arrive without one.
        var sent = match.Board().GetProperty("received").EnumerateArray()
            .Select(e => (e.GetProperty("eventId").GetInt32(), e.GetProperty("score").GetInt32(), e.GetProperty("boardId") is { ValueKind: JsonValueKind.Number } b ? b.GetInt32() : 0))
            .Distinct().OrderBy(e => e.Item1).Select(e => (e.Item2, e.Item3)).ToList();
        List<(int, int)> expected = [.. Enumerable.Repeat((1, 0), knives), (5, 0), (1, 1), (1, 1)];
        Assert.Equal(expected, sent);
        var own = match.ServerScore(true);
        Assert.Equal(knives + 7, own);
        bed.Until(() => network.AllPlayers[0].MyScore!.Value == own + " Pts", "the own tile shows the server's score");
        Assert.Equal("Stage : 2", UI_Manager.instance!.stageNumber!.Value);

        match.Control("game-time", new { remainingMs = 0 });
        bed.Until(() => network._resultDetails is { } r && r.GameObject.ActiveInHierarchy && network.GameEndScene!.ActiveSelf, "the result", 20000);
        Assert.Equal("Demo Player", network._resultDetails!.PlayerDetails[0].m_PlayerName!.Value);
        // The game's end closes the socket once its "appDisconnect" is acknowledged; Home pressed before that
        // would say goodbye a second time ("Reload Scene").
        bed.Until(() => !bed.Socket!.IsSocketConnected, "the socket closed after the game's end", 20000);
        bed.Tap(network._resultDetails.GotoHome!);
        bed.Until(() => bed.ActiveScene == StringConstants.Dashboard, "the dashboard", 20000);
        Assert.Single(bed.Emits("appDisconnect", mark));
    }
}
