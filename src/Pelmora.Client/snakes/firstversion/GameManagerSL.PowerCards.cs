using System.Globalization;
using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;
using ServerLudo;
using Clip = ServerLudo.ClipsName;

namespace SnakeAndLadder;

/// <summary>
/// Power cards: the markers on the server's card squares, the reveal of a card just received, every
/// seat's stack (own cards face up, others' face down by count), the legal targets of a selected card
/// and the choose-pawn pop-up for a square holding pawns of both colours.
/// </summary>
public partial class GameManagerSL
{
    public const int OpponentCardNoticeMs = 1500;
    public const float RevealSeconds = 0.5f;
    public const float FlightSeconds = 1f;

    public Vector3 powerCardsScale = new(0.5f);
    public int PowerCardIndex;
    public string PowerCardName = "";
    public bool isPowerCardSelected;
    public List<GameObject> Powers = [];
    public GameObject? powerCards;
    public GameObject? MypowerCardPanel, OpponentpowerCardPanel;
    public List<PawnSL> PawnsToScale = [];

    /// <summary>The markers of the current match: replaced, not added again, at every initialise.</summary>
    private readonly List<GameObject> markers = [];

    public void SetUpPowerCardsRandomly(GameSyncData state)
    {
        foreach (var marker in markers) Destroy(marker);
        markers.Clear();
        if (powerCards is null || GameBoard is null) return;
        var names = (state.PowerCardPath ?? []).Select(Pelmora.Client.Realtime.JsonAny.ToText).ToList();
        foreach (var square in GameBoard.PowerCardPath)
        {
            foreach (var _ in names.Where(n => n == square.Name))
            {
                var marker = Instantiate(powerCards, square);
                marker.SetActive(true);
                marker.Transform.LocalScale = new Vector3(2, 2, 2);
                marker.Transform.LocalPosition = Vector3.Zero;
                // Under the square's pawns and deaf to taps: a pawn standing on a card square stays tappable.
                marker.Transform.SetAsFirstSibling();
                foreach (var graphic in marker.GetComponentsInChildren<Graphic>(true)) graphic.RaycastTarget = false;
                markers.Add(marker);
            }
        }
    }

    /// <summary>The own card just received: shown, grown over 0.5 s, then flown to the own stack over 1 s.</summary>
    public async Task PowerCardsAnimation(GameSyncData state)
    {
        var target = AllPlayer.FirstOrDefault()?.PowerCardsBox.FirstOrDefault();
        foreach (var picture in Powers)
        {
            foreach (var player in state.players ?? [])
            {
                if (!player.hasPower) continue;
                if (!int.TryParse(picture.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) continue;
                if (value != player.powerCard)
                {
                    picture.SetActive(false);
                    continue;
                }
                ServerLudo.SoundManager.instance?.PlaySound(Clip.GotPowerCard);
                MypowerCardPanel?.SetActive(true);
                picture.SetActive(true);
                picture.Transform.DoScale(Vector3.One, RevealSeconds);
                await Delay.Seconds(this, RevealSeconds);
                if (target is not null) picture.Transform.DoMove(target.Transform.Position, FlightSeconds);
                picture.Transform.DoScale(powerCardsScale, FlightSeconds);
                await Delay.Seconds(this, FlightSeconds);
                picture.SetActive(false);
            }
            ResetPowerCardPosition(picture);
        }
        MypowerCardPanel?.SetActive(false);
        SetPowerCardOnPowerStack(State ?? state);
    }

    public static void ResetPowerCardPosition(GameObject picture)
    {
        picture.Transform.LocalPosition = Vector3.Zero;
        picture.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>
    /// Every seat's cards: the own ones face up in stack order, cards of one value sharing one box at the place
    /// of the first of them; the others' face down by count.
    /// </summary>
    public void SetPowerCardOnPowerStack(GameSyncData state)
    {
        Utility.myLog("SetPowerCardOnPowerStack======>");
        var ownId = Bridge?._mPlayer?.userId;
        foreach (var seat in AllPlayer)
        {
            var player = PlayerOf(seat, state);
            var stack = player?.powerStack ?? [];
            foreach (var box in seat.PowerCardsBox) box.SetActive(false);
            if (ownId is not null && seat.PlayerId == ownId)
            {
                var place = 0;
                foreach (var value in stack.Distinct())
                {
                    var name = value.ToString(CultureInfo.InvariantCulture);
                    if (seat.PowerCardsBox.FirstOrDefault(b => b.Name == name) is not { } box) continue;
                    box.Transform.SetSiblingIndex(place);
                    if (place < seat.CardPlaces.Count && box.Transform is RectTransform rt) rt.AnchoredPosition = seat.CardPlaces[place];
                    box.SetActive(true);
                    place++;
                }
            }
            else
            {
                for (var i = 0; i < stack.Count && i < seat.PowerCardsBox.Count; i++) seat.PowerCardsBox[i].SetActive(true);
            }
        }
        ServerLudo.SoundManager.instance?.PlaySound(Clip.PlacePowerCard);
    }

    /// <summary>
    /// Where the server holds a card of the value named <paramref name="cardName"/>: its index in the own
    /// `powerStack` (every card counted, duplicates too), which "usepowercard" sends as `powerIndex`; null
    /// when the stack holds none.
    /// </summary>
    public int? StackIndexOf(string cardName)
    {
        if (!int.TryParse(cardName, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return null;
        var own = Bridge?._mPlayer?.userId;
        var stack = State?.players?.FirstOrDefault(p => p.userId == own)?.powerStack;
        var index = stack?.IndexOf(value) ?? -1;
        return index >= 0 ? index : null;
    }

    /// <summary>The selected card's value, or null when its name is no number.</summary>
    private int? SelectedCardValue =>
        int.TryParse(PowerCardName, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;

    private static bool CardMoves(int position, int value) => position + value > 0 && position + value <= LastSquare;

    /// <summary>With a card selected: every pawn of every seat that the card can move on the board.</summary>
    public void EnablePowerCardTargets()
    {
        if (SelectedCardValue is not { } v || State is not { } state) return;
        foreach (var seat in AllPlayer)
        {
            var stack = PlayerOf(seat, state)?.pawnStack;
            for (var i = 0; i < seat.m_Pawns.Length; i++)
            {
                var pawn = seat.m_Pawns[i];
                if (stack is not null && i < stack.Count && CardMoves(stack[i], v) && !pawn.IsFinished && !pawn.IsLocked) pawn.EnablePawn();
            }
        }
    }

    /// <summary>One pawn of a mixed square offered in the pop-up: its copy shown, the seat's copies enabled as the card allows.</summary>
    public void MultiplePawnSelection(int pawnIndex, int seatPosition)
    {
        if (SeatAt(seatPosition) is not { } seat) return;
        var copy = seat.m_PawnsChoose.FirstOrDefault(c => c.PawnIndex == pawnIndex);
        if (copy is not null)
        {
            copy.GameObject.SetActive(true);
            if (!PawnsToScale.Contains(copy)) PawnsToScale.Add(copy);
        }
        if (!isPowerCardSelected || SelectedCardValue is not { } v) return;
        var stack = PlayerOf(seat)?.pawnStack;
        for (var j = 0; j < seat.m_PawnsChoose.Length; j++)
        {
            if (stack is not null && j < stack.Count && CardMoves(stack[j], v)) seat.m_PawnsChoose[j].EnablePawn();
        }
    }

    /// <summary>The copies in the pop-up spread along x.</summary>
    public static void ScaleAllChoosedPawns(IReadOnlyList<PawnSL> copies)
    {
        float[]? xs = copies.Count switch
        {
            2 => [0.4f, -0.1f],
            3 => [0.6f, 0.1f, -0.45f],
            4 => [0.85f, 0.35f, -0.2f, -0.7f],
            _ => null,
        };
        if (xs is null) return;
        for (var i = 0; i < copies.Count; i++) copies[i].Transform.LocalPosition = new Vector3(xs[i] * ChooseSpread, 0, 0);
    }

    /// <summary>UI units per unit of the pop-up's copy offsets.</summary>
    public const float ChooseSpread = 200f;

    public void ResetPawnPosition()
    {
        foreach (var seat in AllPlayer)
            foreach (var copy in seat.m_PawnsChoose) copy.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// Sends the card for a pawn on the own turn. The request's key `playerPos` carries the user id of the
    /// pawn's owner, not a seat position: that is what the server reads from it.
    /// </summary>
    internal void PlayCard(PawnSL pawn)
    {
        if (!isPowerCardUsageEnabled || !isPowerCardSelected || pawn.m_Player is not { } seat) return;
        var ownerUserId = seat.PlayerId;
        Bridge?.gameComSocket?.UsePowerCard(pawn.PawnIndex, PowerCardIndex, ownerUserId);
    }
}
