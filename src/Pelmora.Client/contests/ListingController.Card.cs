/*
 * Fills one contest card from a contest's data and wires its two buttons. SetContestData does the
 * whole fill and is called by the layout for new and reused cards alike, so it has to overwrite
 * what an earlier contest left behind. It first decides whether the pay button can be pressed,
 * then hands over to ShowJoined or SetSomeData for its look, because SetSomeData reads that state
 * back from the card. Pay taps go on to EnableConfirmationPanel and prize taps to GetPrizeBreakup.
 */
using System.Globalization;
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>How a contest fills its card, the pay button's states and what the card's two buttons start.</summary>
public partial class ListingController
{
    public const string Joined = "Joined";

    /// <summary>
    /// Must stay above JoinedColors: static fields are initialised in textual order, so below it
    /// JoinedColors would be built from a default colour.
    /// </summary>
    private static readonly Color Pressed200 = Color.FromBytes(200, 200, 200);

    /// <summary>The colours of a joined card's pay button: white, and a light grey when highlighted or disabled.</summary>
    public static readonly ColorBlock JoinedColors = new(Color.White, Pressed200, Color.White, Color.White, Pressed200, 1f, 0f);

    /// <summary>Fills one contest card.</summary>
    public void SetContestData(ContestDetails VisibleData, MatchContest ApiData)
    {
        SetActive(VisibleData.GameObject, true);

        if (VisibleData.KeepEyeText is not null)
        {
            // In a Modes listing a GameMode other than 1 or 2 leaves the line, icon and length
            // untouched. The minutes come from an integer division, so a Duration of 150 reads "2
            // Min Game".
            if (GameListing == ListingKind.Modes && ApiData.GameMode == 2) SetModeLine(VisibleData, "Keep your eyes on turns", TurnModeSprite, Whole(ApiData.NoOfTurn) + " Turns");
            else if (GameListing != ListingKind.Modes || ApiData.GameMode == 1) SetModeLine(VisibleData, "Keep your eyes on time", TimeModeSprite, Whole(ApiData.Duration / 60) + " Min Game");
        }

        // The struck-through fee appears only when jf is above ja: 50 against 40 shows it, equal
        // values clear the text of a reused card.
        SetText(VisibleData.Discount, ApiData.jf - ApiData.ja > 0 ? "<s>" + Amount.Rupees(ApiData.jf) + "</s>" : "");

        VisibleData.SetTime(GetRemainingSeconds(ApiData.StartTime, (int)(ApiData.WaitingTime / 1000), (int)(ApiData.DelayTime / 1000), ApiData.cid));
        // The card index used by the counter pushes checks this contest's cid, so the index is
        // marked stale as soon as the card changes hands.
        VisibleData.m_Contest = ApiData;
        ContestCardsChanged();

        if (ApiData.mba > 0)
        {
            SetActive(VisibleData.BonusObject, true);
            SetText(VisibleData.Bonus, "Use upto " + Amount.Rupee + string.Format(CultureInfo.InvariantCulture, "{0} Bonus", Amount.Text(ApiData.mba)));
        }
        else SetActive(VisibleData.BonusObject, false);

        // Takes the last pushed count, which is 0 until a push for this contest has arrived; later
        // pushes count up from the number shown here.
        SetText(VisibleData.ActivePlayer, JoinedText(LastCount(ApiData.cid)));
        PlacePlayersIcon(VisibleData, ApiData.total_joined);

        var w = ApiData.Winners();
        SetText(VisibleData.WinnervsTotal, Whole(ApiData.mp) + " Players • " + Whole(w) + (w > 1 ? " Winners" : " Winner"));

        var glory = ApiData.wa == 0;
        SetActive(VisibleData.Trophy, glory);
        if (VisibleData.PrizePool is not null)
        {
            var box = VisibleData.PrizePool.RectTransform();
            box.SizeDelta = glory ? new Vector2(114, 46) : new Vector2(154, 46);
            box.LocalPosition = glory ? Vector3.Zero : new Vector3(-28, 0, 0);
            VisibleData.PrizePool.Value = glory ? "Glory" : Amount.Rupees(ApiData.wa);
            VisibleData.PrizePool.Alignment = glory ? TextAnchor.MiddleRight : TextAnchor.MiddleCenter;
        }

        var joinedCid = GameData.CurrentlyJoinedContest?.cid;
        // Without the empty check, a contest with no cid would match "nothing joined" and be drawn
        // as the joined card.
        var isJoinedCard = !string.IsNullOrEmpty(joinedCid) && ApiData.cid == joinedCid;
        var pay = VisibleData.Payment;
        if (pay is not null)
        {
            pay.OnClick.RemoveAllListeners();
            // Any joined contest blocks the pay button of every card filled afterwards, the joined
            // card included. Set before SetSomeData runs, which picks the button's tint from it.
            pay.Interactable = ApiData.IsStart && string.IsNullOrEmpty(joinedCid);
            if (isJoinedCard) pay.Colors = JoinedColors;
        }

        // A start text that cannot be parsed sends even the joined card to SetSomeData. A start in
        // the past still shows as joined, but only a future one connects the joining socket.
        if (isJoinedCard && TryParseLocalText(GameData.JoinedContestStart, out var start) && start.ToUnixTimeMilliseconds() != ServerNowMilliseconds)
        {
            ShowJoined(VisibleData, ApiData);
            if (start.ToUnixTimeMilliseconds() > ServerNowMilliseconds)
            {
                Utility.myLog("Joined a Game staring at : " + LocalText(start));
                ActiveJoiningSocket?.ConnectToJoiningServer();
            }
        }
        else SetSomeData(VisibleData, ApiData);

        // Added after RemoveAllListeners above, so a refilled card opens only its current contest
        // and a tap opens one confirmation.
        pay?.OnClick.AddListener(() =>
        {
            EnableConfirmationPanel(2, ApiData);
            // EnableConfirmationPanel returns before its own reset when there is no network, so
            // the tournament is cleared here as well.
            GameData.SelectedTournament = null;
            counterSocket?.SendClickEvent(GetEventId(ApiData.catid));
        });
        if (VisibleData.PrizeDistibution is { } prize)
        {
            prize.OnClick.RemoveAllListeners();
            prize.OnClick.AddListener(() => GetPrizeBreakup(ApiData, gameId, true));
        }
    }

    /// <summary>The join confirmation of a contest (opened by the pay button).</summary>
    partial void EnableConfirmationPanel(int ReqPlayer, MatchContest contest);

    /// <summary>The contest's prize breakup (opened by the prize button).</summary>
    partial void GetPrizeBreakup(MatchContest contest, int gameID, bool showLoader);

    private static void SetModeLine(ContestDetails card, string line, Sprite? icon, string length)
    {
        SetText(card.KeepEyeText, line);
        if (card.GameTimerOrTurnImage is not null) card.GameTimerOrTurnImage.Sprite = icon;
        SetText(card.GameDurationOrTurnText, length);
    }

    /// <summary>The players icon sits left of the joined count, further left the longer the number.</summary>
    internal static void PlacePlayersIcon(ContestDetails card, int count)
    {
        if (card.ActivePlayerSymb is null) return;
        var p = card.ActivePlayerSymb.LocalPosition;
        // Each character moves the icon 15 to the left: a count of 7 gives x = 75, 120 gives x =
        // 60. Y is reset to 0 and Z is kept.
        card.ActivePlayerSymb.LocalPosition = new Vector3(90 - 15 * Whole(count).Length, 0, p.Z);
    }

    private void ShowJoined(ContestDetails card, MatchContest contest)
    {
        if (card.PayButton is not null) card.PayButton.Color = contest.ja != 0 ? Color.White : ColorBlue;
        SetText(card.Prize, Joined);
    }

    /// <summary>The pay button of a card that is not joined: fee, "FREE" or "PRACTICE".</summary>
    public void SetSomeData(ContestDetails VisibleData, MatchContest ApiData)
    {
        // A card without a pay button counts as not interactable, so its image turns grey.
        var interactable = VisibleData.Payment?.Interactable ?? false;
        var image = VisibleData.PayButton;
        if (ApiData.ja != 0)
        {
            if (image is not null)
            {
                image.Sprite = GreenButton;
                image.Color = interactable ? Color.White : ColorGrey;
            }
            SetText(VisibleData.Prize, Amount.Rupees(ApiData.ja));
            return;
        }
        if (image is not null)
        {
            image.Sprite = OrangeButton;
            var joined = !string.IsNullOrEmpty(ApiData.cid) && ApiData.cid == GameData.CurrentlyJoinedContest?.cid;
            image.Color = !interactable ? ColorGrey : joined ? ColorBlue : ColorOrange;
        }
        SetText(VisibleData.Prize, ApiData.wa > 0 ? "FREE" : "PRACTICE");
    }

    /// <summary>Click-event id of a card tap: by mode, 13 or 15 for category 9, else 9 or 11; 0 otherwise.</summary>
    public int GetEventId(string? catId)
    {
        var baseId = GameData.GameMode switch { 1 => 13, 2 => 15, _ => 0 };
        // A null or non-numeric category gives 0, as does a mode other than 1 or 2. Mode 2 with
        // category "4" gives 15 - 4 = 11.
        if (baseId == 0 || !int.TryParse(catId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var category)) return 0;
        return category == 9 ? baseId : baseId - 4;
    }
}
