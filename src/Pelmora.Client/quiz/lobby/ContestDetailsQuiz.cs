/*
 * Takes a player from a tapped contest to a running join. ContestDetailsQuiz fetches the details,
 * stores the contest as the selected one in the shared game record, fills the panel and at once
 * opens ConfirmationDetailsQuiz. That class reads the wallet, then shows either its figures or the
 * add-money screen. Confirming copies the selected contest to the processing one and connects the
 * joining socket, whose success and failure events decide what is shown next.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Pelmora.Platform.Device;
using Pelmora.Platform.Net;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;
using ServerLudo;

/// <summary>The data of a prize-breakup reply.</summary>
public class ContestListDetails
{
    public Quiz.MatchContest? contest { get; set; }
    public List<Quiz.ContestDetailPrizeBreakup>? breakup { get; set; }
}

/// <summary>
/// The quiz contest details: fetches a contest's prize breakup, fills the panel (prize rows, pool, entries,
/// fee, times) and goes on to the join confirmation, which checks the wallet first.
/// </summary>
public class ContestDetailsQuiz : Component
{
    public const string BreakupPath = "/server/contest/getContestPrizeBreakUp?contestId=";
    public const int OpenDelayMs = 300;
    public const float EntriesBarSeconds = 0.5f;

    public static readonly Color firstRankPrizeColor = Color.FromBytes(255, 226, 42, 255);
    public static readonly Color RankColor = Color.FromBytes(255, 255, 255, 130);
    public static readonly Color PrizeColor = Color.FromBytes(255, 255, 255, 255);

    public QuizContestListing? quizContest;
    public ConfirmationDetailsQuiz? ConfirmationDetailsQuiz;
    public GamesAssistant? gameData;
    public GameObject? Panel;
    public Text? TournamentStartTime, TournamentStartDay, TournamentEndTime, TournamentEndDay, TournamentResultTime, TournamentResultDay;
    public Text? JoininAmountText, FirstPrizeText, PrizePoolText, TotalEntryText, CurrentEntryText, winningPercentText, PerUserEntryText, JoiningAmontPerEntryText;
    public RectTransform? entriesSlider;
    public float entriesSliderWidth = 900;
    public Transform? PrizeBrkpParent;

    /// <summary>Creates one row view (rank text, prize text) under the parent; the scene sets it.</summary>
    public Func<Transform, int, (Text rank, Text prize)>? prizeBreakup;

    public List<Quiz.ContestDetailPrizeBreakup> prizebreakups = [];
    /// <summary>
    /// Row views are reused between contests: the list only grows, and rows beyond the current
    /// breakup are hidden rather than removed.
    /// </summary>
    public readonly List<(Text RankNumber, Text WinningAmountRank)> prizeElementList = [];

    private bool requesting;

    /// <summary>The contest whose details the panel shows.</summary>
    public Quiz.MatchContest? ShownContest { get; private set; }

    /// <summary>
    /// The record set on the component wins; otherwise the shared asset is used.
    /// </summary>
    private GamesAssistant GameData => gameData ?? GamesAssistant.Asset;

    private static LoaderManager? Overlay => LoaderManager.Instance;

    /// <summary>Opens a contest's details; a tap while a details request runs is ignored.</summary>
    public void OnOpenContestDetail(string? cid)
    {
        if (requesting || string.IsNullOrEmpty(cid)) return;
        StartCoroutine(RequestDetails(cid));
    }

    private IEnumerator RequestDetails(string cid)
    {
        // Set before the opening delay, so taps during the wait are ignored as well as those
        // during the request.
        requesting = true;
        yield return new Pelmora.Platform.Timing.WaitForSeconds(OpenDelayMs / 1000f);
        Overlay?.EnableLoader();
        // The id is escaped so that it stays one query value: "a&b" is sent as "a%26b".
        var request = RestSender.Request("GET", NetworkConstantQuiz.socketUrl + BreakupPath + Uri.EscapeDataString(cid), QuizContestListing.ListBody, QuizContestListing.ListTimeoutSeconds)
            .WithJsonType().WithSession("x-access-token", StringConstants.Pp_Authorization, withoutBearer: true);
        request.Send();
        yield return request;
        // Cleared before the retry panel can open, because its button calls OnOpenContestDetail,
        // which returns at once while this is set.
        requesting = false;
        Overlay?.DisableLoader();
        // Code 0 means no HTTP answer arrived, which is worth a retry. An answer with an error
        // status goes on to be parsed and is refused below.
        if (!request.Success && request.ResponseCode == 0)
        {
            Overlay?.OpenRetryPanel(() => OnOpenContestDetail(cid));
            yield break;
        }
        SubContestquiz<ContestListDetails>? reply = null;
        // An unreadable body leaves the reply null, so it falls through to the refusal branch and
        // the panel keeps its earlier content.
        try { reply = JsonSerializer.Deserialize<SubContestquiz<ContestListDetails>>(request.Text, Pelmora.Platform.Json.Json.Options); }
        catch (JsonException e) { Utility.myLogWarning("quiz contest details unreadable: " + e.Message); }
        if (reply is { statusCode: 200, data.contest: not null }) SetContestDetailsData(reply);
        else Utility.myLogWarning("quiz contest details refused: " + reply?.statusCode.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Needs a reply whose data and contest are not null, as RequestDetails checks; a missing
    /// breakup is fine and counts as no rows.
    /// </summary>
    public void SetContestDetailsData(SubContestquiz<ContestListDetails> reply)
    {
        var c = reply.data!.contest!;
        GameData.SelectedQuizContest = c;
        ShownContest = c;
        prizebreakups = [.. reply.data.breakup ?? []];
        for (var k = 0; k < prizebreakups.Count; k++)
        {
            if (k >= prizeElementList.Count)
            {
                // Without a parent or a row factory no further rows can be made; the rest of the
                // panel is still filled.
                if (PrizeBrkpParent is null || prizeBreakup is null) break;
                prizeElementList.Add(prizeBreakup(PrizeBrkpParent, k));
            }
            var (rank, prize) = prizeElementList[k];
            // The rank text's parent is the whole row, which an earlier contest with fewer prizes
            // may have hidden.
            rank.GameObject.Transform.Parent!.GameObject.SetActive(true);
            var row = prizebreakups[k];
            // Ranks 1 to 1 give "Rank #1 ", ranks 2 to 5 give "Rank #2 -5".
            rank.Value = string.Format(CultureInfo.InvariantCulture, "Rank #{0} ", row.StartRank) + (row.EndRank != row.StartRank ? "-" + row.EndRank.ToString(CultureInfo.InvariantCulture) : "");
            prize.Value = "₹" + row.Prize.ToString(CultureInfo.InvariantCulture);
            rank.Color = row.StartRank == 1 ? firstRankPrizeColor : RankColor;
            prize.Color = row.StartRank == 1 ? firstRankPrizeColor : PrizeColor;
        }
        // After a contest with five rows, one with three hides the rows at index 3 and 4, which
        // would otherwise show the old prizes.
        for (var k = prizebreakups.Count; k < prizeElementList.Count; k++) prizeElementList[k].RankNumber.GameObject.Transform.Parent!.GameObject.SetActive(false);
        Set(FirstPrizeText, "₹" + c.fw);
        Set(PrizePoolText, "₹" + Num(c.wa));
        Set(TotalEntryText, c.MaxUsers.ToString(CultureInfo.InvariantCulture) + " total entries");
        Set(CurrentEntryText, c.total_joined.ToString(CultureInfo.InvariantCulture) + " entries filled");
        Set(winningPercentText, Num(c.wp) + " % winning");
        Set(PerUserEntryText, c.mate.ToString(CultureInfo.InvariantCulture) + " Entries");
        Set(JoiningAmontPerEntryText, "₹" + Num(c.ja) + " Fee/Entry");
        // A contest without a limit shows an empty bar rather than a division by zero.
        var share = c.MaxUsers > 0 ? Math.Clamp((float)c.total_joined / c.MaxUsers, 0f, 1f) : 0f;
        if (entriesSlider is not null)
        {
            // Ends a bar tween left from the previous contest, so that two do not drive the same
            // size.
            entriesSlider.DoKill();
            // Only the width changes: 250 of 1000 entries is a share of 0.25, or 225 of the
            // default 900. The share is clamped, so an overfull contest stops at the full width.
            entriesSlider.DoSizeDelta(new System.Numerics.Vector2(entriesSliderWidth * share, entriesSlider.SizeDelta.Y), EntriesBarSeconds);
        }
        // Fixes the month names and AM/PM marks to English whatever the device's culture.
        var english = CultureInfo.GetCultureInfo("en-US");
        void Times(Text? time, Text? day, long ms)
        {
            var local = QuizServerClock.UnixTimeStampToDateTimequiz(ms);
            Set(time, local.ToString("hh:mm tt", english));
            Set(day, local.ToString("dd MMMM", english));
        }
        Times(TournamentStartTime, TournamentStartDay, c.StartTime);
        Times(TournamentEndTime, TournamentEndDay, c.timestamp_end);
        Times(TournamentResultTime, TournamentResultDay, c.resultTime);
        Set(JoininAmountText, "₹" + Num(c.ja) + " JOIN NOW");
        if (Panel) Panel!.SetActive(true);
        // The confirmation follows at once, without a tap; JoinShownContest only reopens it.
        EnableConfirmationPanel(c);
    }

    /// <summary>The panel's "JOIN NOW": the confirmation again for the contest shown (after a Cancel, say).</summary>
    public void JoinShownContest()
    {
        if (ShownContest is { } shown) EnableConfirmationPanel(shown);
    }

    public void EnableConfirmationPanel(Quiz.MatchContest contest)
    {
        // Offline this ends silently and the details panel stays as it is.
        if (Application.InternetReachability == NetworkReachability.NotReachable) return;
        ConfirmationDetailsQuiz?.Open(contest);
    }

    private static void Set(Text? text, string value)
    {
        if (text) text!.Value = value;
    }

    /// <summary>
    /// Fifteen digits hide binary rounding noise, so 0.1 + 0.2 prints as "0.3", and whole amounts
    /// print without decimals.
    /// </summary>
    internal static string Num(double value) => value.ToString("G15", CultureInfo.InvariantCulture);
}

/// <summary>
/// The quiz join confirmation: balance, fee, discount, usable bonus and amount to pay from the wallet; a
/// balance that covers the fee (or a free contest) shows it, otherwise the host's add-money screen opens.
/// Confirming hands the contest to the joining socket.
/// </summary>
public class ConfirmationDetailsQuiz : Component
{
    public Text? CurrentBalance, JoiningFees, Discount, UsableCashBonus, ToPay;
    /// <summary>
    /// Copied from the wallet by Open just before GetResult; calling GetResult or SetData alone
    /// works on the last figures copied.
    /// </summary>
    public double PlayableBalance, Bonus;
    public JoiningSocketQuiz? joiningSocket;
    public QuizContestListing? listingController;
    public GamesAssistant? gameData;
    public GameObject? ConfirmationPanel, GameStartPanel;
    public LobbyWallet? wallet;

    private GamesAssistant GameData => gameData ?? GamesAssistant.Asset;

    public void Open(Quiz.MatchContest contest)
    {
        GameData.SelectedQuizContest = contest;
        LoaderManager.Instance?.EnableLoader();
        if (wallet is null)
        {
            Utility.myLogWarning("no wallet for the quiz confirmation");
            return;
        }
        // The rest waits for the wallet's callback, and GetResult takes the loader down once the
        // outcome is on screen.
        wallet.GetWalletBalance(() =>
        {
            PlayableBalance = wallet.PlayableBalance;
            Bonus = wallet.Bonus;
            GetResult(contest);
        });
    }

    public void GetResult(Quiz.MatchContest contest)
    {
        if (SetData(contest, out _, out var final))
        {
            if (ConfirmationPanel) ConfirmationPanel!.SetActive(true);
        }
        else
        {
            // Passes on the contest's full ja, not the shortfall: with a balance of 30 and ja at
            // 50, 50 is sent.
            HostAddMoney.Send(final);
        }
        LoaderManager.Instance?.DisableLoader();
    }

    /// <summary>The figures; joinable when the playable balance covers the fee or the contest is free (the usable bonus is not counted).</summary>
    public bool SetData(Quiz.MatchContest c, out double AddValue, out double FinalValue)
    {
        Set(CurrentBalance, Money(PlayableBalance));
        Set(Discount, Money(c.jf - c.ja));
        Set(JoiningFees, Money(c.jf));
        // The smaller of the bonus and mba. With jf 50, ja 40, mba 5 and a bonus of 8, the
        // discount is 10, the usable bonus 5 and the amount to pay 35; a balance of 38 is still
        // refused, as it is compared with 40.
        var usable = Bonus >= c.mba ? c.mba : Bonus;
        Set(UsableCashBonus, Money(usable));
        Set(ToPay, Money(c.ja - usable));
        AddValue = PlayableBalance - c.ja;
        FinalValue = c.ja;
        return PlayableBalance >= c.ja || c.ja == 0;
    }

    /// <summary>The confirm button: one joining per tap.</summary>
    public void JoinContest()
    {
        // From here on Cancel no longer reloads the list, since it does so only while this flag is
        // set.
        if (listingController is { } l) l.shouldRefreshContest = false;
        GameData.ProcessingQuizContest = GameData.SelectedQuizContest;
        if (GameStartPanel) GameStartPanel!.SetActive(true);
        // Returns at its first wait, so the confirmation is hidden below while the connection is
        // still being made.
        OnJoinSuccess();
        if (ConfirmationPanel) ConfirmationPanel!.SetActive(false);
    }

    public async void OnJoinSuccess()
    {
        if (joiningSocket is not { } j) return;
        // This method is also the retry action, so old listeners go first; otherwise a second try
        // would handle each result twice. It clears listeners added elsewhere too.
        j.JoinSuccessfully.RemoveAllListeners();
        j.JoinSuccessfully.AddListener(() =>
        {
            if (ConfirmationPanel) ConfirmationPanel!.SetActive(false);
            if (LoaderManager.Instance is not { NotifyPanel: { } notify }) return;
            notify.SetActive(true);
            // Remembered so that OnDestroy can hide it.
            shownNotice = notify;
        });
        j.JoiningFailed.RemoveAllListeners();
        j.JoiningFailed.AddListener(() =>
        {
            j.GameObject.SetActive(false);
            if (ConfirmationPanel) ConfirmationPanel!.SetActive(false);
            if (GameStartPanel) GameStartPanel!.SetActive(false);
            listingController?.ReloadContest();
        });
        // The listeners are in place before the socket is activated and connected, so an early
        // result is not missed.
        j.GameObject.SetActive(true);
        j.ConnectToJoiningServer();
        var deadline = Engine.Current.Clock.Now + JoiningSocketQuiz.GameConnectTimeoutSeconds;
        // Ends on a connection or at the deadline, whichever comes first, so the connection is
        // tested again below.
        await Delay.Until(j, () => j.IsSocketConnected || Engine.Current.Clock.Now >= deadline);
        // The socket may have been destroyed during the wait; then neither a subscription nor a
        // retry panel makes sense.
        if (!EngineObject.IsAlive(j)) return;
        if (j.IsSocketConnected)
        {
            j.SubscribeToContest();
            return;
        }
        if (GameStartPanel) GameStartPanel!.SetActive(false);
        // Retry repeats the connection only; the contest chosen in JoinContest stays as it was.
        LoaderManager.Instance?.OpenRetryPanel(OnJoinSuccess);
    }

    private GameObject? shownNotice;

    /// <summary>The overlay outlives the lobby: a join notice still up when the quiz takes the screen goes with the lobby.</summary>
    protected override void OnDestroy()
    {
        if (shownNotice is { } notice && EngineObject.IsAlive(notice)) notice.SetActive(false);
        base.OnDestroy();
    }

    public void Cancel()
    {
        if (ConfirmationPanel) ConfirmationPanel!.SetActive(false);
        // Reloads the list only if no join was confirmed since the flag was last set.
        if (listingController is { shouldRefreshContest: true } l) l.ReloadContest();
    }

    private static void Set(Text? text, string value)
    {
        if (text) text!.Value = value;
    }

    /// <summary>
    /// Two decimals with a point in every culture: 12.5 gives "₹12.50".
    /// </summary>
    private static string Money(double value) => "₹" + value.ToString("F2", CultureInfo.InvariantCulture);
}
