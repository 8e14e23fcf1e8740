using Pelmora.Platform.Device;

namespace ServerLudo;

/// <summary>A contest card's pay button: the wallet check, the confirmation or the host's add-money flow, and the wallet button.</summary>
public partial class ListingController
{
    /// <summary>The private-room screens over the listing.</summary>
    public PrivateContestHandler? PCHInstance;

    private ConfirmationDetails? Confirmation => ConfirmationPanel as ConfirmationDetails;

    partial void EnableConfirmationPanel(int ReqPlayer, MatchContest contest)
    {
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            // A tap without a network would otherwise do nothing at all: say why, and let the player try again.
            var overlay = LoaderManager.Instance;
            if (overlay) overlay!.OpenRetryPanel(() => EnableConfirmationPanel(ReqPlayer, contest));
            return;
        }
        GameData.SelectedTournament = null;
        GameData.SelectedContest = contest;
        LoaderManager.Instance?.EnableLoader();
        GameData.contestId = contest.cid;
        var wallet = WalletClient.Find();
        if (wallet is null)
        {
            Utility.myLogWarning("no wallet client in the scene");
            LoaderManager.Instance?.DisableLoader("");
            return;
        }
        wallet.GetWalletBalance(() => GetResult(contest));
    }

    /// <summary>The wallet answered: the confirmation when the balance covers the fee, otherwise the host's add-money flow with the fee.</summary>
    public void GetResult(MatchContest contest)
    {
        var panel = Confirmation;
        if (panel is not null)
        {
            if (panel.SetData(contest, out _, out var finalValue)) panel.GameObject.SetActive(true);
            else AddMoney(finalValue);
        }
        else Utility.myLogError("no confirmation panel in the scene");
        LoaderManager.Instance?.DisableLoader("");
    }

    /// <summary>Hands an amount to the host's add-money flow (its absolute value, in single precision).</summary>
    public static void AddMoney(double FinalValue) => HostAddMoney.Send(FinalValue);

    /// <summary>The wallet button: while a contest is joined or joining is locked, the leave panel; otherwise add money.</summary>
    public void OpenWallet()
    {
        if (!string.IsNullOrEmpty(GameData.CurrentlyJoinedContest?.cid) || isJoiningDisabled) SetActive(LeaveGamePanelOnListing, true);
        else AddMoney(0);
    }

}
