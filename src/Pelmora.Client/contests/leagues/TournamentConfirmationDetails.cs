using System.Collections;
using System.Globalization;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>
/// The league join confirmation of "LudoLeague": the five amounts on the league's whole-rupee fee, then on
/// confirm the league joining socket's "subToTournament" (no prize breakup is fetched). Each join replaces
/// the socket's outcome listeners; a list refresh pushed while it was open runs when it closes.
/// </summary>
public class TournamentConfirmationDetails : Component
{
    /// <summary>How long the joining socket may take to connect before the join gives up on the retry panel.</summary>
    public const float ConnectSeconds = 30f;

    public Text? CurrentBalance, JoiningFees, Discount, UsableCashBonus, ToPay, StatesText;
    public GameObject? ConfirmationWindow, ConfirmationPanelFree, JoinContestButton;
    public TournamentJoiningSocket? joiningSocket;
    public ILeagueCounterSocket? counterSocket;
    public TournamentListing? tournamentListing;
    /// <summary>The scene's wallet client; the one of the scene when none is bound.</summary>
    public ApiManager_ServerLudo? wallet;

    private ILeagueCounterSocket? Counter => counterSocket ?? tournamentListing?.tournamentCounterSocket;

    /// <summary>Fills the fee window; joinable when the playable balance covers the fee or the league is free.</summary>
    public bool SetData(MatchTournament league, out double AddValue, out double FinalValue)
    {
        var w = wallet ?? tournamentListing?.wallet ?? ApiManager_ServerLudo.Instance;
        var a = ConfirmationArithmetic.Of(w?.PlayableBalance ?? 0, w?.Bonus ?? 0, league.ja, league.jf, league.mba);
        Set(CurrentBalance, a.CurrentBalanceText);
        Set(JoiningFees, a.JoiningFeesText);
        Set(Discount, a.DiscountText);
        Set(UsableCashBonus, a.UsableCashBonusText);
        Set(ToPay, a.ToPayText);
        ListingController.SetActive(ConfirmationPanelFree, false);
        ListingController.SetActive(ConfirmationWindow, true);
        AddValue = a.AddValue;
        FinalValue = a.FinalValue;
        return a.Joinable;
    }

    /// <summary>The confirm button.</summary>
    public void JoinTournament() => StartCoroutine(Join());

    private IEnumerator Join()
    {
        Utility.myLog("JoinTournament");
        if (GamesAssistant.gameID == 1) Counter?.SendClickEvent(8);
        if (tournamentListing is { } listing)
        {
            listing.shouldRefreshContest = false;
            ListingController.SetActive(listing.GameStartingPanel, true);
        }
        var overlay = LoaderManager.Instance;
        if (overlay) overlay!.EnableLoader();
        var socket = joiningSocket;
        if (socket is null)
        {
            Utility.myLogWarning("no league joining socket");
            Failed();
            yield break;
        }
        socket.JoinSuccessfully.RemoveAllListeners();
        socket.JoinSuccessfully.AddListener(() =>
        {
            Utility.myLog("Joined Tournament Successfully");
            ListingController.SetActive(GameObject, false);
        });
        socket.JoiningFailed.RemoveAllListeners();
        socket.JoiningFailed.AddListener(Failed);
        socket.disconnectingWillingly = false;
        socket.GameObject.SetActive(true);
        socket.ConnectToJoiningServer();
        var until = Engine.Current.Clock.Now + ConnectSeconds;
        while (!socket.IsSocketConnected)
        {
            if (Engine.Current.Clock.Now > until)
            {
                Utility.myLogWarning("the league joining server did not answer within " + ConnectSeconds.ToString(CultureInfo.InvariantCulture) + " s");
                socket.disconnectingWillingly = true;
                socket.CloseSocket();
                Failed();
                overlay = LoaderManager.Instance;
                if (overlay) overlay!.OpenRetryPanel(null);
                yield break;
            }
            yield return null;
        }
        socket.SubscribeToTournament();
    }

    private void Failed()
    {
        Utility.myLog("Joining Tournament Falied");
        if (joiningSocket is not null) ListingController.SetActive(joiningSocket.GameObject, false);
        ListingController.SetActive(tournamentListing?.GameStartingPanel, false);
        var overlay = LoaderManager.Instance;
        if (overlay) overlay!.DisableLoader();
        ListingController.SetActive(GameObject, false);
    }

    /// <summary>The close button.</summary>
    public void Close() => ListingController.SetActive(GameObject, false);

    protected override void OnDisable()
    {
        if (tournamentListing is not { shouldRefreshContest: true } listing) return;
        Utility.myLog("++++++++++++++++++++++++ Refresh Contests ++++++++++++++++++++");
        listing.shouldRefreshContest = false;
        listing.GetTournamentList(false);
    }

    private static void Set(Text? text, string value)
    {
        if (text) text!.Value = value;
    }
}
