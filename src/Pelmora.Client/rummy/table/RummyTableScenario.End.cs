using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using Pelmora.Platform.Storage;
using Rummy.Matchmaking;

namespace Rummy;

/// <summary>The table's end: the toss with its bubble, the turn rings running, the result sheet of a Point Rummy
/// game and of a Deal Rummy deal, and the menu's settings panel.</summary>
public static partial class RummyTableScenario
{
    /// <summary>
    /// A new value needs a case in both switches below: without one, the table is only seated and
    /// no points are published.
    /// </summary>
    public enum End { Toss, Rings, PointResult, DealResult, Settings }

    /// <summary>
    /// The own seat comes first. Keep three names: Result indexes players 0 to 2, the metadata
    /// states playerCount 3, and the toss points loop over this length.
    /// </summary>
    private static readonly string[] EndNames = ["Priyanka", "Rohit", "Meera"];

    public static void OpenEnd(End what)
    {
        // EnableAndSetPlayerDirect finds the own player through SeatUserIdKey and seats nobody
        // without a match, so the id must be stored before the callback runs.
        PlayerPrefs.SetString(SocketCommunication.SeatUserIdKey, OwnUserId);
        PlayerPrefs.SetString(SocketCommunication.UserIdKey, OwnUserId);
        var parts = RummyScene.Build();
        parts.Skin.Enabled = false;
        new GameObject("ScenarioEnd").AddComponent<EndStarter>(s => (s.Parts, s.What) = (parts, what));
    }

    /// <summary>
    /// The id is made of suit and rank alone, so two cards alike in both share an id, and the wild
    /// flag does not alter it.
    /// </summary>
    private static CardInfo EndCard(string suit, string rank, bool wild = false) => new() { id = "1 - " + suit + " - " + rank, suit = suit, rank = rank, isWildCard = wild };

    /// <summary>
    /// Index 0 gets id "s0", OwnUserId and the 5 of spades; index 1 gets "s1", "b1" and the king of
    /// hearts; index 2 gets "s2", "b2" and the 7 of spades (5 + 2). The toss winner is set by index
    /// and not worked out from the cards.
    /// </summary>
    private static List<Player> EndPlayers() =>
    [
        .. Enumerable.Range(0, EndNames.Length).Select(i => new Player
        {
            index = i, id = "s" + i, userId = i == 0 ? OwnUserId : "b" + i, name = EndNames[i], pState = PlayerState.PLAYING,
            card = EndCard(i == 1 ? CardConstant.Heart : CardConstant.Spade, i == 1 ? "K" : (5 + i).ToString(System.Globalization.CultureInfo.InvariantCulture)),
            won = i == 1,
        }),
    ];

    /// <summary>
    /// The amounts are literals that must be kept in step by hand: at the stake of 2.5, a score of
    /// 35 loses 87.5 and a score of 20 loses 50.
    /// </summary>
    private static GameSyncData Result(int mode)
    {
        var players = EndPlayers();
        // The winner's hand is complete: a heart run 3-4-5, a set of sevens in which the wild 2 of
        // clubs takes the third place, and a club run 9 to queen.
        players[0].result = new Result
        {
            melds =
            [
                new Melds { cards = [EndCard(CardConstant.Heart, "3"), EndCard(CardConstant.Heart, "4"), EndCard(CardConstant.Heart, "5")] },
                new Melds { cards = [EndCard(CardConstant.Spade, "7"), EndCard(CardConstant.Dimond, "7"), EndCard(CardConstant.Club, "2", true)] },
                new Melds { cards = [EndCard(CardConstant.Club, "9"), EndCard(CardConstant.Club, "10"), EndCard(CardConstant.Club, "J"), EndCard(CardConstant.Club, "Q")] },
            ],
        };
        // Loose cards without melds: at the usual ten for a face card or ace, K, Q, A and 5 make
        // 35, the Score this player gets below.
        players[1].cards = [EndCard(CardConstant.Dimond, "K"), EndCard(CardConstant.Spade, "Q"), EndCard(CardConstant.Heart, "A"), EndCard(CardConstant.Club, "5")];
        players[1].result = new Result();
        // A player who left hides the declaration banner: the Deal Rummy sheet shows that, the Point Rummy one the banner.
        if (mode == RummyMetaData.DealRummy) players[2].pState = PlayerState.EXIT;
        players[0].EarnCoin = 160;
        players[1].EarnCoin = 120;
        players[2].EarnCoin = 40;
        // finishedByIndex 0 and IsWin on the first score name the same player, so change them
        // together. Point Rummy ends as FINISHED, the other mode as ROUND.
        return new GameSyncData
        {
            eventCode = EventCodes.Declare, players = players, finishedByIndex = 0, isResult = true, roomId = 48213,
            gameState = mode == RummyMetaData.PointRummy ? GameState.FINISHED : GameState.ROUND, dealRummyRoundTime = 9000,
            metaData = new RummyMetaData { gameMode = mode, betValue = 2.5f, round = 3, playedRound = 1 },
            result =
            [
                new ScoreResult { userId = players[0].userId, Score = 0, AmountChange = 76.5f, IsWin = true },
                new ScoreResult { userId = players[1].userId, Score = 35, AmountChange = -87.5f },
                new ScoreResult { userId = players[2].userId, Score = 20, AmountChange = -50 },
            ],
        };
    }

    private sealed class EndStarter : Component
    {
        public RummyScene.Parts? Parts;
        public End What;

        protected override void Start()
        {
            var parts = Parts!;
            parts.Configuration.StartGameEnum(() =>
            {
                var players = EndPlayers();
                // False keeps the seat screen from scheduling its delayed DisableObject call.
                parts.Seats.EnableAndSetPlayerDirect(players, false);
                // The mode must match the one given to Result below: only DealResult plays Deal
                // Rummy, the other states Point Rummy.
                var meta = new RummyMetaData { gameMode = What == End.DealResult ? RummyMetaData.DealRummy : RummyMetaData.PointRummy, betValue = 2.5f, playerCount = 3, noOfDecks = 2, round = 1, CommisionPercent = 10 };
                parts.Seats.UpdateValueFromServer("48213", meta);
                parts.Client.FlowHandler!.UpadteMetaData("48213", meta);
                var timers = parts.Client._timerBaseDemo!;
                var sheet = parts.Data._lastDealInfoSetterInstance!;
                switch (What)
                {
                    case End.Toss:
                        var toss = parts.Client.ChanceDistributorIns!;
                        toss.GameObject.SetActive(true);
                        // The seated list is reused here because its players carry the toss cards
                        // and the won flag.
                        toss.ShowToss(players, timers.AllPlayer);
                        break;
                    case End.Rings:
                        // A minute's turn 8 s in: the ring stays in its green half for the 60 frames a window
                        // shot runs, however slow the frames (the engine moves at most 1/3 s a frame).
                        timers.MoveTimer(1, 1, false);
                        timers.Reset(60000);
                        // At worst 60 frames of 1/3 s add 20 s to these 8 s, which makes 28 s of
                        // 60 and stays short of the half.
                        timers.SetTime(8000);
                        break;
                    case End.PointResult:
                        sheet.UpdateData("48213", Result(RummyMetaData.PointRummy).metaData!);
                        sheet.SetFinishingPage(Result(RummyMetaData.PointRummy));
                        break;
                    case End.DealResult:
                        // One result serves both calls, so the sheet's metadata and its details
                        // describe the same deal.
                        var deal = Result(RummyMetaData.DealRummy);
                        sheet.UpdateData("48213", deal.metaData!);
                        sheet.ShowGameDetails(new GameSyncResponse { status = 200, data = deal });
                        break;
                    case End.Settings:
                        // This is a toggle, so it is called once on the freshly built scene to
                        // bring the panel up.
                        parts.Client.FlowHandler.SettingToggle();
                        break;
                }
                // Must follow the switch, since the colours are read from the parts as they are at
                // this moment.
                PublishEnd(parts, What);
            });
        }
    }

    private static readonly System.Numerics.Vector2 Middle = new(0.5f, 0.5f);

    // The end's points lie in the middle of their parts (or of the sheet's columns); the window tests count the
    // pixels of each point's colour around it.
    private static void PublishEnd(RummyScene.Parts parts, End what)
    {
        ShowcaseProbes.Begin();
        var white = Pelmora.Platform.Rendering.Color.White;
        var timers = parts.Client._timerBaseDemo!;
        var sheet = parts.Data._lastDealInfoSetterInstance!;
        // Looked up for every state though only the results use it, so the sheet and its "Card"
        // child must exist even for a toss.
        var card = sheet.Sheet!.Transform.Find("Card")!.GameObject;
        switch (what)
        {
            case End.Toss:
                var bubble = parts.Client.ChanceDistributorIns!.WinnerDialogue!.GameObject;
                ShowcaseProbes.AtFraction("the bubble", bubble, Middle, ScenarioParts.ColourOf(bubble));
                // Needs an AllPlayer entry with a Card for each name.
                for (var i = 0; i < EndNames.Length; i++)
                    ShowcaseProbes.AtFraction("toss card " + i, timers.AllPlayer[i].Card!.GameObject, Middle, RummyArt.Paper);
                break;
            case End.Rings:
                // The ring blends its green at 0.6 over the felt.
                var green = ScenarioParts.Over(TimerBaseDemo.ColorGreenAlpha, RummyArt.Felt);
                ShowcaseProbes.AtFraction("the running ring", timers.AllPlayer[1].Timer!.GameObject, Middle, green);
                ShowcaseProbes.AtFraction("the own seat's ring", timers.AllPlayer[0].Timer!.GameObject, Middle, green);
                break;
            // Both results publish the same points, the banner's included, although the player who
            // left hides the banner in the Deal Rummy one.
            case End.PointResult or End.DealResult:
                ShowcaseProbes.AtFraction("the declaration banner", sheet.DeclarationImage!, Middle, LastDealInfoSetter.colorGreen);
                // The fractions are measured on the whole card, so moving or resizing the sheet's
                // columns means measuring them again.
                ShowcaseProbes.AtFraction("the rows' cards", card, new System.Numerics.Vector2(0.298f, 0.304f), white);
                ShowcaseProbes.AtFraction("the rows' names", card, new System.Numerics.Vector2(0.107f, 0.37f), white);
                // The result column: the winner's mark and the losers'.
                var row = sheet.Prefab!;
                // Both marks are looked for around the same point and told apart by colour alone,
                // which is taken from the row prefab so that it follows a restyling.
                ShowcaseProbes.AtFraction("the winner's mark", card, new System.Numerics.Vector2(0.951f, 0.348f), ScenarioParts.ColourOf(row.Win!.GameObject));
                ShowcaseProbes.AtFraction("the losers' marks", card, new System.Numerics.Vector2(0.951f, 0.348f), ScenarioParts.ColourOf(row.Lose!.GameObject));
                ShowcaseProbes.AtFraction("the next-round line", sheet.NextRoundWaitingTime!.GameObject, Middle, RummyArt.Gold);
                ShowcaseProbes.AtFraction("the labelled exit", sheet.ExitButton!, Middle, ScenarioParts.ColourOf(sheet.ExitButton!));
                break;
            case End.Settings:
                var panel = parts.Client.FlowHandler!.Setting!.Transform.Find("Card")!.GameObject;
                ShowcaseProbes.AtFraction("the panel", panel, Middle, ScenarioParts.ColourOf(panel));
                ShowcaseProbes.AtFraction("the switches", panel, new System.Numerics.Vector2(0.787f, 0.454f), RummyArt.SwitchOn);
                // Shares the panel's middle with the first point; here the white of the texts is
                // looked for instead of the panel's own colour.
                ShowcaseProbes.AtFraction("the panel's texts", panel, Middle, white);
                break;
        }
    }
}
