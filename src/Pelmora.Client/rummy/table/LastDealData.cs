/*
 * Fills and lays out one reusable row of the result sheet. Show writes the texts and marks, hides
 * the cards left from the previous use, places the new ones meld by meld or as one plain hand, and
 * ends with SortAllPool, which spaces the cards and sizes the groups. Card objects are never
 * created here, only moved between group containers and switched on or off, so a card's own active
 * flag tells the layout whether it counts.
 */
using System.Globalization;
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using Rummy;
using Rummy.Matchmaking;
using Text = Pelmora.Platform.UI.Text;

/// <summary>One row of the result sheet: a player's name, own mark, grouped cards, points, total, amount and result.</summary>
public sealed class LastDealData : Component
{
    /// <summary>
    /// Divides the card width to give the step between neighbours: a card 65 wide leaves 20 between
    /// left edges.
    /// </summary>
    public const float Overlap = 3.25f;

    public Text? _username;
    public Text? _result;
    public Text? _DroppedMessage;
    public Text? Points;
    public Text? _score;
    public Text? _status;
    public GameObject? _cards;
    public Image? Win;
    public Image? Lose;
    public Image? m_Player;

    /// <summary>The row's card images (the meld layout uses at most the first 14).</summary>
    public List<CardIdentifier> AllCards = [];

    /// <summary>The group containers, one per meld; the first also holds an ungrouped hand.</summary>
    public List<RectTransform> AllCardsPool = [];

    protected override void OnEnable() => SortAllPool();

    /// <summary>Fills the row from a scored player.</summary>
    public void Show(Player player, int gameMode, CardRefernce? faces, Sprite? joker)
    {
        NameLabel.Show(_username, player.name);
        if (m_Player is not null) m_Player.Enabled = SocketCommunication.SameUser(player.userId, SocketCommunication.OwnUserId);
        // Has to come before any placing, since it switches every card off and resets the
        // alignment that LayOutPlain changes.
        ClearCards();
        var shown = false;
        var left = player.pState is PlayerState.AUTOEXIT or PlayerState.EXIT;
        _DroppedMessage?.GameObject.SetActive(false);
        if (player.result is { } result)
        {
            // A melds list, even an empty one, rules out the plain hand here; only null melds fall
            // through to the player's cards.
            if (result.melds is { } melds)
            {
                if (melds.Count > 0)
                {
                    _cards?.SetActive(true);
                    LayOutMelds(melds, faces, joker);
                    shown = true;
                }
                else
                {
                    _cards?.SetActive(false);
                }
            }
            else if (player.cards is { Count: > 0 } cards)
            {
                LayOutPlain(cards, faces, joker);
                shown = true;
            }
            else
            {
                _cards?.SetActive(false);
            }
            Set(Points, result.Score.ToString(CultureInfo.InvariantCulture));
            Set(_score, gameMode == RummyMetaData.DealRummy ? result.TotalScore.ToString(CultureInfo.InvariantCulture) : LastDealInfoSetter.NoScore);
        }
        else
        {
            _cards?.SetActive(false);
            Set(Points, "0");
            Set(_score, LastDealInfoSetter.NoScore);
        }
        Set(_status, LastDealInfoSetter.Amount(player.winLose));
        // The result text is written for every player, so that a reused row never keeps an earlier deal's word.
        Set(_result, player.won ? LastDealInfoSetter.Winner : LastDealInfoSetter.Loser);
        // Catches a winner whose result is missing or has an empty melds list: the area hidden
        // above is shown again with the ungrouped hand. A player who left is skipped.
        if (player.won && !left && !shown && player.cards is { Count: > 0 } own) LayOutPlain(own, faces, joker);
        if (Win is not null) Win.Enabled = player.won;
        if (Lose is not null) Lose.Enabled = !player.won;
        if (_result is not null && (player.won ? Win : Lose) is { } mark) _result.Color = LabelInk.On(mark.Color);
        if (left) _DroppedMessage?.GameObject.SetActive(true);
        SortAllPool();
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }

    private void ClearCards()
    {
        // Hidden cards keep their old parent group; SortAllPool skips them by their inactive flag.
        foreach (var card in AllCards) card.GameObject.SetActive(false);
        Align(TextAnchor.MiddleLeft);
    }

    private void LayOutMelds(List<Melds> melds, CardRefernce? faces, Sprite? joker)
    {
        // Runs on across all melds, so melds of 3, 4 and 7 cards use card objects 0-2, 3-6 and
        // 7-13. Melds beyond the number of containers are not drawn.
        var next = 0;
        for (var j = 0; j < melds.Count && j < AllCardsPool.Count; j++)
        {
            foreach (var info in melds[j]?.cards ?? [])
            {
                if (next >= Math.Min(LastDealInfoSetter.MaxMeldCards, AllCards.Count)) return;
                Place(AllCards[next++], info, AllCardsPool[j], faces, joker);
            }
        }
    }

    private void LayOutPlain(List<CardInfo> cards, CardRefernce? faces, Sprite? joker)
    {
        if (AllCardsPool.Count == 0) return;
        for (var i = 0; i < cards.Count && i < AllCards.Count; i++) Place(AllCards[i], cards[i], AllCardsPool[0], faces, joker);
        Align(TextAnchor.MiddleCenter);
        _cards?.SetActive(true);
    }

    private static void Place(CardIdentifier card, CardInfo? info, RectTransform group, CardRefernce? faces, Sprite? joker)
    {
        // A null entry still uses up its card object, which stays hidden after ClearCards.
        if (info is null) return;
        card.Transform.SetParent(group, false);
        // Sibling order is the order in which SortAllPool positions the cards, so each new card
        // must go behind those already placed.
        card.Transform.SetAsLastSibling();
        card.GameObject.SetActive(true);
        card.Transform.LocalScale = Vector3.One;
        if (joker is not null && card._JokerImage is { } mark) mark.Sprite = joker;
        card.SetCard(info, faces);
    }

    private void Align(TextAnchor alignment)
    {
        if (_cards?.GetComponent<HorizontalLayoutGroup>() is { } layout) layout.ChildAlignment = alignment;
    }

    /// <summary>Lays out each group: shown when it holds cards, its cards overlapping by 1/3.25 of a card's width.</summary>
    public void SortAllPool()
    {
        if (_cards?.RectTransform() is { } area) LayoutRebuilder.ForceRebuildLayoutImmediate(area);
        foreach (var group in AllCardsPool)
        {
            // Tests the card's own flag, not its visibility in the hierarchy, so a group hidden by
            // an earlier pass is found again once it receives cards.
            var cards = group.Children.Select(c => c.GameObject.GetComponent<CardIdentifier>()).Where(c => c is not null && c.GameObject.ActiveSelf).ToList();
            group.GameObject.SetActive(cards.Count > 0);
            if (cards.Count == 0) continue;
            var width = cards[0]!.RectTransform()!.SizeDelta.X;
            for (var i = 0; i < cards.Count; i++)
            {
                var rt = cards[i]!.RectTransform()!;
                // Anchoring to the left edge, vertically centred, makes the x offset below count
                // from the group's left side.
                rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 0.5f);
                rt.AnchoredPosition = new Vector2(i * width / Overlap, 0);
            }
            // One full card plus a step for each further one: three cards 65 wide need 65 + 2 * 20
            // = 105.
            group.SizeDelta = new Vector2(width + (cards.Count - 1) * width / Overlap, group.SizeDelta.Y);
        }
        // The groups' widths and active states have just changed, so the parent is laid out again
        // to position them.
        if (_cards?.RectTransform() is { } again) LayoutRebuilder.ForceRebuildLayoutImmediate(again);
    }
}
