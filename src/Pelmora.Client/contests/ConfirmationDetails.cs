using System.Collections;
using System.Globalization;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>
/// The join confirmation of the contest listing: the five amounts of the fee window, then on confirm the
/// click event, the prize breakup and, only on its success, the subscription through the joining socket of
/// the current game. Each join replaces the joining socket's outcome listeners, so only the latest
/// confirmation hears the outcome. A listing refresh pushed while it is open is carried out when it closes.
/// </summary>
public class ConfirmationDetails : Component
{
    public Text? CurrentBalance, JoiningFees, Discount, UsableCashBonus, ToPay, StatesText;
    public GameObject? ConfirmationWindowWith, ConfirmationWindowWithout, ConfirmationPanelFree, JoinContestButton;

    /// <summary>The window the confirm step hides.</summary>
    public GameObject? ConfirmationWindowFinal;

    /// <summary>The joining socket of the current game; the one the scene's joining controller enabled when none is set.</summary>
    public JoiningSocketBase? joiningSocket;
    public IListingCounterSocket? counterSocket;
    public ListingController? listingController;
    public GamesAssistant? gameData;

    private GamesAssistant GameData => gameData ?? GamesAssistant.Asset;

    private IListingCounterSocket? Counter => counterSocket ?? listingController?.counterSocket;

    /// <summary>The bound joining socket, else the active one of the scene (the controller enables one per game).</summary>
    public JoiningSocketBase? JoiningSocket
    {
        get
        {
            if (joiningSocket is not null && EngineObject.IsAlive(joiningSocket)) return joiningSocket;
            foreach (var socket in EngineObject.FindObjectsOfType<JoiningSocketBase>(false))
                if (socket.GameObject.ActiveInHierarchy) return socket;
            return null;
        }
    }

    /// <summary>Fills the fee window; joinable when the playable balance covers the fee or the contest is free.</summary>
    public bool SetData(MatchContest contest, out double AddValue, out double FinalValue)
    {
        ListingController.SetActive(ConfirmationPanelFree, false);
        ListingController.SetActive(ConfirmationWindowWith, true);
        ConfirmationWindowFinal = ConfirmationWindowWith;
        var wallet = WalletClient.Find();
        var a = ConfirmationArithmetic.Of(wallet?.PlayableBalance ?? 0, wallet?.Bonus ?? 0, contest.ja, contest.jf, contest.mba);
        Show(a);
        AddValue = a.AddValue;
        FinalValue = a.FinalValue;
        return a.Joinable;
    }

    internal void Show(ConfirmationArithmetic a)
    {
        Set(CurrentBalance, a.CurrentBalanceText);
        Set(JoiningFees, a.JoiningFeesText);
        Set(Discount, a.DiscountText);
        Set(UsableCashBonus, a.UsableCashBonusText);
        Set(ToPay, a.ToPayText);
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }

    /// <summary>The confirm button.</summary>
    public void JoinContest()
    {
        Utility.myLog("JoinContest");
        if (listingController is not null) listingController.shouldRefreshContest = false;
        Counter?.SendClickEvent(GetEventId(GameData.SelectedContest?.catid));
        GameData.ludoGameMode = LudoGameMode.online;
        GameData.ludoGameType = LudoGameType.fast;
        Overlay()?.EnableLoader();
        GameData.ProcessingContest = GameData.SelectedContest;
        ListingController.SetActive(ConfirmationWindowFinal, false);
        ListingController.SetActive(ConfirmationPanelFree, false);
        if (listingController is not null && GameData.ProcessingContest is { } contest)
            listingController.GetPrizeBreakup(contest, GamesAssistant.gameID, false, OnSuccess, OnFailure);
    }

    /// <summary>Click-event id of a confirmed join: 10 or 12 by mode, 4 more for category 9; 0 for any other mode or a category that is no number.</summary>
    public int GetEventId(string? catId)
    {
        var baseId = GameData.GameMode switch { 1 => 10, 2 => 12, _ => 0 };
        if (baseId == 0) return 0;
        if (!int.TryParse(catId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return 0;
        Utility.myLog("id ------------------------ " + id.ToString(CultureInfo.InvariantCulture));
        return id == 9 ? baseId + 4 : baseId;
    }

    /// <summary>The prize breakup arrived (status 200): connect the joining socket and subscribe.</summary>
    public void OnSuccess() => StartCoroutine(Subscribe());

    private IEnumerator Subscribe()
    {
        var socket = JoiningSocket;
        if (socket is null)
        {
            Utility.myLogError("JoinContest: no joining socket in the scene");
            Overlay()?.DisableLoader("");
            Hide();
            yield break;
        }
        socket.JoinSuccessfully.RemoveAllListeners();
        socket.JoiningFailed.RemoveAllListeners();
        socket.JoinSuccessfully.AddListener(OnJoinSuccessfully);
        socket.JoiningFailed.AddListener(OnJoiningFailed);
        socket.GameObject.SetActive(true);
        socket.ConnectToJoiningServer();
        while (socket && !socket.IsSocketConnected) yield return null;
        if (socket) socket.SubscribeToContest();
    }

    private void OnJoinSuccessfully()
    {
        Utility.myLog("Joined Successfully");
        Hide();
        listingController?.OnJoinedContest();
        if (Overlay()?.NotifyPanel is { } notice) notice.SetActive(true);
    }

    private void OnJoiningFailed()
    {
        Utility.myLog("Joining Falied");
        if (JoiningSocket is { } socket) socket.GameObject.SetActive(false);
        Hide();
        listingController?.ReloadContest();
    }

    /// <summary>The prize breakup failed: both sockets close and the scene loads again.</summary>
    public void OnFailure()
    {
        var counter = Counter;
        if (counter is { IsSocketConnected: true })
        {
            counter.disconnectingWillingly = true;
            counter.CloseSocketStopPing();
        }
        if (JoiningSocket is { IsSocketConnected: true } socket) socket.CloseSocket();
        var scene = SceneManager.GetActiveScene();
        if (scene.buildIndex >= 0) SceneManager.LoadSceneAsync(scene.buildIndex);
        else if (Engine.Current.Scenes.Has(ListingController.SceneName)) SceneManager.LoadSceneAsync(ListingController.SceneName);
        else Utility.myLogWarning("the listing scene cannot be reloaded: it was not opened by the scene list");
    }

    /// <summary>The panel's close control, and both outcomes.</summary>
    public void Hide() => GameObject.SetActive(false);

    /// <summary>A refresh pushed while the panel was open is carried out now that it is closed.</summary>
    protected override void OnDisable()
    {
        if (listingController is null || !listingController.shouldRefreshContest) return;
        Utility.myLog("++++++++++++++++++++++++ Refresh Contests ++++++++++++++++++++");
        listingController.ReloadContest();
    }

    private static LoaderManager? Overlay() => LoaderManager.Instance is { } o && o ? o : null;
}
