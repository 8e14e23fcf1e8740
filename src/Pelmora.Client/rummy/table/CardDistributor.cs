/*
 * Runs the opening deal of a table as a chain of coroutines. StartAnimation lays out the pile and
 * starts the first placeholder; each placeholder starts the next, and one that lands after the
 * last has left the pile starts the table cards. Those fly one by one, then the chain waits for
 * the RUNNING state, and Glide hands moves onto the hand's cards to CardDeck, the last of which
 * triggers EndDeal. The flights write each card's turn into a shared dictionary that LateUpdate
 * draws from. Furnish supplies the objects beforehand, and ResetData must run before another deal
 * can start.
 */
using System.Collections;
using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;
using Rummy.Matchmaking;

namespace Rummy
{
    /// <summary>
    /// The deal: the own cards fly one after another from a pile into the hand area and flip face up, the three
    /// table cards fly to their places, then the placeholders glide onto the real hand cards, which take over.
    /// The flip is drawn in 2D: the card's width follows the cosine of its turn, the face shows from half-way.
    /// </summary>
    public class CardDistributor : Component
    {
        /// <summary>
        /// The unit of a placeholder's flight, not its whole length: at 0.35 the next card leaves
        /// after 0.15 T (about 0.05 s), the face shows after 0.5 T (0.175 s) and the flight ends
        /// after 1.2 T (0.42 s).
        /// </summary>
        public const float PlaceholderSeconds = 0.35f;
        /// <summary>
        /// A table card reaches its place after 1 s at the latest, so the remaining 0.1 s is a
        /// short rest before the next one flies.
        /// </summary>
        public const float TableCardSeconds = 1.1f;
        /// <summary>
        /// Caps the faces dealt and is also the number of placeholders Furnish builds.
        /// </summary>
        public const int MaxFaces = 13;

        public CardHandler? CardDeck;
        public GameObject? MatchMaking;
        public RectTransform? OpenDeckDestination, OpenDeckCard, ClosedDeckDestination, ClosedDeckCard, FinishedDeckDestination, FinishedDeckCard;
        public RectTransform? StartinPosition;
        public RectTransform[] AllMyCards = [];
        public ImageSetter? GettingImage;
        public SoundManager? soundManager;
        public GameObject? ExitGameButton;
        /// <summary>
        /// Placeholders that have left the pile, which is also the index of the next one to start.
        /// </summary>
        public int MyCounter;
        /// <summary>
        /// Placeholders that have turned over, which is also the index in AllCardInfo of the next
        /// face to show.
        /// </summary>
        public int CardCounter;
        public List<CardInfo> AllCardInfo = [];
        /// <summary>
        /// DrawCard becomes the face of OpenDeckCard, WildCard the face of FinishedDeckCard.
        /// </summary>
        public CardInfo? WildCard, DrawCard;
        public GamesAssistant? gameData;
        /// <summary>
        /// Set when a deal starts and cleared only by ResetData, so it stays true after the deal
        /// has ended; Dealing therefore also checks that the object is active.
        /// </summary>
        public bool Animated;
        /// <summary>
        /// Lets only one landing placeholder start the table cards, as several can land after the
        /// last has left the pile.
        /// </summary>
        public bool isAnimationPlayed;

        /// <summary>The turn of each placeholder about the vertical axis, degrees (180: its back shows).</summary>
        private readonly Dictionary<RectTransform, float> turn = [];

        protected override void Start() => Utility.myLog("Card Distributor");

        public static int RankToInt(string? Rank) => CardIdentifier.RankToInt(Rank);

        /// <summary>
        /// Prepares every object before the first coroutine starts. A call while Animated is still
        /// set, or without a pile, is noted and otherwise ignored. A null card list deals
        /// placeholders that keep their backs.
        /// </summary>
        public void StartAnimation(List<CardInfo>? AllCardInfo, CardInfo? WildCard, CardInfo? DrawCard)
        {
            TableCalls.Note(nameof(CardDistributor), nameof(StartAnimation), AllCardInfo, WildCard, DrawCard);
            if (Animated || StartinPosition is null) return;
            GameObject.SetActive(true);
            StartinPosition.GameObject.SetActive(true);
            foreach (var card in TableCards())
            {
                card.Position = StartinPosition.Position;
                card.SizeDelta = StartinPosition.SizeDelta;
                // Besides hiding the card, this meets the condition in Placeholder, which starts
                // the table cards only while ClosedDeckCard is inactive.
                card.GameObject.SetActive(false);
                // The closed stack flies as a back; the open deck's and the wild card take their faces on the way.
                ShowBack(card);
            }
            // Half the width of a placeholder at its flying scale of 0.8: a world width of 150
            // gives an offset of 60.
            var offset = AllMyCards.Length > 0 ? AllMyCards[0].WorldRect.Width * 0.8f * 0.5f : 0f;
            foreach (var placeholder in AllMyCards)
            {
                placeholder.GameObject.SetActive(true);
                placeholder.Position = StartinPosition.Position + new Vector3(offset, 0, 0);
                placeholder.LocalScale = new Vector3(0.8f);
                turn[placeholder] = 180f;
                ShowBack(placeholder);
            }
            Animated = true;
            this.AllCardInfo = AllCardInfo ?? [];
            this.WildCard = WildCard;
            this.DrawCard = DrawCard;
            CardCounter = 0;
            MyCounter = 0;
            if (CardDeck is not null)
            {
                // Input stays off and the hand hidden for the flights; the table-card coroutine
                // shows the hand again and EndDeal gives the input back.
                CardDeck.EnabledInput = false;
                CardDeck.Initlize(true);
                CardDeck.CardDeck?.GameObject.SetActive(false);
                // The label bars sit beside the hand's row, not in it: they go with it, until the hand shows its faces again.
                CardDeck.LabelBars?.SetActive(false);
            }
            // Without placeholders nothing would land to start the table cards, so the coroutine
            // is started here; the null skips their flights and goes straight to the wait for the
            // table.
            if (AllMyCards.Length > 0) AnimateMyCards(AllMyCards[0]);
            else StartCoroutine(TableCards(null));
            (soundManager ?? CardDeck?.soundManager)?.PlaySound(ClipsName.DeckDistribution);
        }

        public Coroutine AnimateMyCards(RectTransform Card) => StartCoroutine(Placeholder(Card));

        /// <summary>
        /// One placeholder's flight of T seconds, 10 % past its slot and back, popping and turning face up on the way
        /// (<paramref name="turn"/> holds its turn for the 2D flip): <paramref name="left"/> runs once it has left the
        /// pile (the next may go), <paramref name="halfway"/> when its face shows.
        /// </summary>
        internal static IEnumerator PlaceholderFlight(RectTransform card, float T, Dictionary<RectTransform, float> turn, Action left, Action halfway)
        {
            var start = Time.time;
            var p0 = card.AnchoredPosition;
            // The slot is the anchored origin, so the target is zero: a card starting at x = -700
            // heads for x = 70 before it turns back.
            var p1 = p0 + (Vector2.Zero - p0) * 1.1f;
            var s0 = card.LocalScale;
            // The peak scale works out at 1.36 times the start, so 0.8 grows to 1.088.
            var sMid = s0 + (1.2f * s0 - s0) * 1.8f;
            // The thresholds below hold for many frames, so these flags make each callback run
            // once. After one very long frame both still run, left before halfway, before the
            // flight ends.
            bool passed = false, flipped = false;
            while (true)
            {
                var e = Time.time - start;
                var f = e / T;
                card.AnchoredPosition = !flipped
                    ? p0 + (p1 - p0) * Math.Clamp(e / (T / 2), 0f, 1f)
                    : p1 + (Vector2.Zero - p1) * Math.Clamp(2 * (e - T / 2), 0f, 1f);
                if (!passed && f > 0.15f)
                {
                    passed = true;
                    left();
                }
                if (!flipped && f > 0.5f)
                {
                    flipped = true;
                    halfway();
                }
                // The T / 2 is taken from f, a fraction of the flight, so with T at 0.35 the
                // shrinking and the turn run from f = 0.175 to f = 1.175, just inside the end at
                // 1.2.
                if (f > 0.25f) card.LocalScale = sMid + (s0 - sMid) * Math.Clamp(f - T / 2, 0f, 1f);
                turn[card] = 180f * (1f - Math.Clamp(f - T / 2, 0f, 1f));
                if (f > 1.2f)
                {
                    // The flight ends at full scale, not at the 0.8 it started with, and with no
                    // turn left, so LateUpdate draws the full width.
                    card.LocalScale = Vector3.One;
                    turn[card] = 0f;
                    yield break;
                }
                yield return null;
            }
        }

        private IEnumerator Placeholder(RectTransform card)
        {
            yield return PlaceholderFlight(card, PlaceholderSeconds, turn, () =>
            {
                MyCounter++;
                if (MyCounter < AllMyCards.Length)
                {
                    AnimateMyCards(AllMyCards[MyCounter]);
                    // The placeholder just started was the last one, so the pile is empty and
                    // disappears.
                    if (MyCounter + 1 == AllMyCards.Length) StartinPosition?.GameObject.SetActive(false);
                }
            }, () =>
            {
                // Equal flight times make the cards turn in the order they left, so the counter
                // matches faces to placeholders. A placeholder beyond the end of the list keeps
                // its back, but is still counted.
                if (CardCounter < MaxFaces && CardCounter < AllCardInfo.Count) ShowFace(card, AllCardInfo[CardCounter]);
                CardCounter++;
            });
            // Checked by each placeholder as it lands; early ones fail because cards are still on
            // the pile.
            if (MyCounter >= AllMyCards.Length && !isAnimationPlayed && ClosedDeckCard is { GameObject.ActiveSelf: false } closed)
            {
                isAnimationPlayed = true;
                closed.GameObject.SetActive(true);
                StartCoroutine(TableCards(closed));
            }
        }

        /// <summary>The flip drawn in 2D: the width follows the cosine of the turn.</summary>
        protected override void LateUpdate()
        {
            foreach (var (card, degrees) in turn)
            {
                var s = card.LocalScale;
                // Y serves as the true scale because X is overwritten here each frame; reading X
                // back would shrink the card further every time. At 180 or 0 degrees the width is
                // full, at 90 it is zero.
                card.LocalScale = s with { X = MathF.Abs(s.Y) * MathF.Abs(MathF.Cos(degrees * MathF.PI / 180f)) };
            }
        }

        /// <summary>
        /// Each yielded flight finishes before the next begins, so three table cards take about 3.3
        /// s. The open-deck and wild cards start from the closed deck's place, not from the pile.
        /// </summary>
        private IEnumerator TableCards(RectTransform? first)
        {
            if (first is not null && ClosedDeckDestination is not null)
            {
                yield return AnimateDeckCards(first, ClosedDeckDestination);
                if (OpenDeckCard is not null && OpenDeckDestination is not null)
                {
                    OpenDeckCard.GameObject.SetActive(true);
                    OpenDeckCard.Pivot = new Vector2(0, 0.5f);
                    OpenDeckCard.Position = ClosedDeckDestination.Position;
                    ShowFace(OpenDeckCard, DrawCard);
                    yield return AnimateDeckCards(OpenDeckCard, OpenDeckDestination);
                }
                if (FinishedDeckCard is not null && FinishedDeckDestination is not null)
                {
                    FinishedDeckCard.GameObject.SetActive(true);
                    FinishedDeckCard.Position = ClosedDeckDestination.Position;
                    ShowFace(FinishedDeckCard, WildCard);
                    yield return AnimateDeckCards(FinishedDeckCard, FinishedDeckDestination);
                }
            }
            yield return new WaitForSeconds(0.5f);
            // A deal whose table never runs waits here until a later state resets it.
            while (SocketCommunication.Instance is { } client && client._currentState != GameState.RUNNING) yield return null;
            // The hand is active again before Glide reads its cards' positions, while its images
            // stay off until the last glide has landed.
            CardDeck?.CardDeck?.GameObject.SetActive(true);
            CardDeck?.DisableAllCardImage();
            yield return new WaitForSeconds(0.2f);
            Glide();
        }

        public Coroutine AnimateDeckCards(RectTransform Card, RectTransform Destination) => StartCoroutine(DeckCard(Card, Destination));

        private static IEnumerator DeckCard(RectTransform card, RectTransform destination)
        {
            var start = Time.time;
            while (Time.time - start < TableCardSeconds)
            {
                var e = Math.Clamp(Time.time - start, 0f, 1f);
                // Moves by a share of the distance still left, not of the whole: with 100 left and
                // e at 0.1 the card moves 10, and the next frame works on 90. From one second on e
                // is 1 and closes the gap.
                card.Position += (destination.Position - card.Position) * e;
                card.SizeDelta += (destination.SizeDelta - card.SizeDelta) * e;
                yield return null;
            }
            // Settles the card exactly, even if no frame fell between one second and the end of
            // the loop.
            card.Position = destination.Position;
            card.SizeDelta = destination.SizeDelta;
        }

        /// <summary>The placeholders glide onto the hand cards; the deal ends with the last move that started.</summary>
        private void Glide()
        {
            if (CardDeck is null)
            {
                EndDeal();
                return;
            }
            var hand = CardDeck.RebuildAllCards();
            ObjectMove? last = null;
            for (var i = 0; i < AllMyCards.Length; i++)
            {
                // Placeholders without a matching hand card get no move: with ten cards in hand
                // the last three stay put, and the tenth's move ends the deal.
                if (i >= hand.Count || hand[i].RectOrNull() is not { } target) continue;
                var move = new ObjectMove(AllMyCards[i], target.Position, true);
                CardDeck.Add(move);
                AllMyCards[i].GameObject.Name = GetSettingIndex(target).ToString(System.Globalization.CultureInfo.InvariantCulture);
                last = move;
            }
            if (last is null)
            {
                CardDeck.EnableAllCardImage();
                EndDeal();
                return;
            }
            // Order matters: the hand's images come on before EndDeal hides the placeholders
            // covering them.
            last.OnFinishedMoving.AddListener(CardDeck.EnableAllCardImage);
            last.OnFinishedMoving.AddListener(EndDeal);
        }

        /// <summary>The card's place in the whole hand: the cards of the groups before its own, plus its index there.</summary>
        public static int GetSettingIndex(RectTransform Card)
        {
            // Expects cards inside groups inside one row, and gives 0 for a card outside that
            // nesting. With groups of 3, 4 and 6 cards, the third card of the last group gives 3 +
            // 4 + 2 = 9.
            if (Card.Parent is not { } group || group.Parent is not { } row) return 0;
            var index = 0;
            for (var i = 0; i < group.GetSiblingIndex(); i++) index += row.GetChild(i).ChildCount;
            return index + Card.GetSiblingIndex();
        }

        /// <summary>
        /// Reached from the last glide's finish event, or directly from Glide when nothing can
        /// glide. Switching the object off is what turns Dealing false; without a hand that is all
        /// that happens.
        /// </summary>
        private void EndDeal()
        {
            GameObject.SetActive(false);
            if (CardDeck is not { } hand) return;
            hand.SortAllPool(false);
            ExitGameButton?.SetActive(true);
            hand.EnabledInput = true;
            hand.Moveable?.GameObject.SetActive(false);
            foreach (var card in hand.RebuildAllCards()) card.GameObject.SetActive(true);
            var pointRummy = (gameData ?? GamesAssistant.Asset).GameMode == RummyMetaData.PointRummy;
            // The leave button shows only in point rummy and only while the own seat is on turn.
            hand.LeaveButton?.SetActive(pointRummy && RummyGameManager.IsMyTurn);
        }

        /// <summary>The deal is still running (its flights, the wait for the table, or the glide).</summary>
        public bool Dealing => Animated && GameObject.ActiveSelf;

        /// <summary>
        /// Places the table cards without any flight, skipping a pair that lacks its card or
        /// destination. It neither activates the cards nor touches the deal's flags and counters.
        /// </summary>
        public void SetDataInstantly()
        {
            TableCalls.Note(nameof(CardDistributor), nameof(SetDataInstantly));
            foreach (var (card, destination) in new[] { (ClosedDeckCard, ClosedDeckDestination), (OpenDeckCard, OpenDeckDestination), (FinishedDeckCard, FinishedDeckDestination) })
                if (card is not null && destination is not null)
                {
                    card.Position = destination.Position;
                    card.SizeDelta = destination.SizeDelta;
                }
        }

        public void ResetData()
        {
            TableCalls.Note(nameof(CardDistributor), nameof(ResetData));
            // Comes first because a running flight would go on moving its placeholder and put its
            // turn back into the dictionary cleared below.
            StopAllCoroutines();
            Animated = false;
            isAnimationPlayed = false;
            MyCounter = 0;
            ClosedDeckCard?.GameObject.SetActive(false);
            foreach (var placeholder in AllMyCards)
            {
                placeholder.Position = Vector3.Zero;
                ShowBack(placeholder);
            }
            turn.Clear();
        }

        private IEnumerable<RectTransform> TableCards() =>
            new[] { OpenDeckCard, ClosedDeckCard, FinishedDeckCard }.Where(c => c is not null)!;

        private void ShowFace(RectTransform card, CardInfo? info)
        {
            // With no card data the object keeps whatever it showed before.
            if (card.GameObject.GetComponent<CardIdentifier>() is not { } face || info is null) return;
            face.SetCard(info, CardDeck?.CardRefernce);
            if (face._JokerImage) face._JokerImage!.GameObject.SetActive(info.isWildCard);
        }

        private void ShowBack(RectTransform card)
        {
            if (card.GameObject.GetComponent<CardIdentifier>() is not { } face) return;
            // Wipes the identity as well as the picture, so a placeholder does not carry a card of
            // the previous deal.
            face.Suit = face.Rank = face.Id = "";
            face.IsWildCard = false;
            if (face._Image) face._Image!.Sprite = (GettingImage ?? CardDeck?.ImagerSetterIns)?.GetSprite(RummyArt.CardBack);
            if (face._JokerImage) face._JokerImage!.Enabled = false;
        }

        /// <summary>
        /// The deal's own objects on the table: a pile left of the decks, thirteen placeholders in a row over the
        /// hand, and the three table cards, each made from the card template.
        /// </summary>
        public void Furnish(CardHandler hand, GameObject cardTemplate, RectTransform area)
        {
            CardDeck = hand;
            soundManager = hand.soundManager;
            OpenDeckDestination = hand.OpenDeck;
            ClosedDeckDestination = hand.CardStack;
            // The wild card's destination is the card object that encloses the hand's wild-card
            // indicator.
            FinishedDeckDestination = hand.WildCard?.GameObject.GetComponentInParent<CardIdentifier>()?.RectOrNull();
            RectTransform Make(string name, Transform parent)
            {
                var go = EngineObject.Instantiate(cardTemplate, parent);
                go.Name = name;
                go.SetActive(false);
                // The copies are only for show, so their edge image must not catch clicks meant
                // for what lies beneath.
                if (go.GetComponent<Image>() is { } edge) edge.RaycastTarget = false;
                return go.RectOrNull()!;
            }
            var root = this.RectOrNull() ?? area;
            StartinPosition = Make("DealPile", root);
            StartinPosition.AnchoredPosition = new Vector2(-700, 60);
            StartinPosition.SizeDelta = new Vector2(150, 210);
            ClosedDeckCard = Make("ClosedDeckCard", root);
            OpenDeckCard = Make("OpenDeckCard", root);
            FinishedDeckCard = Make("FinishedDeckCard", root);
            var row = UI.CreateRect("DealRow", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(0, 0));
            AllMyCards = Enumerable.Range(0, MaxFaces).Select(i =>
            {
                // Slots are 110 apart around index 6, running from -660 to 660; the 6 is the
                // middle of thirteen, so a different MaxFaces needs a different centre. Each
                // placeholder rests at its slot's origin, the point PlaceholderFlight aims for.
                var slot = UI.CreateRect("Slot" + i, row, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2((i - 6) * 110, 0), Vector2.Zero);
                var card = Make("Placeholder" + i, slot);
                card.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
                card.SizeDelta = new Vector2(150, 210);
                card.AnchoredPosition = Vector2.Zero;
                return card;
            }).ToArray();
        }
    }
}
