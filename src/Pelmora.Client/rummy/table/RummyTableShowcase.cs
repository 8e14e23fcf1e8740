using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Rummy.Matchmaking;

namespace Rummy;

/// <summary>
/// The Rummy table in the middle of a three-player Point Rummy deal with no server behind it and no skin (the
/// developers' look at the drawn table, and the window test): seats, header, decks and a grouped hand.
/// </summary>
public static class RummyTableShowcase
{
    public const string SceneName = "RummyTableShowcase";
    public const string OwnUserId = "showcase-own";

    public static void Register() => SceneManager.Register(SceneName, Build);

    private static void Build()
    {
        PlayerPrefs.SetString(SocketCommunication.SeatUserIdKey, OwnUserId);
        var parts = RummyScene.Build();
        // The drawn look alone: the skin is not fetched.
        parts.Skin.Enabled = false;
        new GameObject("ShowcaseStart").AddComponent<ShowcaseStart>(s => s.Parts = parts);
    }

    public static readonly string[][] Hand =
    [
        ["3h", "4h", "5h"], ["7s", "7d", "7c"], ["9c", "10c", "Jc", "Qc"], ["Ks", "2d*"], ["Ad"],
    ];

    private sealed class ShowcaseStart : Component
    {
        public RummyScene.Parts? Parts;

        protected override void Start()
        {
            var parts = Parts!;
            parts.Configuration.StartGameEnum(() =>
            {
                parts.Seats.EnableAndSetPlayerDirect(
                [
                    new Player { index = 0, id = "s0", userId = OwnUserId, name = "Priyanka", EarnCoin = 0 },
                    new Player { index = 1, id = "s1", userId = "b1", name = "Rohit", EarnCoin = 0 },
                    new Player { index = 2, id = "s2", userId = "b2", name = "Meera", EarnCoin = 0 },
                ], false);
                parts.Seats.UpdateValueFromServer("48213", new RummyMetaData { gameMode = RummyMetaData.PointRummy, betValue = 2.5f });
                var hand = parts.Hand;
                for (var g = 0; g < Hand.Length; g++)
                    foreach (var text in Hand[g]) RummyScene.NewCard(parts, CardOf(text), hand.AllCardsPool[g]);
                hand.Initlize(false);
                hand.SortAllPool(true);
                RummyScene.ShowOn(hand.WildCard, CardOf("2h*"), parts.Faces);
                var open = RummyScene.NewCard(parts, CardOf("8d"), hand.AllCardsPool[0]);
                open.Transform.SetParent(hand.OpenDeck!, false);
                open.MarkAsDeckCard();
                hand.Initlize(false);
                hand.SortAllPool(true);
                hand.RestartGlows(CardHandler.GlowCardPick);
                hand.RestartGlows(CardHandler.GlowPlayer + "0");
                parts.Seats.m_FirstPlayer.PlayerData!.EnableTimer();
            });
        }

        /// <summary>A card from a short text: rank, suit letter, "*" when wild ("10c", "2d*").</summary>
        private static CardInfo CardOf(string text)
        {
            var wild = text.EndsWith('*');
            if (wild) text = text[..^1];
            var suit = text[^1] switch { 'h' => CardConstant.Heart, 's' => CardConstant.Spade, 'd' => CardConstant.Dimond, _ => CardConstant.Club };
            return new CardInfo { id = "1 - " + suit + " - " + text[..^1], suit = suit, rank = text[..^1], isWildCard = wild };
        }
    }
}
