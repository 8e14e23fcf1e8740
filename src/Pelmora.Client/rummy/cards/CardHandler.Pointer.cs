/*
 * Turns pointer input into moves on the player's rummy hand. UserInput reads the button once a
 * frame: Press lifts a hand card by hiding it and showing the proxy Moveable in its place, Hold
 * trails the pointer and re-orders the hidden card live, and OnMouseUpMethod settles the release
 * as Tap or Drag. EndHold then puts the proxy away and clears the hold state. A press on a deck
 * starts no hold and is handled by ReleaseOnDeck when the button comes up. WirePlayButtons
 * connects the buttons that lead to discarding, finishing and declaring.
 */
using System.Numerics;
using Pelmora.Platform.Input;
using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

namespace Rummy
{
    // The hand played with the pointer: a tap selects, a drag regroups or drops on the open deck (discard) or
    // the finish slot (finish), a tap on the closed stack or the open deck's top card draws.
    public partial class CardHandler
    {
        /// <summary>
        /// A release sooner than this after the press counts as a tap, however far the proxy has
        /// travelled.
        /// </summary>
        public const float TapSeconds = 0.15f;
        /// <summary>
        /// Share of the screen width the proxy may move and still count as a tap: on a 1480 wide
        /// screen, 1480 * 0.008783784 gives about 13 units.
        /// </summary>
        public const float TapShare = 0.008783784f;
        public const string HintWaitTurn = "Please wait for your turn";
        public const string HintPicked = "You have already picked a card";
        public const string HintJoker = "Joker card cannot be picked";

        public bool IsMouseDown, isMouseHeld, IsMouseUp;
        public float StartTime;
        public GameObject? ClickUIObject;
        public CardIdentifier? DummyCard;
        public RectTransform? RectGet;
        public Transform? MoveableParent;
        public Vector3 StartingPosition;
        /// <summary>
        /// Proxy position minus pointer at the press, so the card keeps its grip point instead of
        /// jumping to the pointer.
        /// </summary>
        public Vector3 DifferenceWithMouse;
        /// <summary>
        /// Place in InitalPool that the held card should take, or -1 when the proxy is over no
        /// card's drop strip. Hold works it out afresh each frame.
        /// </summary>
        public int IndexToSet = -1;
        /// <summary>
        /// InitalPool is the group under the proxy in the current Hold, PreviousParent the group
        /// the card was last put in, and DropedInPool the group chosen at the release.
        /// </summary>
        public CardGroups? InitalPool, PreviousParent, DropedInPool;
        public bool ParentChange;
        public List<CardGroups> groupsByHirearchy = [];

        /// <summary>True while the turn timer runs the declaration phase: refused moves get no hint then.</summary>
        public static bool DeclarationPhase => SocketCommunication.Instance?._timerBaseDemo?.Declare == true;

        /// <summary>
        /// With two or more touches the first one alone steers, so a second finger does not shift
        /// the held card.
        /// </summary>
        public static Vector2 MousePosition =>
            Input.touchCount >= 2 ? Input.GetTouch(0).Position : new Vector2(Input.mousePosition.X, Input.mousePosition.Y);

        public static List<RaycastResult> GetEventSystemRaycastResults() => EventSystem.Current.RaycastAll(MousePosition);

        /// <summary>The hand's frame: the pointer first, then the card movers and glows.</summary>
        protected override void Update()
        {
            // EnabledInput stops the pointer only; card movers and glows keep running while input
            // is off.
            if (EnabledInput) UserInput();
            StepMovers();
            PulseGlows();
        }

        public void UserInput()
        {
            // Last frame's release is remembered so that a release reported in two consecutive
            // frames is acted on once.
            var wasUp = IsMouseUp;
            IsMouseDown = Input.GetMouseButtonDown(0);
            IsMouseUp = Input.GetMouseButtonUp(0) && !wasUp;
            // The frame of the press is excluded, so Hold first runs on a later frame, after Press
            // has set up the proxy.
            isMouseHeld = !IsMouseDown && !IsMouseUp && Input.GetMouseButton(0);
            if (IsMouseDown) Press();
            else if (isMouseHeld && HoldingCard) Hold();
            if (!IsMouseUp) return;
            if (HoldingCard) OnMouseUpMethod();
            // Runs after a card release too, since Press stores whatever was hit; a hand card's
            // name lacks "Deck", so ReleaseOnDeck only clears the stored object and leaves. While
            // cards are still in MovingObject, the deck tap is dropped.
            if (MovingObject.Count == 0 && ClickUIObject is not null) ReleaseOnDeck();
        }

        /// <summary>
        /// The match is case-sensitive and by name: a name with "joker" passes, but one with both
        /// "joker" and "Deck" fails, so a card lying on a deck cannot be dragged as a hand card.
        /// </summary>
        private static bool IsHandCardName(string name) =>
            (name.Contains("spade", StringComparison.Ordinal) || name.Contains("diamond", StringComparison.Ordinal) || name.Contains("club", StringComparison.Ordinal)
             || name.Contains("heart", StringComparison.Ordinal) || name.Contains("joker", StringComparison.Ordinal))
            && !name.Contains("deck", StringComparison.Ordinal) && !name.Contains("Deck", StringComparison.Ordinal);

        private void Press()
        {
            StartTime = Time.time;
            var hits = GetEventSystemRaycastResults();
            ClickUIObject = hits.Count > 0 ? hits[0].GameObject : null;
            // Leaves without a hold when the hit is not a hand card, but ClickUIObject stays set,
            // and that is how a press on a deck reaches ReleaseOnDeck.
            if (ClickUIObject?.GetComponent<CardIdentifier>() is not { } card || !IsHandCardName(ClickUIObject.Name) || Moveable is null) return;
            if (card.RectOrNull() is not { } rt) return;
            DummyCard = card;
            RectGet = rt;
            HoldingCard = true;
            // Must be read before the proxy is moved into the card's container, because EndHold
            // uses it to send the proxy home.
            MoveableParent = Moveable.Parent;
            // With the pivot at the middle of the left edge, the proxy's Position is its left
            // edge, and that is the point Hold tests against the cards.
            Moveable.Pivot = new Vector2(0, 0.5f);
            Moveable.SizeDelta = rt.SizeDelta;
            CopyFaceToProxy(card);
            Moveable.SetParent(card.Transform.Parent, false);
            Moveable.SetSiblingIndex(card.Transform.GetSiblingIndex() + 1);
            // Set after the re-parenting, which does not keep the world position.
            Moveable.Position = rt.Position;
            Moveable.GameObject.SetActive(true);
            card.GameObject.SetActive(false);
            StartingPosition = rt.Position;
            DifferenceWithMouse = Moveable.Position - new Vector3(MousePosition, 0);
            // Null when the card's parent is no group's container; the first group reached in Hold
            // then counts as a change.
            PreviousParent = GroupOf(card);
            SortCardButton?.SetActive(false);
        }

        /// <summary>The proxy shows the held card: its skin face or drawn rank and suit, and its joker mark.</summary>
        private void CopyFaceToProxy(CardIdentifier card)
        {
            if (Moveable?.GameObject.GetComponent<CardIdentifier>() is { } look)
            {
                (look.Id, look.Suit, look.Rank, look.Value, look.IsWildCard) = (card.Id, card.Suit, card.Rank, card.Value, card.IsWildCard);
                if (look._Image is not null) look._Image.Sprite = card._Image?.Sprite;
                if (look._JokerImage is not null)
                {
                    var mark = card._JokerImage;
                    look._JokerImage.Sprite = mark?.Sprite;
                    // The mark shows only if the card's own mark is both enabled and active, so a
                    // proxy that last showed a joker does not carry the mark over to a plain card.
                    look._JokerImage.Enabled = mark is not null && mark.Enabled && mark.GameObject.ActiveSelf;
                    look._JokerImage.GameObject.SetActive(look._JokerImage.Enabled);
                }
            }
            else if (Moveable?.GameObject.GetComponent<Image>() is { } face) face.Sprite = card._Image?.Sprite;
        }

        /// <summary>
        /// Finds a card's group by comparing its parent with each group's container, so the scene
        /// hierarchy is what decides membership.
        /// </summary>
        private CardGroups? GroupOf(CardIdentifier card) => AllCardsPool.FirstOrDefault(g => g.Container?.Transform == card.Transform.Parent);

        /// <summary>
        /// Moves the proxy, then finds the card whose left strip it is over and slots the hidden
        /// real card in there. The proxy follows into the same container, so the layout previews
        /// the result before the release.
        /// </summary>
        private void Hold()
        {
            if (Moveable is null || DummyCard is null || RectGet is null) return;
            IndexToSet = -1;
            InitalPool = null;
            SmotheSail(Moveable, new Vector3(MousePosition, 0) + DifferenceWithMouse * 0.99f);
            // A wobble of up to 10 units leaves the buttons alone, so a tap does not make them
            // flicker.
            if (Vector3.Distance(Moveable.Position, StartingPosition) > 10f)
            {
                GroupCardButton?.SetActive(false);
                HidePlayButtons();
            }
            var at = Moveable.Position;
            foreach (var group in AllCardsPool)
            {
                var cards = group.CardsInOrder();
                for (var i = 0; i < cards.Count; i++)
                {
                    if (cards[i] == DummyCard || cards[i].RectOrNull() is not { } rt) continue;
                    var box = rt.WorldRect;
                    // Only the left fifth of a card counts: for a card 100 wide at X 300, the
                    // proxy's left edge must lie between 300 and 320. The loops do not stop at a
                    // hit, so where strips overlap the last match wins.
                    if (at.X > box.X && at.X < box.X + box.Width * 0.2f && at.Y > box.Y && at.Y < box.YMax)
                    {
                        IndexToSet = i;
                        InitalPool = group;
                    }
                }
            }
            if (IndexToSet < 0 || InitalPool?.Container is not { } target) return;
            var cardsThere = InitalPool.CardsInOrder();
            // The card already stands there, so nothing is moved or relayed on frames where the
            // proxy rests.
            if (DummyCard.Transform.Parent == target.Transform && cardsThere.IndexOf(DummyCard) == IndexToSet) return;
            // Compared before PreviousParent is overwritten. Going from group A to B gives true, a
            // further move within B gives false, and a return to A gives true again.
            ParentChange = InitalPool != PreviousParent;
            PreviousParent = InitalPool;
            DummyCard.Transform.SetParent(target.Transform, false);
            DummyCard.Transform.SetSiblingIndex(SiblingOfCard(target.Transform, IndexToSet));
            Moveable.SetParent(target.Transform, true);
            Moveable.SetSiblingIndex(DummyCard.Transform.GetSiblingIndex() + 1);
            Relay(ParentChange);
        }

        /// <summary>The sibling index of the i-th card of a container, the drag proxy not counted.</summary>
        private static int SiblingOfCard(Transform container, int index)
        {
            // The proxy is skipped in the count but not in the result: with children A, proxy, B,
            // index 1 returns sibling 2. An index past the last card returns ChildCount, the end
            // of the container.
            var seen = 0;
            for (var s = 0; s < container.ChildCount; s++)
            {
                if (container.GetChild(s).GameObject.Name == CardConstant.MovingObject) continue;
                if (seen++ == index) return s;
            }
            return container.ChildCount;
        }

        /// <summary>
        /// Covers a share of 50 * deltaTime of the remaining way: at 0.01 s it goes half the
        /// distance, and from 0.02 s on it lands on the target. A distance of zero takes the target
        /// directly, so the division is not reached.
        /// </summary>
        public static void SmotheSail(RectTransform rt, Vector3 target)
        {
            var offset = target - rt.Position;
            var distance = offset.Length();
            var step = distance * 50f * Time.deltaTime;
            rt.Position = step >= distance || distance == 0 ? target : rt.Position + offset / distance * step;
        }

        public void OnMouseUpMethod()
        {
            Utility.myLog("OnMouseUpMethod");
            if (DummyCard is not { } card || Moveable is null)
            {
                EndHold();
                return;
            }
            // Either test is enough. The distance is that of the proxy, not of the pointer, and
            // the proxy can trail behind.
            var tap = Vector3.Distance(Moveable.Position, StartingPosition) < Screen.width * TapShare || Time.time - StartTime < TapSeconds;
            if (tap) Tap(card);
            else if (Drag(card)) return;
            EndHold();
        }

        /// <summary>
        /// Toggles the card's selection, then fits the buttons to the count: none selected hides
        /// them, one offers discard and finish if this player has drawn, two or more offer
        /// grouping.
        /// </summary>
        private void Tap(CardIdentifier card)
        {
            card.GameObject.SetActive(true);
            if (MySelectedCards.Contains(card)) SetDeselectCard(card);
            else SetSelectCard(card);
            switch (MySelectedCards.Count)
            {
                case 0:
                    GroupCardButton?.SetActive(false);
                    HidePlayButtons();
                    break;
                case 1:
                    GroupCardButton?.SetActive(false);
                    if (MyTurnIn(Matchmaking.EventCodes.TurnCardPickedUp))
                    {
                        DropCardButton?.SetActive(true);
                        FinishCardButton?.SetActive(true);
                    }
                    break;
                default:
                    HidePlayButtons();
                    GroupCardButton?.SetActive(true);
                    break;
            }
        }

        /// <summary>The end of a drag; true when it discarded or opened the finish panel (the hold is ended already).</summary>
        private bool Drag(CardIdentifier card)
        {
            var proxy = Moveable!;
            // A drag drops the earlier selection, so a discard or finish by drag concerns the
            // dragged card alone.
            DeselectAllCards();
            groupsByHirearchy = GroupsOnScreen();
            DropedInPool = null;
            var box = proxy.WorldRect;
            // While fewer than the full number of groups are on screen, a release beside the hand
            // falls to the nearest end group. Both sides are judged by the proxy's left edge,
            // within the hand's height.
            if (groupsByHirearchy.Count < HandLayout.GroupCount && CardDeck is not null && groupsByHirearchy.Count > 0)
            {
                var hand = CardDeck.WorldRect;
                var within = box.Center.Y > hand.Y && box.Center.Y < hand.YMax;
                var first = groupsByHirearchy[0].Container!.RectOrNull()!.WorldRect;
                var last = groupsByHirearchy[^1].Container!.RectOrNull()!.WorldRect;
                if (within && box.X < first.X)
                {
                    Utility.myLog(" --------------- Left Side");
                    DropedInPool = groupsByHirearchy[0];
                }
                else if (within && box.X > last.XMax)
                {
                    Utility.myLog("Right Side ---------------");
                    DropedInPool = groupsByHirearchy[^1];
                }
            }
            // A group whose container holds the middle of the proxy's left edge overrides the side
            // choice above.
            foreach (var group in AllCardsPool)
                if (group.Container is { ActiveSelf: true } c && c.RectOrNull() is { } rt && rt.WorldRect.Contains(new Vector2(box.X, box.Center.Y)))
                {
                    Utility.myLog("pool :----------- " + c.Name);
                    DropedInPool = group;
                    break;
                }
            card.GameObject.SetActive(true);
            if (SlotUnder(box, MousePosition) is { } slot)
            {
                if (MyTurnIn(Matchmaking.EventCodes.TurnCardPickedUp))
                {
                    Relay(true);
                    MySelectedCards.Clear();
                    // DropCard and ShowDeclare are also wired to buttons and take no card, so the
                    // dragged card is made the sole selection first.
                    MySelectedCards.Add(card);
                    if (card.RectOrNull() is { } rt) rt.Position = proxy.Position;
                    // Ends the hold before the play starts, so the proxy is hidden and the hold
                    // fields are cleared by the time DropCard or ShowDeclare runs.
                    EndHold();
                    if (slot == OpenDeck)
                    {
                        // From the next frame Update skips UserInput until the flag is set again,
                        // so no second press can interfere with the discard.
                        EnabledInput = false;
                        DropCard();
                    }
                    else ShowDeclare();
                    return true;
                }
                // The refused play is not the end of the drag: the card is still regrouped and
                // relayed below.
                WaitHints();
            }
            // A card that Hold has already put in this group keeps its place; one from another
            // group goes to the end.
            if (DropedInPool?.Container is { } pool && card.Transform.Parent != pool.Transform)
            {
                card.Transform.SetParent(pool.Transform, false);
                card.Transform.SetAsLastSibling();
            }
            // The drag's end sends the grouping as it now stands: the live re-ordering sends only when a card
            // changes group, so a move within the group it ended in would otherwise stay unsent.
            Relay(true);
            Utility.myLog(" isInAPoolFalse : " + (DropedInPool is null ? "True" : "False"));
            return false;
        }

        /// <summary>
        /// The deck slot a released proxy lies over. The open deck and the finish slot lie less than a card apart,
        /// so a card held by its middle can touch both: the slot under the pointer wins, else the one the proxy
        /// overlaps more.
        /// </summary>
        private RectTransform? SlotUnder(Pelmora.Platform.Geometry.Rect proxy, Vector2 pointer)
        {
            RectTransform? best = null;
            // Starts below zero so that a slot that merely touches the proxy, with an overlap of
            // 0, can still be chosen.
            var bestOverlap = -1f;
            foreach (var slot in new[] { OpenDeck, FinishDeck })
            {
                if (slot is null) continue;
                var rect = slot.WorldRect;
                if (rect.Contains(pointer)) return slot;
                if (!Over(proxy, rect)) continue;
                var overlap = MathF.Min(proxy.XMax, rect.XMax) - MathF.Max(proxy.X, rect.X);
                // With the proxy from 100 to 200, a slot from 50 to 120 overlaps by 20 and one
                // from 150 to 250 by 50, so the second wins. A tie keeps the open deck, which is
                // tried first.
                if (overlap > bestOverlap) (best, bestOverlap) = (slot, overlap);
            }
            return best;
        }

        /// <summary>Any of three probe points along the proxy lies over the slot, the proxy's height within it.</summary>
        private static bool Over(Pelmora.Platform.Geometry.Rect proxy, Pelmora.Platform.Geometry.Rect slot)
        {
            var y = proxy.Center.Y;
            if (y < slot.Y || y > slot.YMax) return false;
            foreach (var x in new[] { proxy.X, proxy.X + proxy.Width / 2f, proxy.XMax })
                if (x >= slot.X && x <= slot.XMax) return true;
            return false;
        }

        /// <summary>
        /// Shows the real card again and returns the proxy, hidden, to the parent it had before the
        /// press. It also copes with a missing card or proxy, as OnMouseUpMethod calls it in that
        /// case.
        /// </summary>
        private void EndHold()
        {
            if (DummyCard) DummyCard!.GameObject.SetActive(true);
            if (Moveable is not null)
            {
                Moveable.SetParent(MoveableParent ?? Moveable.Parent, false);
                Moveable.GameObject.SetActive(false);
            }
            DummyCard = null;
            RectGet = null;
            HoldingCard = false;
            IndexToSet = -1;
        }

        /// <summary>
        /// Explains a refused move. On the player's own turn before drawing, no hint fits and
        /// nothing is shown.
        /// </summary>
        public void WaitHints()
        {
            if (DeclarationPhase) return;
            if (!RummyGameManager.IsMyTurn) ShowSuggestionMessage(HintWaitTurn);
            else if (SocketCommunication.Instance?.TurnState != Matchmaking.EventCodes.TurnStart) ShowSuggestionMessage(HintPicked);
        }

        private void ReleaseOnDeck()
        {
            var pressed = ClickUIObject!;
            if (pressed.Name.Contains(CardConstant.OpenDeck, StringComparison.Ordinal))
            {
                Utility.myLog("Card from Open Deck to be picked");
                var hits = GetEventSystemRaycastResults();
                foreach (var hit in hits) Utility.myLog(hit.GameObject?.Name ?? "");
                // The press may have hit the deck itself, so the topmost object under the pointer
                // at the release is taken instead; its name and joker flag decide the draw.
                if (hits.Count > 0 && hits[0].GameObject is { } front) pressed = front;
                Utility.myLog("Card Choosed - " + pressed.Name);
            }
            var wild = pressed.GetComponent<CardIdentifier>()?.IsWildCard == true;
            MoveFromHell = pressed;
            ClickUIObject = null;
            // Anything without "Deck" in its name ends here, before the selection is cleared, so a
            // card tap keeps its selection.
            if (!pressed.Name.Contains("Deck", StringComparison.Ordinal)) return;
            DeselectAllCards();
            GroupCardButton?.SetActive(false);
            HidePlayButtons();
            var parts = pressed.Name.Split('-');
            // An open deck card has at least three parts split by dashes, the last being exactly
            // "Deck", as in x-y-Deck. Other deck names count as the closed stack if they contain
            // "Pick".
            if (parts.Length > 2 && parts[^1] == "Deck")
            {
                if (!MyTurnIn(Matchmaking.EventCodes.TurnStart)) WaitHints();
                else if (wild && SocketCommunication.Instance?.turnCountfromServer != 0) ShowSuggestionMessage(HintJoker);
                else ActiveClient?.CardDrawOpen();
            }
            else if (pressed.Name.Contains("Pick", StringComparison.Ordinal))
            {
                if (MyTurnIn(Matchmaking.EventCodes.TurnStart)) ActiveClient?.CardDrawClose();
                else WaitHints();
            }
        }
    }
}

namespace Rummy
{
    public partial class CardHandler
    {
        /// <summary>
        /// The play buttons: discard, finish (opens the finish panel), declare, and the finish panel's own two; the
        /// closed stack takes taps.
        /// </summary>
        public void WirePlayButtons()
        {
            // Lets the raycast in Press hit the closed stack, without which a tap on it would not
            // be noticed.
            if (CardStack?.GameObject.GetComponent<Image>() is { } stack) stack.RaycastTarget = true;
            DropCardButton?.GetComponent<Button>()?.OnClick.AddListener(DropCard);
            FinishCardButton?.GetComponent<Button>()?.OnClick.AddListener(ShowDeclare);
            DeclareCardButton?.GetComponent<Button>()?.OnClick.AddListener(Decalare);
            // Without a finish panel the three play buttons above are still wired, and only the
            // panel's own two are left out.
            if (DeclareUI?.RectOrNull() is not { } panel) return;
            // The buttons go on the panel's first child if there is one with a RectTransform, else
            // on the panel itself.
            var card = panel.ChildCount > 0 && panel.GetChild(0) is RectTransform c ? c : panel;
            var go = Pelmora.Platform.Rendering.Color.FromBytes(40, 150, 80);
            var back = Pelmora.Platform.Rendering.Color.FromBytes(60, 80, 150);
            // The two buttons stand 400 apart and are 300 wide, which leaves a gap of 100 between
            // them.
            SceneParts.TextButton("FinishButton", card, SceneParts.Centre, new Vector2(-200, -110), new Vector2(300, 100), go, "Finish", 40)
                .OnClick.AddListener(FinishCard);
            SceneParts.TextButton("CancelButton", card, SceneParts.Centre, new Vector2(200, -110), new Vector2(300, 100), back, "Cancel", 40)
                .OnClick.AddListener(() =>
                {
                    HideDeclare();
                    CancelFinish();
                });
        }
    }
}
