using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>
/// One contest of a listing shown as a card (the Ludo lobbies and the Rummy lobby). The countdown end is kept
/// on the engine's monotonic clock, so a change of the device's wall clock or zone does not move it.
/// </summary>
public partial class ContestDetails : Component
{
    public static readonly Color TimerRed = Color.FromBytes(255, 0, 24);

    /// <summary>The contest was joinable at the last tick.</summary>
    public bool LastState = true;
    public Image? PayButton;
    public Text? Prize;
    public Text? PrizePool;
    public Text? PrizePoolHeaderText;
    public Text? Bonus;
    public Text? ActivePlayer;
    public Text? Timer;
    public Text? WinnervsTotal;
    public Text? Discount;
    public Button? payment;
    public Button? PrizeDistibution;
    public GameObject? BonusObject;
    public GameObject? Trophy;
    public GameObject? Loader;
    public RectTransform? ActivePlayerSymb;
    public MatchContest? m_Contest;
    public GamesAssistant? GAInstance;
    /// <summary>Mode line; only cards that have it show the mode.</summary>
    public Text? KeepEyeText;
    public Text? GameDurationOrTurnText;
    public Image? GameTimerOrTurnImage;

    private double endAt;

    /// <summary>The pay button, looked up from <see cref="PayButton"/> on first use and then kept.</summary>
    public Button? Payment => payment ??= PayButton?.GetComponent<Button>();

    /// <summary>The device time at which the countdown reaches zero.</summary>
    public DateTimeOffset EndTime => DeviceClock.Current.Now + RemainingTime;

    /// <summary><see cref="EndTime"/> minus the device's now.</summary>
    public TimeSpan RemainingTime => TimeSpan.FromSeconds(endAt - LobbyClock.MonotonicNow);

    /// <summary>The countdown ends <paramref name="RemainingTime"/> seconds from now; its text turns red.</summary>
    public void SetTime(int RemainingTime)
    {
        endAt = LobbyClock.MonotonicNow + RemainingTime;
        if (Timer) Timer!.Color = TimerRed;
    }
}
