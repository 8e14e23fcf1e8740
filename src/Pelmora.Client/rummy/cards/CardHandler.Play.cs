/*
 * Turns requests, server replies and other seats' moves into cards changing parent, list and place
 * on the Rummy table. A request only sends a card id or melds; the matching acknowledgement moves
 * the card. Such a move takes a card from the hand or ReturnCard, updates DropDeckCards, and calls
 * FlyTo, which starts a Flight for size and landing and queues an ObjectMove for position.
 * StepMovers must run once a frame to advance both. Input stays off during blocking flights, and
 * FreeCards recycles the objects.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;
using Rummy.Matchmaking;

namespace Rummy;

// The moves of a deal on the hand: the own requests and their acknowledgements, the other players' moves,
// the table from a game state and its resynchronisation, the open deck and the pool of card objects, and
// the card flights that animate all of it.
public partial class CardHandler
{
    public const int OpenDeckKept = 3;
    /// <summary>
    /// Upper bound of a flight: it lands after this time even if the mover has not brought the card
    /// to its point.
    /// </summary>
    public const float FlightSeconds = 1.2f;
    /// <summary>
    /// Counted from a move's first step, not from its queueing, so time spent waiting behind
    /// another move of the same card is free.
    /// </summary>
    public const float MoverGiveUpSeconds = 5f;

    /// <summary>
    /// Oldest first, so the last entry is the top of the open deck; TrimDropDeck cuts it back to
    /// OpenDeckKept.
    /// </summary>
    public List<CardIdentifier> DropDeckCards = [];
    /// <summary>
    /// Cards ready for reuse by ReturnCard. Those from ToPool are detached and hidden, but those
    /// trimmed from the open deck still lie there as its children until they are reused.
    /// </summary>
    public List<CardIdentifier> FreeCards = [];
    public CardIdentifier? OpponentSelectedCards;
    /// <summary>
    /// The tapped open-deck card, waiting for its draw to be acknowledged; DrawCardAcknowledgement
    /// takes it and clears it, so one tap serves one draw.
    /// </summary>
    public GameObject? MoveFromHell;
    public CardIdentifier? CardToDiscardOnSkip;
    public List<CardInfo> AllServerCardslocal = [];
    /// <summary>
    /// Moves under way, at most one for each rectangle; StepMovers fills it from AddObjectToMove.
    /// </summary>
    public List<ObjectMove> MovingObject = [];
    public List<ObjectMove> AddObjectToMove = [];
    public CardInfo? WildCardInfo;

    /// <summary>The card template new card objects are made from.</summary>
    public GameObject? CardPrefab;

    /// <summary>Flights running now; the end-to-end tests wait for none.</summary>
    public int FlightsRunning => flights.Count;

    /// <summary>
    /// Card size in canvas units: pixels divided by PixelScale. SizeToBe is zero until the table
    /// has been fitted, and the size is then worked out from the screen.
    /// </summary>
    public Vector2 CardUnits => (SizeToBe == Vector2.Zero ? HandLayout.CardSize(Screen.width, Screen.height) : SizeToBe) / PixelScale;

    /// <summary>
    /// The size a card takes on the open deck, and what a zero size means to both FlyTo methods,
    /// except on a flight to a seat.
    /// </summary>
    private Vector2 DeckSize => OpenDeck?.SizeDelta ?? CardUnits;

    /// <summary>
    /// Null when the client's object is inactive as well as when there is none, so requests through
    /// it are then not sent.
    /// </summary>
    private SocketCommunication? ActiveClient =>
        _socketCommunication is { } c && c.GameObject is { ActiveInHierarchy: true } ? c : null;

    /// <summary>
    /// Needs both the local turn flag and the client's turn state; without a client the state is
    /// null and the answer is false.
    /// </summary>
    private static bool MyTurnIn(string state) => RummyGameManager.IsMyTurn && SocketCommunication.Instance?.TurnState == state;

    private void CardDropCues()
    {
        soundManager?.PlayCardDrop();
        soundManager?.StopTurnTimerLoop();
    }

    private void HidePlayButtons()
    {
        DropCardButton?.SetActive(false);
        FinishCardButton?.SetActive(false);
    }

    /// <summary>
    /// A seat that comes back has a playerPosition, which is why callers may use it with "!". For a
    /// bad index or an empty seat it logs, with the given text as the start of the message, and
    /// returns null.
    /// </summary>
    private RummyPlayerData? SeatAt(int seat, string what)
    {
        if (seat >= 0 && seat < Seats.Count && Seats[seat]?.playerPosition is not null) return Seats[seat];
        Utility.myLogWarning(what + " for a seat the table does not have: " + seat.ToString(CultureInfo.InvariantCulture));
        return null;
    }

    /// <summary>Where new hand cards go: the first group.</summary>
    private Transform? FirstGroup => AllCardsPool.Length > 0 ? AllCardsPool[0].Container?.Transform : null;

    /// <summary>
    /// Rebuilds the card list on each call, so the answer follows the cards' present parents; a
    /// card already moved to the open deck is no longer found.
    /// </summary>
    public CardIdentifier? RequiredCard(string? id) =>
        id is null ? null : RebuildAllCards().FirstOrDefault(c => c.Id == id);

    // ---- own moves

    public void DropCard()
    {
        CardDropCues();
        if (MySelectedCards.Count == 0) return;
        HidePlayButtons();
        // Only the request goes out here; the card stays in the hand until
        // DiscardCardAcknowledgement. With no active client no reply can come, so input is given
        // back at once.
        if (ActiveClient is { } client) client.CardDiscard(MySelectedCards[0].Id);
        else EnableInput();
    }

    public void FinishCard()
    {
        // Finishing needs a card picked up in this turn. The selection is left as it is, because
        // ShowFinishCard later takes the card from MySelectedCards[0].
        if (!MyTurnIn(EventCodes.TurnCardPickedUp) || MySelectedCards.Count == 0) return;
        HidePlayButtons();
        ActiveClient?.Finish(MySelectedCards[0].Id);
    }

    public void CancelFinish()
    {
        DeselectAllCards();
        Relay(true);
    }

    public void ShowDeclare() => DeclareUI?.SetActive(true);

    public void HideDeclare() => DeclareUI?.SetActive(false);

    public void Decalare()
    {
        var state = SocketCommunication.Instance?.TurnState;
        // A declaration is sent only in the finish or declare state; in any other state the call
        // does nothing and the buttons stay.
        if (state is not (EventCodes.TurnFinish or EventCodes.TurnDeclare)) return;
        FinishCardButton?.SetActive(false);
        DeclareCardButton?.SetActive(false);
        var melds = BuildMeldList();
        CardDropCues();
        ActiveClient?.Declare(melds);
    }

    // ---- acknowledgements

    public void DiscardCardAcknowledgement(GameSyncResponse response)
    {
        Note(nameof(DiscardCardAcknowledgement));
        // The reply's id decides which card leaves, not the local selection, which may have
        // changed since the request. Other selected cards are put back first.
        var id = response.data?.card?.id;
        RebuildAllCards();
        foreach (var selected in MySelectedCards.ToList())
            if (selected.Id != id) SetDeselectCard(selected);
        MySelectedCards.Clear();
        GroupCardButton?.SetActive(false);
        if (RequiredCard(id) is not { } card)
        {
            Utility.myLogWarning("Discard acknowledged for a card the hand does not hold: " + id);
            return;
        }
        MySelectedCards.Add(card);
        if (OpenDeck is null) return;
        // The world position is kept, so the card stays where the player sees it and the flight
        // starts from there. It leaves the hand before Relay closes the gap.
        card.Transform.SetParent(OpenDeck, true);
        MaintainDropDeckCard(card);
        Relay(true);
        card.MarkAsDeckCard();
        MySelectedCards.Clear();
        GroupCardButton?.SetActive(false);
        FlyTo(card, OpenDeck, true, () => LandOnDeck(card), Vector2.Zero, true, false);
    }

    public void ShowFinishCard(GameSyncResponse response)
    {
        Note(nameof(ShowFinishCard));
        HideDeclare();
        CardDropCues();
        if (MySelectedCards.Count == 0 || FinishDeck is null)
        {
            Utility.myLogWarning("Finish acknowledged without a selected card");
            return;
        }
        // The reply's own card is not read: the card is the one still selected since FinishCard,
        // so nothing may clear the selection between the two.
        var card = MySelectedCards[0];
        card.Transform.SetParent(FinishDeck, true);
        Relay(true);
        card.MarkAsDeckCard();
        MySelectedCards.Clear();
        GroupCardButton?.SetActive(false);
        FlyTo(card, FinishDeck, true, () => Show(card), Vector2.Zero, true, false);
    }

    public void DeclareAcknowledgement(GameSyncResponse response)
    {
        Note(nameof(DeclareAcknowledgement));
        HideDeclare();
    }

    public void DrawCardAcknowledgement(GameSyncResponse response)
    {
        Note(nameof(DrawCardAcknowledgement));
        StopGlows(GlowCardPick);
        var card = MoveFromHell?.GetComponent<CardIdentifier>();
        MoveFromHell = null;
        // The tapped card must still be among the kept open-deck cards; one trimmed or drawn by
        // another seat in the meantime is refused.
        if (card is null || !DropDeckCards.Contains(card))
        {
            Utility.myLogWarning("Open-deck draw acknowledged, but no open-deck card was tapped");
            return;
        }
        // Taken off the open deck's list before IntoHand, which lays out the open deck again while
        // the card is already in a hand group.
        DropDeckCards.Remove(card);
        IntoHand(card, true);
    }

    public void NewCardToGroup(CardInfo info)
    {
        Note(nameof(NewCardToGroup), info);
        StopGlows(GlowCardPick);
        if (CardStack is null || ReturnCard(CardStack) is not { } card)
        {
            // The client's sync wait normally ends when the flight lands; with no card object
            // there is no flight, so it is ended here.
            if (SocketCommunication.Instance is { } client) client.isSyncing = false;
            return;
        }
        card.SetCard(info, CardRefernce);
        // Starts at the closed stack's size, which IntoHand remembers, so the card changes to hand
        // size during the flight.
        if (card.RectOrNull() is { } rt) rt.SizeDelta = CardStack.SizeDelta;
        IntoHand(card, false);
    }

    /// <summary>A drawn card into the right-most group holding cards, flying from where it lies (flight B).</summary>
    private void IntoHand(CardIdentifier card, bool fromOpenDeck)
    {
        if (card.RectOrNull() is not { } rt) return;
        // The landing point is known only after layout. So the card's place and size are saved, it
        // is put into its group at full size, Relay lays out the hand, the resulting position is
        // read, and the card is set back to its start to fly there.
        var from = rt.Position;
        var fromSize = rt.SizeDelta;
        DeselectAllCards();
        var target = LastShownGroup();
        LeaveButton?.SetActive(false);
        // The receiving group becomes the last child of the row and the card the last child of the
        // group, so the drawn card joins at the end of the hand.
        target.Transform.SetAsLastSibling();
        card.Transform.SetParent(target.Transform, false);
        card.Transform.SetAsLastSibling();
        rt.SizeDelta = CardUnits;
        PlaceOpenDeckCards();
        Relay(true);
        var laidOut = rt.Position;
        rt.Position = from;
        rt.SizeDelta = fromSize;
        FlyTo(card, laidOut, () =>
        {
            Show(card);
            rt.Position = laidOut;
            rt.SizeDelta = CardUnits;
            // Removes the open-deck marker from the object's name, for example "x-Deck" becomes
            // "x"; a card from the closed stack never had it.
            if (fromOpenDeck && card.GameObject.Name.EndsWith(CardConstant.OpenDeck, StringComparison.Ordinal))
                card.GameObject.Name = card.GameObject.Name[..^CardConstant.OpenDeck.Length];
            Relay(true);
        }, CardUnits);
    }

    /// <summary>
    /// Walks the row in child order and lets later matches win. An empty hand falls back to the
    /// first group that has a container, and failing that to the hand object itself, so the result
    /// is never null.
    /// </summary>
    private GameObject LastShownGroup()
    {
        GameObject? last = null;
        if (CardDeck is not null)
            foreach (var child in CardDeck.Children)
                if (child.GameObject.ActiveSelf && AllCardsPool.Any(g => g.Container == child.GameObject && g.CardCount > 0)) last = child.GameObject;
        return last ?? AllCardsPool.Select(g => g.Container).FirstOrDefault(c => c is not null) ?? GameObject;
    }

    // ---- the other players

    public void SendCardToPlayer(int seat, bool fromOpenDeck)
    {
        Note(nameof(SendCardToPlayer), seat, fromOpenDeck);
        if (SeatAt(seat, "A draw") is not { } player) return;
        reselectCards = true;
        TrimDropDeck();
        CardIdentifier? card;
        if (fromOpenDeck)
        {
            // The last entry is the newest discard, the one on top.
            card = DropDeckCards.Count > 0 ? DropDeckCards[^1] : null;
            if (card is null)
            {
                Utility.myLogWarning("A draw from an empty open deck");
                return;
            }
            DropDeckCards.Remove(card);
        }
        else
        {
            if (CardStack is null || ReturnCard(CardStack) is not { } back) return;
            card = back;
            // The card from the closed stack is unknown to this player, so it flies face down with
            // its identity blanked.
            ShowBack(card);
            if (card.RectOrNull() is { } rt) rt.Pivot = new Vector2(0, 0.5f);
        }
        // With the deck flag set, the zero size is taken literally: the card shrinks to nothing on
        // its way to the seat, then goes to the pool.
        FlyTo(card, player.playerPosition!, false, () =>
        {
            DropDeckCards.Remove(card);
            ToPool(card);
        }, Vector2.Zero, false, true);
    }

    public void DropCard(CardInfo card, int seat) => DropCard(card, seat, false);

    public void DropCard(CardInfo card, int seat, bool IsFinished)
    {
        Note(nameof(DropCard), card, seat);
        if (SeatAt(seat, "A discard") is not { } player) return;
        ShowOtherCard(card, player.playerPosition!.Position, IsFinished);
    }

    public void FinishShowOtherUser(CardInfo card)
    {
        Note(nameof(FinishShowOtherUser), card);
        // The card starts at the finish slot it also ends on. Without a slot, the start is null
        // and both start and end are the open deck.
        ShowOtherCard(card, FinishDeck?.Position, true);
    }

    private void ShowOtherCard(CardInfo info, Vector3? from, bool finished)
    {
        CardDropCues();
        reselectCards = true;
        // Another player's card has no object here, so one is taken for the open deck, given its
        // face, and moved back to the start point before it flies.
        if (OpenDeck is null || ReturnCard(OpenDeck) is not { } card) return;
        card.SetCard(info, CardRefernce);
        if (card.IsWildCard) DisableOpenDeckGlow();
        MaintainDropDeckCard(card);
        if (card.RectOrNull() is { } rt)
        {
            rt.Pivot = new Vector2(0, 0.5f);
            rt.SizeDelta = DeckSize;
            if (from is { } start) rt.Position = start;
        }
        OpponentSelectedCards = card;
        HidePlayButtons();
        card.MarkAsDeckCard();
        var destination = finished && FinishDeck is not null ? FinishDeck : OpenDeck;
        FlyTo(card, destination, true, () => LandOnDeck(card), DeckSize, false, false);
    }

    public void DiscardCardSkipTurn(CardInfo info, int seat)
    {
        Note(nameof(DiscardCardSkipTurn), info, seat);
        StopGlows(GlowCardPick);
        Utility.myLog("Discard card on skip Turn : " + info.id + " " + info.rank + " " + info.suit);
        soundManager?.StopTurnTimerLoop();
        if (SeatAt(seat, "A skipped turn") is not { } player || OpenDeck is null) return;
        // A card still being dragged is let go first, so that the drag does not go on while the
        // turn's discard takes the card away.
        if (HoldingCard) OnMouseUpMethod();
        if (info.isWildCard) DisableOpenDeckGlow();
        LeaveButton?.SetActive(false);
        GroupCardButton?.SetActive(false);
        HidePlayButtons();
        MySelectedCards.Clear();
        reselectCards = true;
        Relay(false);
        RebuildAllCards();
        CardIdentifier card;
        // Three cases: the hand holds the card, so it flies from there; the open deck already has
        // it, so nothing more is needed; or it belongs to another seat, so a new object starts at
        // that seat.
        if (RequiredCard(info.id) is { } own) card = own;
        else if (DropDeckCards.Any(c => c.Id == info.id)) return;
        else if (ReturnCard(player.playerPosition!) is { } fresh)
        {
            card = fresh;
            card.SetCard(info, CardRefernce);
        }
        else return;
        card.MarkAsDeckCard();
        if (card.RectOrNull() is { } rt) rt.Pivot = new Vector2(0, 0.5f);
        CardToDiscardOnSkip = card;
        MaintainDropDeckCard(card);
        FlyTo(card, OpenDeck, true, () => LandOnDeck(card), Vector2.Zero, true, false);
    }

    public void CloseLeaveDrop()
    {
        Note(nameof(CloseLeaveDrop));
        LeavePanel?.SetActive(false);
        DropPanel?.SetActive(false);
    }

    private void DisableOpenDeckGlow()
    {
        // Entry 0 is taken to be the open deck's glow, so the order of GlowingObject matters.
        // Callers use this when the discard is a wild card.
        if (GlowingObject.Count > 0) GlowingObject[0].WorkingName = GlowCardPickDisabled;
    }

    // ---- the table from a state

    public void SetCardAccordingToData(GameSyncResponse response, bool SendData)
    {
        Note(nameof(SetCardAccordingToData), SendData);
        Utility.myLog("SetCardAccordingToData");
        CardRefernce?.LoadAllCards();
        var data = response.data;
        WildCardInfo = data?.wildCard;
        if (CardRefernce is { } faces)
        {
            RummyScene.ShowOn(WildCard, WildCardInfo, faces);
            RummyScene.ShowOn(WildFinishCard, WildCardInfo, faces);
        }
        // A state without player cards counts as an empty list, which sends the whole hand to the
        // pool.
        SetCardBasedOnList(SocketCommunication.Instance?._mPlayer?.cards ?? []);
        if (OpenDeck is not null && data?.draw is { } draw)
        {
            // draw[0] is the top card, while DropDeckCards keeps its top last, so the list is read
            // backwards. With five cards, 4, 3 and 2 go in, then 1 pushes out 4 and 0 pushes out
            // 3, leaving 2, 1, 0.
            for (var i = draw.Count - 1; i >= 0; i--)
            {
                if (ReturnCard(OpenDeck) is not { } card) break;
                card.SetCard(draw[i], CardRefernce);
                MaintainDropDeckCard(card);
                card.MarkAsDeckCard();
            }
            if (draw.Count > 0)
            {
                Utility.myLog("Top Draw Card--------------  " + (draw[0].isWildCard ? "True" : "False"));
                if (draw[0].isWildCard) DisableOpenDeckGlow();
            }
        }
        PlaceOpenDeckCards();
        Relay(SendData);
        SetDealScore(response);
    }

    /// <summary>
    /// The k-th server card onto the k-th hand card (new ones into the first group); hand cards beyond the
    /// server's list go back to the pool, so that a new deal keeps no stale card.
    /// </summary>
    public void SetCardBasedOnList(List<CardInfo> cards)
    {
        var hand = RebuildAllCards();
        for (var k = 0; k < cards.Count; k++)
        {
            var card = k < hand.Count ? hand[k] : FirstGroup is { } first ? ReturnCard(first) : null;
            card?.SetCard(cards[k], CardRefernce);
        }
        // Runs over the hand as it was before the loop above, so cards just added to the first
        // group are not affected.
        for (var k = cards.Count; k < hand.Count; k++) ToPool(hand[k]);
        RebuildAllCards();
    }

    public void SortAllDropCards(bool declaration)
    {
        Note(nameof(SortAllDropCards), declaration);
        if (OpenDeck is null) return;
        var draw = DroppedDeck ?? [];
        // At most the three newest are needed, again from oldest to top. Cards already there are
        // recognised by id and keep their objects.
        for (var i = Math.Min(OpenDeckKept, draw.Count) - 1; i >= 0; i--)
        {
            if (DropDeckCards.Any(c => c.Id == draw[i].id))
            {
                Utility.myLog("Already on the open deck : " + draw[i].id);
                continue;
            }
            if (ReturnCard(OpenDeck) is not { } card) break;
            card.SetCard(draw[i], CardRefernce);
            card.MarkAsDeckCard();
            Utility.myLog("Add Card : " + card.GameObject.Name);
            DropDeckCards.Add(card);
        }
        PlaceOpenDeckCards();
        if (declaration && OpenDeck.ChildCount > 0) OpenDeck.GetChild(OpenDeck.ChildCount - 1).GameObject.SetActive(false);
    }

    public void SyncGameCards(List<CardInfo> cards)
    {
        Note(nameof(SyncGameCards), cards);
        GameObject.SetActive(true);
        AllServerCardslocal = cards;
        var hand = RebuildAllCards();
        Utility.myLog("Local cards : " + string.Join(", ", hand.Select(c => c.Suit + " " + c.Rank + " : " + c.Id)));
        Utility.myLog("Server cards : " + string.Join(", ", cards.Select(c => c.suit + " " + c.rank + " : " + c.id)));
        // Matching is by id, not position. With A, B, C in the hand and B, C, D from the server, A
        // goes to the pool, B and C stay in their groups, and D joins the first group.
        var ids = cards.Select(c => c.id).ToHashSet(StringComparer.Ordinal);
        foreach (var card in hand.Where(c => !ids.Contains(c.Id)))
        {
            Utility.myLog("Removed Card : " + card.GameObject.Name);
            ToPool(card);
        }
        // Every server card the hand lacks joins the first group; the matched ones keep their groups.
        var held = RebuildAllCards().Select(c => c.Id).ToHashSet(StringComparer.Ordinal);
        foreach (var missing in cards.Where(c => c.id is not null && !held.Contains(c.id)))
            if (FirstGroup is { } first) ReturnCard(first)?.SetCard(missing, CardRefernce);
        RebuildAllCards();
        Relay(true);
    }

    public void SetCardsBasedonMelds(List<Meld> melds)
    {
        Note(nameof(SetCardsBasedonMelds), melds);
        Utility.myLog("SetCardsBasedonMelds");
        var hand = RebuildAllCards();
        // Meld i fills group i; melds beyond the number of groups are ignored, and cards no meld
        // names stay where they are.
        for (var i = 0; i < melds.Count && i < AllCardsPool.Length; i++)
        {
            var ids = melds[i].CardIds().ToList();
            if (ids.Count == 0 || AllCardsPool[i].Container is not { } container) continue;
            for (var j = 0; j < ids.Count; j++)
            {
                if (hand.FirstOrDefault(c => c.Id == ids[j]) is not { } card) continue;
                card.Transform.SetParent(container.Transform, false);
                // The index is capped because a card missing from the hand leaves fewer children
                // than j expects: if the first of three ids is absent and the group was empty, the
                // second has j = 1 but must go to index 0.
                card.Transform.SetSiblingIndex(Math.Min(j, container.Transform.ChildCount - 1));
            }
            container.Transform.SetSiblingIndex(i);
        }
        RebuildAllCards();
    }

    public void ResetData()
    {
        Note(nameof(ResetData));
        foreach (var slot in new[] { FinishDeck, OpenDeck })
            if (slot is not null)
                foreach (var child in slot.Children.ToList())
                    if (child.GameObject.GetComponent<CardIdentifier>() is not null) EngineObject.Destroy(child.GameObject);
        // Trimmed cards still under the open deck were destroyed by the loop above; this one takes
        // the detached cards, which no parent would clean up.
        foreach (var pooled in FreeCards)
            if (pooled && pooled.Transform.Parent is null) EngineObject.Destroy(pooled.GameObject);
        DropDeckCards.Clear();
        FreeCards.Clear();
        var hand = RebuildAllCards();
        Utility.myLog("Reset Wild Cards : " + hand.Count.ToString(CultureInfo.InvariantCulture));
        // The hand's cards are kept for the next deal, so the old wild-card flag and marker must
        // be taken off them.
        foreach (var card in hand)
        {
            card.IsWildCard = false;
            if (card._JokerImage)
            {
                card._JokerImage!.Sprite = null;
                card._JokerImage.Enabled = false;
            }
        }
        RebuildAllCards();
        DisableMessage();
    }

    // ---- card objects and the open deck

    /// <summary>A card object for a parent: the first pooled one, else a new one from the template.</summary>
    public CardIdentifier? ReturnCard(Transform parent)
    {
        CardIdentifier? card = null;
        while (FreeCards.Count > 0 && card is null)
        {
            var pooled = FreeCards[0];
            FreeCards.RemoveAt(0);
            // A pooled card may have been destroyed since it was put there; such entries are
            // dropped and the search goes on.
            if (pooled) card = pooled;
        }
        if (card is not null)
        {
            // A trimmed card may still be a child of the open deck. Detaching it first makes it
            // join afresh, even when the new parent is that same deck.
            card.Transform.SetParent(null, false);
            card.Transform.SetParent(parent, false);
            card.GameObject.SetActive(true);
        }
        else if (CardPrefab is not null)
        {
            var go = EngineObject.Instantiate(CardPrefab, parent);
            go.SetActive(true);
            card = go.GetComponent<CardIdentifier>();
            if (card?._JokerImage is { } marker && !card.IsWildCard) marker.Enabled = false;
        }
        if (card is null)
        {
            Utility.myLogWarning("No card template for a new card");
            return null;
        }
        if (card.RectOrNull() is { } rt)
        {
            rt.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
            rt.SizeDelta = CardUnits;
            rt.LocalPosition = Vector3.Zero;
        }
        return card;
    }

    /// <summary>
    /// The way back for ReturnCard's cards: detached, hidden and deselected. It is added once only,
    /// since a double entry would hand the same object to two users. DropDeckCards is left to the
    /// caller.
    /// </summary>
    private void ToPool(CardIdentifier card)
    {
        if (!card) return;
        card.Transform.SetParent(null, false);
        card.GameObject.SetActive(false);
        MySelectedCards.Remove(card);
        if (!FreeCards.Contains(card)) FreeCards.Add(card);
    }

    private void ShowBack(CardIdentifier card)
    {
        // Pooled objects keep their last face, so the identity is blanked; otherwise a search by
        // id could still find the old card.
        card.Id = card.Suit = card.Rank = "";
        card.IsWildCard = false;
        card.GameObject.Name = "CardBack";
        if (card._Image) card._Image!.Sprite = ImagerSetterIns?.GetSprite(RummyArt.CardBack);
        if (card._JokerImage) card._JokerImage!.Enabled = false;
    }

    public void MaintainDropDeckCard(CardIdentifier card)
    {
        Utility.myLog("MaintainDropDeckCard : " + card.Suit + " " + card.Value);
        // Removing before adding moves a card already listed to the top instead of listing it
        // twice.
        DropDeckCards.Remove(card);
        DropDeckCards.Add(card);
        TrimDropDeck();
    }

    private void TrimDropDeck()
    {
        while (DropDeckCards.Count > OpenDeckKept)
        {
            var oldest = DropDeckCards[0];
            DropDeckCards.RemoveAt(0);
            // Only the list entry moves to the pool; the object stays visible and in place until
            // ReturnCard reuses it.
            if (oldest && !FreeCards.Contains(oldest)) FreeCards.Add(oldest);
        }
    }

    public void UpdateAllDroppedDeck() => PlaceOpenDeckCards();

    private void LandOnDeck(CardIdentifier card)
    {
        Show(card);
        PlaceOpenDeckCards();
    }

    /// <summary>
    /// A flight hides its card just before calling the completion, so a completion that keeps the
    /// card on the table must show it again.
    /// </summary>
    private static void Show(CardIdentifier card)
    {
        if (card) card.GameObject.SetActive(true);
    }

    // ---- flights and the hand's mover

    public void Add(ObjectMove move) => AddObjectToMove.Add(move);

    /// <summary>Flight A: the card becomes the destination's child and flies onto it, growing or shrinking to the size.</summary>
    private void FlyTo(CardIdentifier card, RectTransform destination, bool sending, Action completion, Vector2 size, bool block, bool deck)
    {
        if (block) EnabledInput = false;
        card.Transform.SetParent(destination, true);
        Relay(sending);
        Utility.myLog("SizetoBe : " + size.X.ToString(CultureInfo.InvariantCulture) + ", " + size.Y.ToString(CultureInfo.InvariantCulture));
        if (card.RectOrNull() is not { } rt)
        {
            // Without a rectangle nothing can fly: the move completes at once and input comes back
            // in the same call.
            completion();
            if (block) EnabledInput = true;
            return;
        }
        if (deck) rt.Pivot = new Vector2(0.5f, 0.5f);
        else if (size == Vector2.Zero) size = DeckSize;
        // The flight asks for this point at each step, but the mover gets the value of this
        // moment. If the layout shifts meanwhile, the flight ends by its time limit.
        Func<Vector3> aim = destination == FinishDeck ? () => SlotPointUnder(destination, rt) : () => destination.Position;
        Add(new ObjectMove(rt, aim(), false));
        StartFlight(card, rt, aim, size, () =>
        {
            completion();
            if (block) EnabledInput = true;
        });
    }

    /// <summary>
    /// The finish slot's point under the card's pivot: a card pivoted at its left middle that lands there at the
    /// slot's size covers the slot exactly, rather than hanging half a card to the right over the wild card.
    /// </summary>
    private static Vector3 SlotPointUnder(RectTransform slot, RectTransform card)
    {
        // With a slot 100 wide and XMin at -50, a pivot X of 0 gives -50, the left edge, and a
        // pivot X of 0.5 gives 0, the middle.
        var r = slot.Rect;
        return slot.TransformPoint(new Vector3(r.XMin + card.Pivot.X * r.Width, r.YMin + card.Pivot.Y * r.Height, 0));
    }

    /// <summary>Flight B: the card flies to a point; input waits for it, and its landing ends the client's sync wait.</summary>
    private void FlyTo(CardIdentifier card, Vector3 point, Action completion, Vector2 size)
    {
        EnabledInput = false;
        if (size == Vector2.Zero) size = DeckSize;
        // The card must have a rectangle; IntoHand has checked this before it calls.
        var rt = card.RectOrNull()!;
        Add(new ObjectMove(rt, point, false));
        StartFlight(card, rt, () => point, size, () =>
        {
            completion();
            EnabledInput = true;
            if (SocketCommunication.Instance is { } client) client.isSyncing = false;
        }, true);
    }

    /// <summary>One card flight: its size eases to the target for at most 1.2 s while the mover carries it.</summary>
    private sealed class Flight(CardIdentifier card, RectTransform rt, Func<Vector3> destination, Vector2 size, Action landed, bool endsSync)
    {
        public float Elapsed;

        /// <summary>One frame; true when the flight is over (landed, or its card gone).</summary>
        public bool Step(CardHandler hand)
        {
            if (!card)
            {
                // A drawn card lost mid-flight (a reset) must not leave the client waiting.
                if (endsSync && SocketCommunication.Instance is { } client) client.isSyncing = false;
                hand.EnabledInput = true;
                return true;
            }
            Elapsed += Time.deltaTime;
            // The share of the remaining gap grows with time: about 2% on a first frame of 1/60 s,
            // and all of it from one second on, so the size is exact before the time limit.
            rt.SizeDelta += (size - rt.SizeDelta) * MathF.Min(Elapsed, 1f);
            if (Elapsed < FlightSeconds && !(rt.Position == destination() && rt.SizeDelta == size)) return false;
            card.GameObject.SetActive(false);
            landed();
            return true;
        }
    }

    private readonly List<Flight> flights = [];

    private void StartFlight(CardIdentifier card, RectTransform rt, Func<Vector3> destination, Vector2 size, Action landed, bool endsSync = false) =>
        flights.Add(new Flight(card, rt, destination, size, landed, endsSync));

    /// <summary>Flights run from the hand's frame, so that a hand hidden for a moment resumes them rather than losing them.</summary>
    private void StepFlights()
    {
        // A flight landing may start another: that one first moves on the next frame. The copy is kept.
        steppedFlights.Clear();
        // A landing can add to flights and the loop removes from it, so the loop runs over a copy.
        steppedFlights.AddRange(flights);
        foreach (var flight in steppedFlights)
            if (flight.Step(this)) flights.Remove(flight);
        steppedFlights.Clear();
    }

    private readonly List<Flight> steppedFlights = [];

    /// <summary>The hand's mover: one step of every active move order, once per frame.</summary>
    private void StepMovers()
    {
        // Flights look at positions the movers set on the frame before, so an arrival is noticed
        // one frame later.
        StepFlights();
        while (AddObjectToMove.Count > 0)
        {
            var next = AddObjectToMove[0];
            // A second move for a rectangle already moving waits, and so does all that is queued
            // behind it, which keeps the moves in order.
            if (MovingObject.Any(m => m.ObjectToMove == next.ObjectToMove)) break;
            AddObjectToMove.RemoveAt(0);
            MovingObject.Add(next);
        }
        var now = Time.time;
        for (var i = 0; i < MovingObject.Count; i++)
        {
            var move = MovingObject[i];
            if (move.ObjectToMove is not { } rt || !rt.GameObject)
            {
                // The card is gone, so the move is dropped without Land. Stepping the index back
                // keeps the next entry from being skipped.
                MovingObject.RemoveAt(i--);
                continue;
            }
            if (!move.StartedMoving)
            {
                move.StartedMoving = true;
                move.StartedTime = now;
                var towards = move.FinalPositionToBe - rt.Position;
                var length = towards.Length();
                // The first target lies one unit past the final one, for example 301 for a move
                // from 0 to 300. A move of no length adds zero, which avoids dividing by zero.
                move.PrimaryDestination = move.FinalPositionToBe + (length > 0 ? towards / length : Vector3.Zero);
            }
            if (!StepHandMove(move, rt, now)) continue;
            MovingObject.RemoveAt(i--);
            move.Land();
        }
    }

    /// <summary>One step of a hand move; true when it has ended (arrived, or given up after five seconds).</summary>
    public static bool StepHandMove(ObjectMove move, RectTransform rt, float now)
    {
        // Giving up leaves the rectangle where it is; StepMovers still removes the move and calls
        // Land.
        if (now - move.StartedTime > MoverGiveUpSeconds) return true;
        var target = move.PrimaryDestinationReached ? move.FinalPositionToBe : move.PrimaryDestination;
        var offset = target - rt.Position;
        var distance = offset.Length();
        // Speed follows the distance left, so the card slows as it nears: 300 units give 40, and
        // 1000 would give 133 but is held at 99.
        move.Speed = distance / 7.5f;
        if (move.Speed > 100f) move.Speed = 99f;
        if (move.Speed > 0.1f)
        {
            var step = 70f * Time.deltaTime * (move.Speed > 1f ? move.Speed : 1f);
            // At 60 frames a second, a speed of 40 moves about 47 units. The step is capped at the
            // distance, so a long frame cannot overshoot.
            rt.Position += offset / distance * MathF.Min(step, distance);
        }
        // Below 75 units from the first target, the aim changes to the final point. The move ends
        // once the distance measured before this step is under 1.5 units, so a small remainder may
        // be left.
        if (move.Speed < 10f) move.PrimaryDestinationReached = true;
        return move.PrimaryDestinationReached && move.Speed < 0.2f;
    }
}
