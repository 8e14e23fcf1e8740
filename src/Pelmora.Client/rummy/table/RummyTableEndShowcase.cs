using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Rummy.Matchmaking;

namespace Rummy;

/// <summary>
/// The table's end with no server behind it and no skin (the developers' look, and the window tests): the toss
/// with its bubble, the turn rings running, the result sheet of a Point Rummy game and of a Deal Rummy deal,
/// and the menu's settings panel.
/// </summary>
public static class RummyTableEndShowcase
{
    public const string Toss = "RummyTossShowcase";
    public const string Rings = "RummyRingsShowcase";
    public const string PointResult = "RummyPointResultShowcase";
    public const string DealResult = "RummyDealResultShowcase";
    public const string Menu = "RummyMenuShowcase";

    public static void Register()
    {
        foreach (var name in new[] { Toss, Rings, PointResult, DealResult, Menu }) SceneManager.Register(name, () => Build(name));
    }

    private static readonly string[] Names = ["Priyanka", "Rohit", "Meera"];

    private static void Build(string what)
    {
        PlayerPrefs.SetString(SocketCommunication.SeatUserIdKey, RummyTableShowcase.OwnUserId);
        PlayerPrefs.SetString(SocketCommunication.UserIdKey, RummyTableShowcase.OwnUserId);
        var parts = RummyScene.Build();
        parts.Skin.Enabled = false;
        new GameObject("ShowcaseStart").AddComponent<Starter>(s => (s.Parts, s.What) = (parts, what));
    }

    private static CardInfo Card(string suit, string rank, bool wild = false) => new() { id = "1 - " + suit + " - " + rank, suit = suit, rank = rank, isWildCard = wild };

    private static List<Player> Players() =>
    [
        .. Enumerable.Range(0, Names.Length).Select(i => new Player
        {
            index = i, id = "s" + i, userId = i == 0 ? RummyTableShowcase.OwnUserId : "b" + i, name = Names[i], pState = PlayerState.PLAYING,
            card = Card(i == 1 ? CardConstant.Heart : CardConstant.Spade, i == 1 ? "K" : (5 + i).ToString(System.Globalization.CultureInfo.InvariantCulture)),
            won = i == 1,
        }),
    ];

    private static GameSyncData Result(int mode)
    {
        var players = Players();
        players[0].result = new Result
        {
            melds =
            [
                new Melds { cards = [Card(CardConstant.Heart, "3"), Card(CardConstant.Heart, "4"), Card(CardConstant.Heart, "5")] },
                new Melds { cards = [Card(CardConstant.Spade, "7"), Card(CardConstant.Dimond, "7"), Card(CardConstant.Club, "2", true)] },
                new Melds { cards = [Card(CardConstant.Club, "9"), Card(CardConstant.Club, "10"), Card(CardConstant.Club, "J"), Card(CardConstant.Club, "Q")] },
            ],
        };
        players[1].cards = [Card(CardConstant.Dimond, "K"), Card(CardConstant.Spade, "Q"), Card(CardConstant.Heart, "A"), Card(CardConstant.Club, "5")];
        players[1].result = new Result();
        // A player who left hides the declaration banner: the Deal Rummy sheet shows that, the Point Rummy one the banner.
        if (mode == RummyMetaData.DealRummy) players[2].pState = PlayerState.EXIT;
        players[0].EarnCoin = 160;
        players[1].EarnCoin = 120;
        players[2].EarnCoin = 40;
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

    private sealed class Starter : Component
    {
        public RummyScene.Parts? Parts;
        public string What = "";

        protected override void Start()
        {
            var parts = Parts!;
            parts.Configuration.StartGameEnum(() =>
            {
                var players = Players();
                parts.Seats.EnableAndSetPlayerDirect(players, false);
                var meta = new RummyMetaData { gameMode = What == DealResult ? RummyMetaData.DealRummy : RummyMetaData.PointRummy, betValue = 2.5f, playerCount = 3, noOfDecks = 2, round = 1, CommisionPercent = 10 };
                parts.Seats.UpdateValueFromServer("48213", meta);
                parts.Client.FlowHandler!.UpadteMetaData("48213", meta);
                var timers = parts.Client._timerBaseDemo!;
                var sheet = parts.Data._lastDealInfoSetterInstance!;
                switch (What)
                {
                    case Toss:
                        var toss = parts.Client.ChanceDistributorIns!;
                        toss.GameObject.SetActive(true);
                        toss.ShowToss(players, timers.AllPlayer);
                        break;
                    case Rings:
                        // A minute's turn 8 s in: the ring stays in its green half for the 60 frames a window
                        // shot runs, however slow the frames (the engine moves at most 1/3 s a frame).
                        timers.MoveTimer(1, 1, false);
                        timers.Reset(60000);
                        timers.SetTime(8000);
                        break;
                    case PointResult:
                        sheet.UpdateData("48213", Result(RummyMetaData.PointRummy).metaData!);
                        sheet.SetFinishingPage(Result(RummyMetaData.PointRummy));
                        break;
                    case DealResult:
                        var deal = Result(RummyMetaData.DealRummy);
                        sheet.UpdateData("48213", deal.metaData!);
                        sheet.ShowGameDetails(new GameSyncResponse { status = 200, data = deal });
                        break;
                    case Menu:
                        parts.Client.FlowHandler.SettingToggle();
                        break;
                }
            });
        }
    }
}
