using System.Collections;
using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;
using Rummy.Matchmaking;
using Text = Pelmora.Platform.UI.Text;

namespace Rummy;

/// <summary>
/// The toss: every seated player's card flies from the pile to its seat (one starting every 0.125 s, each
/// landing after 0.5 s) and shows its face; after the last, a bubble names who starts, and the toss screen
/// hides 5 s later.
/// </summary>
public class ChanceDistributor : Component
{
    public const double FlightSeconds = 0.5;
    public const double RevealSeconds = 0.125;
    public const int BubbleMs = 5000;
    public const string OwnWin = "You Won the toss and will start the game";
    public const string OtherWin = " Won the toss and will start the game";

    public GameObject? AnimateCards;

    /// <summary>A toss may run; set again by the table's reset.</summary>
    public bool ChanceFired = true;

    public ImageSetter? ImageSetterRef;
    public Text? WinnerText;
    public RectTransform? StartinPosition;
    public RectTransform? WinnerDialogue;
    public RectTransform[] AllMyCards = [];
    public List<Player> AllPlayerData = [];
    public List<RummyPlayerData> AllPlayer = [];

    /// <summary>Toss cards started.</summary>
    public int MyCounter;

    public SoundManager? soundManager;

    private SoundManager? Sound => soundManager ?? SocketCommunication.Instance?.soundManager;

    public void ShowToss(List<Player>? allPlayerData, List<RummyPlayerData> allPlayer)
    {
        TableCalls.Note(nameof(ChanceDistributor), nameof(ShowToss), allPlayerData, allPlayer);
        AllPlayerData = allPlayerData?.Where(p => p is not null).ToList() ?? [];
        AllPlayer = allPlayer;
        if (!GameObject.ActiveInHierarchy || MyCounter >= AllPlayer.Count || !ChanceFired) return;
        if (AllPlayer.Count == 0) return;
        MyCounter = 0;
        var players = AllPlayerData.Count;
        foreach (var extra in AllMyCards.Skip(players)) extra.GameObject.SetActive(false);
        AllMyCards = AllMyCards.Take(players).ToArray();
        foreach (var card in AllMyCards)
        {
            if (StartinPosition is not null) card.Position = StartinPosition.Position;
            card.LocalEulerAngles = new Vector3(0, 0, -180);
            card.GameObject.SetActive(true);
            Face(card.GameObject.GetComponent<Image>(), null);
        }
        WinnerDialogue?.GameObject.SetActive(false);
        AnimateMyCards(AllPlayer[0]);
        ChanceFired = false;
    }

    /// <summary>Flies one seat's toss card to its anchor and reveals it; the next seat's follows 0.125 s in.</summary>
    public void AnimateMyCards(RummyPlayerData PlayerData) => StartCoroutine(Fly(PlayerData));

    private IEnumerator Fly(RummyPlayerData PlayerData)
    {
        var player = AllPlayerData.FirstOrDefault(p => SocketCommunication.SameUser(p.userId, PlayerData.UserId));
        // A seat without a player takes no part: the chain of flights ends here.
        if (player is null || PlayerData.Card is not { } image || image.RectTransform is not { } card) yield break;
        card.GameObject.SetActive(true);
        var start = Now;
        var number = 0;
        var m = 0.0;
        while (card.AnchoredPosition != Vector2.Zero)
        {
            var t = (float)Math.Clamp(m, 0, 1);
            card.AnchoredPosition += (Vector2.Zero - card.AnchoredPosition) * t;
            card.LocalRotation = Quaternion.Slerp(card.LocalRotation, Quaternion.Identity, t);
            if (number == 0 && m > RevealSeconds * 2)
            {
                Sound?.PlaySound(ClipsName.CardDrop);
                Face(image, player.card);
                number = ++MyCounter;
                if (MyCounter < AllPlayer.Count) AnimateMyCards(AllPlayer[MyCounter]);
            }
            yield return null;
            if (card.GameObject.IsDestroyed) yield break;
            m = 2 * (Now - start);
        }
        card.LocalRotation = Quaternion.Identity;
        if (number == 0 || number != AllPlayerData.Count) yield break;
        var winner = AllPlayerData.FirstOrDefault(p => p.won);
        var seat = winner is null ? null : AllPlayer.FirstOrDefault(s => SocketCommunication.SameUser(s.UserId, winner.userId));
        Utility.myLog("Winner Found " + (seat is not null ? "True" : "False"));
        if (winner is not null && seat?.Card?.RectTransform is { } seatCard)
        {
            Utility.myLog(winner.userId ?? "");
            var own = SocketCommunication.SameUser(seat.UserId, SocketCommunication.OwnUserId);
            if (WinnerText is not null) WinnerText.Value = own ? OwnWin : winner.name + OtherWin;
            var lift = seatCard.Rect.Height * seatCard.LossyScale.Y * 0.65f;
            if (WinnerDialogue is not null) WinnerDialogue.Position = seatCard.Position + new Vector3(0, own ? lift : -lift, 0);
        }
        WinnerDialogue?.GameObject.SetActive(true);
        yield return new WaitForSecondsRealtime(BubbleMs / 1000f);
        GameObject.SetActive(false);
        Utility.myLog("AnimateCards ----------------");
    }

    /// <summary>The skin's face sprite of a server card: suit and rank number (club7, heart12).</summary>
    public static string ValueOutCome(CardInfo Value) => Value.suit + Value.rank switch
    {
        "A" => "1",
        "J" => "11",
        "Q" => "12",
        "K" => "13",
        var rank => rank,
    };

    // The skin's face where it has one; else the card's own label shows rank and suit on paper.
    private void Face(Image? image, CardInfo? card)
    {
        if (image is null) return;
        var label = image.GetComponentInChildren<Text>(true);
        if (card is null)
        {
            image.Sprite = RummyArt.Back();
            image.Color = Pelmora.Platform.Rendering.Color.White;
            if (label is not null) label.Value = "";
            return;
        }
        var sprite = ImageSetterRef?.GetImage(ValueOutCome(card));
        image.Sprite = sprite;
        image.Color = RummyArt.Paper;
        image.PreserveAspect = true;
        if (label is null) return;
        label.Value = sprite is null ? card.rank + "\n" + RummyArt.SuitSign(card.suit) : "";
        label.Color = RummyArt.SuitColour(card.suit);
    }

    // The toss cards belong to the toss: they go with its screen.
    protected override void OnDisable()
    {
        foreach (var card in AllMyCards.Where(c => !c.GameObject.IsDestroyed)) card.GameObject.SetActive(false);
        WinnerDialogue?.GameObject.SetActive(false);
    }

    private double Now => GameObject.Engine.Time.UnscaledTimeSinceStart;
}
