using Pelmora.Platform.Timing;
using System.Numerics;
using Pelmora.Platform.Input;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using Rummy.Matchmaking;

namespace Rummy;

/// <summary>
/// The Rummy table's states with stand-in data, no server behind it and no skin (the drawn look): the middle of a
/// three-player Point Rummy deal (seats, header, decks and a grouped hand), the busiest table, and the table's end.
/// The showcases, the benches and the window tests open the table from here, and the still states publish the
/// points whose colour the table's own parts give them.
/// </summary>
public static partial class RummyTableScenario
{
    public const string OwnUserId = "showcase-own";

    /// <summary>What a mid-deal table is dealt: the seats' names (the own seat first), the stake and the hand's groups.</summary>
    public sealed record Deal(IReadOnlyList<string> Names, float Bet, string[][] Hand);

    /// <summary>The mid-deal table (by default three seats and <see cref="Hand"/>), or with <paramref name="busiest"/>
    /// six seats, the deal flying again every few seconds and a card dragged across the hand by a scripted pointer.</summary>
    public static void OpenMidDeal(bool busiest = false, Deal? deal = null)
    {
        PlayerPrefs.SetString(SocketCommunication.SeatUserIdKey, OwnUserId);
        var parts = RummyScene.Build();
        // The drawn look alone: the skin is not fetched.
        parts.Skin.Enabled = false;
        deal ??= new Deal(busiest ? SeatNames : SeatNames[..3], 2.5f, Hand);
        new GameObject("ScenarioStart").AddComponent<ScenarioStart>(s => (s.Parts, s.Busiest, s.Deal) = (parts, busiest, deal));
    }

    private static readonly string[] SeatNames = ["Priyanka", "Rohit", "Meera", "Arjun", "Kavya", "Vikram"];

    /// <summary>The drawn back's lattice as the window smooths it when drawn at half size.</summary>
    private static readonly Pelmora.Platform.Rendering.Color BackMean = Pelmora.Platform.Rendering.Color.Lerp(RummyArt.BackDark, RummyArt.BackLight, 0.5f);

    /// <summary>The hand's group that holds no meld ("Ks" and a wild card).</summary>
    private const int InvalidGroup = 3;

    public static readonly string[][] Hand =
    [
        ["3h", "4h", "5h"], ["7s", "7d", "7c"], ["9c", "10c", "Jc", "Qc"], ["Ks", "2d*"], ["Ad"],
    ];

    private sealed class ScenarioStart : Component
    {
        public RummyScene.Parts? Parts;
        public bool Busiest;
        public Deal? Deal;

        protected override void Start()
        {
            var parts = Parts!;
            var deal = Deal!;
            parts.Configuration.StartGameEnum(() =>
            {
                parts.Seats.EnableAndSetPlayerDirect(Enumerable.Range(0, deal.Names.Count).Select(i => new Player
                {
                    index = i, id = "s" + i, userId = i == 0 ? OwnUserId : "b" + i, name = deal.Names[i], EarnCoin = 0,
                }).ToList(), false);
                parts.Seats.UpdateValueFromServer("48213", new RummyMetaData { gameMode = RummyMetaData.PointRummy, betValue = deal.Bet });
                var hand = parts.Hand;
                for (var g = 0; g < deal.Hand.Length; g++)
                    foreach (var text in deal.Hand[g]) RummyScene.NewCard(parts, CardOf(text), hand.AllCardsPool[g]);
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
                if (Busiest) GameObject.AddComponent<BusyTable>(b => b.Parts = parts);
                else PublishProbes(parts);
            });
        }

        private static CardInfo CardOf(string text) => CardOfText(text);

        /// <summary>The points whose colour the table's parts give the mid-deal state.</summary>
        private static void PublishProbes(RummyScene.Parts parts)
        {
            ShowcaseProbes.Begin();
            ShowcaseProbes.AtFraction("the felt", ScenarioParts.Part("GameScene"), new Vector2(0.01f, 0.28f), RummyArt.Felt);
            ShowcaseProbes.AtFraction("the board", ScenarioParts.Part("Board"), new Vector2(0.25f, 0.1f), RummyArt.FeltDark);
            // Left of the first letter in the middle of the avatar's disc.
            var opponent = ScenarioParts.Part("Player1", "Avatar");
            ShowcaseProbes.AtFraction("an opponent's avatar", opponent, new Vector2(0.2f, 0.5f), RummyArt.Avatar);
            ShowcaseProbes.AtFraction("the own avatar", ScenarioParts.Part("MyPlayer", "Avatar"), new Vector2(0.2f, 0.5f), RummyArt.Avatar);
            ShowcaseProbes.AtFraction("the closed stack's drawn back", ScenarioParts.Part("CardStack-Deck-Pick"), new Vector2(0.5f, 0.5f), BackMean);
            // The last card of the first group lies whole on top of the others.
            var group = parts.Hand.AllCardsPool[0].Container!.Transform;
            ShowcaseProbes.AtFraction("a card face", group.GetChild(group.ChildCount - 1).Find("Face")!.GameObject, new Vector2(0.5f, 0.85f), Pelmora.Platform.Rendering.Color.White);
            ShowcaseProbes.AtFraction("a pure sequence's green bar", ScenarioParts.Part("Indicator0"), new Vector2(0.04f, 0.15f), HandLayout.ColorGreen);
            ShowcaseProbes.AtFraction("an invalid group's red bar", ScenarioParts.Part("Indicator" + InvalidGroup), new Vector2(0.04f, 0.15f), HandLayout.ColorRed);
            // The middles of the header's text, an opponent's name and the Sort button's label.
            ShowcaseProbes.AtFraction("the header", parts.Seats.headerText!.GameObject, new Vector2(0.5f, 0.5f), Pelmora.Platform.Rendering.Color.White);
            ShowcaseProbes.AtFraction("an opponent's name", ScenarioParts.Part("Player1", "NamePlate/Name"), new Vector2(0.5f, 0.5f), Pelmora.Platform.Rendering.Color.White);
            ShowcaseProbes.AtFraction("the Sort button's label", parts.Hand.SortCardButton!, new Vector2(0.5f, 0.5f), Pelmora.Platform.Rendering.Color.White);
        }
    }

    /// <summary>
    /// The busiest table's points, placed when they are written (at the window test's frame), so they follow the
    /// parts they name: the region of the deal's flight over the decks, the last slot of the deal's row, the
    /// pressed card's place in its group (the card stays there hidden while its proxy is dragged) and the proxy.
    /// </summary>
    private static void PublishBusiest(RummyScene.Parts parts)
    {
        ShowcaseProbes.Begin();
        var deal = parts.Client.CD_Instance!;
        // From left of the deal pile to the open deck's middle, from the row's top to the closed stack's bottom;
        // the corners carry the backs' mean colour, the colour counted between them.
        ShowcaseProbes.Around("the backs in flight", parts.Hand.CardStack!.GameObject, BackMean, new Vector2(-1.27f, -0.39f), new Vector2(1.8f, 0.92f));
        ShowcaseProbes.AtFraction("a placeholder laid face up in its row", deal.AllMyCards[^1].Parent!.GameObject, new Vector2(0.5f, 0.5f), RummyArt.Paper);
        // The strip of the pressed card that shows left of the next card of its group.
        var pressed = parts.Hand.AllCardsPool[0].CardsInOrder()[0].GameObject;
        ShowcaseProbes.Around("the pressed card's place", pressed, RummyArt.Felt, new Vector2(0.08f, 0.27f), new Vector2(0.25f, 0.6f));
        ShowcaseProbes.Around("the dragged card", parts.Hand.Moveable!.GameObject, RummyArt.Felt);
    }

    /// <summary>A card from a short text: rank, suit letter, "*" when wild ("10c", "2d*").</summary>
    internal static CardInfo CardOfText(string text)
        {
            var wild = text.EndsWith('*');
            if (wild) text = text[..^1];
            var suit = text[^1] switch { 'h' => CardConstant.Heart, 's' => CardConstant.Spade, 'd' => CardConstant.Dimond, _ => CardConstant.Club };
            return new CardInfo { id = "1 - " + suit + " - " + text[..^1], suit = suit, rank = text[..^1], isWildCard = wild };
        }

    /// <summary>
    /// Keeps the table busy in a cycle: the deal starts again while the pointer is up, then a scripted pointer
    /// presses on a hand card and drags it across the hand through the hand's own pointer handling.
    /// </summary>
    private sealed class BusyTable : Component, IInputSource
    {
        public const float CycleSeconds = 4f;
        private const float PressAt = 0.3f, ReleaseAt = 3.6f;
        public RummyScene.Parts? Parts;
        private IInputSource? previous;
        private float cycleStart = -CycleSeconds;
        // The script runs on frame count, not on the clock, so a given frame always shows the same moment of the
        // cycle however slowly the window draws (the window test captures by frame number).
        private const float ScriptStep = 1f / 60f;
        private float scriptTime;
        private Vector2 pointer, from, to;
        private bool held;

        protected override void Start()
        {
            var input = InputState.Of(Engine.Current);
            previous = input.Source;
            input.Source = this;
            Parts!.Client._currentState = GameState.RUNNING;
            PublishBusiest(Parts!);
        }

        protected override void OnDestroy()
        {
            var input = InputState.Of(Engine.Current);
            if (ReferenceEquals(input.Source, this)) input.Source = previous;
        }

        protected override void Update()
        {
            var parts = Parts!;
            scriptTime += ScriptStep;
            var t = scriptTime - cycleStart;
            if (t >= CycleSeconds)
            {
                cycleStart = scriptTime;
                t = 0;
                var deal = parts.Client.CD_Instance!;
                deal.ResetData();
                deal.StartAnimation(parts.Hand.RebuildAllCards().Select(c => new CardInfo { id = c.Id, suit = c.Suit, rank = c.Rank, isWildCard = c.IsWildCard }).ToList(),
                    CardOfText("2h*"), CardOfText("8d"));
                // The hand stays shown and playable so that the drag and the deal run together.
                parts.Hand.EnabledInput = true;
                parts.Hand.CardDeck?.GameObject.SetActive(true);
                foreach (var card in parts.Hand.RebuildAllCards())
                    if (card._Image) card._Image!.Enabled = true;
                var first = parts.Hand.AllCardsPool[0].CardsInOrder()[0].RectOrNull()!.WorldRect;
                var last = parts.Hand.AllCardsPool[^1].Container!.RectOrNull()!.WorldRect;
                from = new Vector2(first.X + first.Width * 0.1f, first.Center.Y);
                to = new Vector2(last.X + last.Width * 0.5f, first.Center.Y + first.Height);
            }
            held = t >= PressAt && t < ReleaseAt;
            var k = Math.Clamp((t - PressAt) / (ReleaseAt - PressAt), 0f, 1f);
            pointer = Vector2.Lerp(from, to, 0.5f - 0.5f * MathF.Cos(k * MathF.PI * 2f));
        }

        public void Poll(InputSample sample)
        {
            sample.PointerPosition = pointer;
            sample.PointerHeld = held;
        }
    }
}
