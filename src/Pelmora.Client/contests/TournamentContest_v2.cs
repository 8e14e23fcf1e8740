using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>
/// One league in a list: its entry-window countdown, entries slider, prizes and fee. The lists fill it and
/// step its countdown, which compares the league's instants with the device clock.
/// </summary>
public class TournamentContest_v2 : Component
{
    public const string ENTRY_CLOSE = "Entry Closes in ";
    public const string ENTRY_START = "Entry Starts in ";
    public const string PREPARING_RESULT = "Preparing Results";

    public static readonly Color Green = Color.FromBytes(44, 148, 73);
    public static readonly Color Red = Color.FromBytes(225, 0, 0);
    public static readonly Color Grey = Color.FromBytes(165, 165, 165);

    public Text? prizePoolValue;
    public Text? entryDetailText;
    public Text? entryClosingTimeValue;
    public Text? firstPrizeValue;
    public Text? entriesLeftValue;
    public Text? totalEntriesValue;
    public Text? winningPercentageValue;
    public Text? maxEntriesValue;
    public Text? entryFeesValue;
    public Slider? entriesSlider;
    public MatchTournament? m_Tournament;
    public Button? paymentButton;
    /// <summary>The entry count shown.</summary>
    public int playersJoined;
    public Sprite? whiteButton;
    public Sprite? greenButton;
    public GameObject? Loader;
    public DateTimeOffset _tournamentStartTime;
    public DateTimeOffset _tournamentEndTime;
    public DateTimeOffset _resultOutTime;
    /// <summary>The instant the countdown runs to.</summary>
    public DateTimeOffset timeToUse;
    public bool shouldDisableTournament;
    public bool isEntryFullInvoked;
    public bool isGreenColor;
    public bool isRedColor;

    /// <summary>Stores the join, end and result instants (epoch ms) and clears the four flags.</summary>
    public void SetTime(long joinTime, long endTime, long resultTime)
    {
        _tournamentStartTime = ListingController.UnixTimeStampToDateTime(joinTime);
        _tournamentEndTime = ListingController.UnixTimeStampToDateTime(endTime);
        _resultOutTime = ListingController.UnixTimeStampToDateTime(resultTime);
        ResetData();
    }

    public void ResetData()
    {
        shouldDisableTournament = false;
        isEntryFullInvoked = false;
        isGreenColor = false;
        isRedColor = false;
    }

    /// <summary>
    /// One countdown step. <paramref name="shouldDeactiveTournament"/> tells the caller to hide the card (the
    /// results are out); the result is whether time remains to <see cref="timeToUse"/>.
    /// </summary>
    public bool UpdateJoiningTimer(out bool shouldDeactiveTournament)
    {
        var now = DeviceClock.Current.Now;
        if (m_Tournament is not null)
        {
            // The entry is open from its first instant up to its end, and results are prepared from the end
            // on: a tick that falls exactly on either instant keeps a live card shown.
            if (now < _tournamentStartTime) BeforeEntry();
            else if (now < _tournamentEndTime) EntryOpen();
            else if (now < _resultOutTime) PreparingResults();
            else shouldDisableTournament = true;
        }
        shouldDeactiveTournament = shouldDisableTournament;
        return (timeToUse - now).TotalSeconds > 0;
    }

    private bool IsFull => m_Tournament is not null && m_Tournament.MaxUsers == playersJoined;

    private void BeforeEntry()
    {
        shouldDisableTournament = false;
        if (!isRedColor)
        {
            isRedColor = true;
            isGreenColor = false;
            SetCountdownColor(Red);
            SetPayPicture(whiteButton, Grey);
            SetActive(Loader, false);
            SetText(entryDetailText, ENTRY_START);
        }
        SetActive(entriesLeftValue?.GameObject, true);
        timeToUse = _tournamentStartTime;
        UpdateTimerText();
    }

    private void EntryOpen()
    {
        if (!IsFull)
        {
            if (!isGreenColor)
            {
                isGreenColor = true;
                isRedColor = false;
                SetCountdownColor(Green);
                SetPayPicture(greenButton, Color.White);
                SetActive(Loader, false);
                SetText(entryDetailText, ENTRY_CLOSE);
                SetActive(entriesLeftValue?.GameObject, true);
            }
            timeToUse = _tournamentEndTime;
            shouldDisableTournament = false;
            UpdateTimerText();
            return;
        }
        if (isEntryFullInvoked) return;
        isEntryFullInvoked = true;
        SetCountdownColor(Red);
        SetText(entryClosingTimeValue, PREPARING_RESULT);
        SetActive(entriesLeftValue?.GameObject, false);
        var image = paymentButton?.GetComponent<Image>();
        if (image is not null)
        {
            image.Sprite = whiteButton;
            image.PreserveAspect = false;
        }
        SetActive(Loader, true);
    }

    private void PreparingResults()
    {
        if (!isRedColor)
        {
            isRedColor = true;
            isGreenColor = false;
            SetText(entryDetailText, "");
            SetCountdownColor(Red);
            SetText(entryClosingTimeValue, PREPARING_RESULT);
            if (IsFull) SetActive(entriesLeftValue?.GameObject, false);
            SetActive(Loader, true);
            SetPayPicture(whiteButton, Grey);
        }
        timeToUse = _resultOutTime;
        shouldDisableTournament = false;
    }

    /// <summary>Writes the countdown to <see cref="timeToUse"/>.</summary>
    public void UpdateTimerText()
    {
        var text = CountdownFormat.Of(timeToUse - DeviceClock.Current.Now,
            "{0:D2}d {1:D2}h {2:D2}m {3:D2}s", "{0:D2}h {1:D2}m {2:D2}s", "{0:D2}m {1:D2}s");
        SetText(entryClosingTimeValue, "<b>" + text + "</b>");
    }

    private void SetCountdownColor(Color color)
    {
        if (!entryClosingTimeValue) return;
        // A countdown on a tag shows the colour on the tag, in an ink that reads on it.
        if (entryClosingTimeValue!.GetComponent<LabelTag>() is { } tag && tag) tag.Paint(color);
        else entryClosingTimeValue.Color = color;
    }

    private void SetPayPicture(Sprite? sprite, Color tint)
    {
        var image = paymentButton?.GetComponent<Image>();
        if (image is null) return;
        image.Sprite = sprite;
        image.Color = tint;
    }

    private static void SetText(Text? text, string value)
    {
        if (text) text!.Value = value;
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go is not null && go.ActiveSelf != active) go.SetActive(active);
    }
}
