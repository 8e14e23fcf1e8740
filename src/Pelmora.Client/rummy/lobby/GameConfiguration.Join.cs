/*
 * Takes a contest from a pay button's press to a subscription. EnableConfirmationPanel writes the
 * contest into the shared GameData and asks the wallet, whose answer runs GetResult to choose
 * between confirming and adding money. JoinContest then runs SubsToContest, which connects
 * joiningSocket and subscribes; the outcome comes back through that socket's two events, not as a
 * return value. SelectedContest is the contest on offer and ProcessingContest the one being
 * joined, so the first must be set before either step runs.
 */
using System.Collections;
using System.Globalization;
using Pelmora.Platform.Device;
using Pelmora.Platform.Json;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using ServerLudo;

namespace Rummy;

/// <summary>The Rummy join: the wallet, the confirmation or the not-enough window, the subscription and its outcome.</summary>
public sealed partial class GameConfiguration
{
    public const string PrizeBreakupPath = "/server/contest/getContestPrizeBreakUp?contestId=";
    public const int PrizeBreakupTimeoutSeconds = 60;

    /// <summary>A pay button: the shared record, the wallet, then the confirmation.</summary>
    public void EnableConfirmationPanel(MatchContest CompleteMatchContestData)
    {
        // Leaves before the loader is shown and before the shared record is touched, so there is
        // nothing to undo.
        if (Application.InternetReachability == NetworkReachability.NotReachable) return;
        LoaderManager.Instance?.EnableLoader();
        var g = GameData;
        g.gameType = 1;
        g.roomMode = 1;
        g.serverVersion = 1;
        g.playerCount = CompleteMatchContestData.total_joined;
        g.betValue = CompleteMatchContestData.pointsvalue;
        g.ContestId = CompleteMatchContestData.templateid;
        g.Round = 2;
        g.NumberOfDecks = CompleteMatchContestData.noofdecks;
        g.CommisionPercent = CompleteMatchContestData.commisionpercent;
        // Must be set before the wallet is asked: GetResult reads the contest from here, not from
        // its argument.
        g.SelectedContest = CompleteMatchContestData;
        var wallet = ApiManager_Rummy.Instance;
        if (wallet is null)
        {
            Utility.myLogWarning("no wallet client in the scene: the confirmation cannot open");
            LoaderManager.Instance?.DisableLoader("");
            return;
        }
        // The callback runs on success alone. A failed request offers a retry that carries the
        // same callback, so the loader stays up until one of the two roads ends it.
        wallet.GetWalletBalance(() => GetResult(CompleteMatchContestData.templateid));
    }

    /// <summary>The wallet has answered: the confirmation, or the not-enough window and the host's add-money.</summary>
    public void GetResult(string? Cid)
    {
        var contest = GameData.SelectedContest;
        // The selection may have changed while the wallet was answering; a reply whose id no
        // longer matches the selected contest just closes the loader.
        if (ConfirmationPanel is null || contest is null || contest.templateid != Cid)
        {
            LoaderManager.Instance?.DisableLoader("");
            return;
        }
        if (ConfirmationPanel.SetData(contest, out _, out var finalValue)) ConfirmationPanel.GameObject.SetActive(true);
        else
        {
            ConfirmationPanel.NotEnoughBalanceWindow?.SetActive(true);
            AddMoney(finalValue);
        }
        LoaderManager.Instance?.DisableLoader("");
    }

    public void JoinContest() => StartCoroutine(SubsToContest());

    public IEnumerator SubsToContest()
    {
        LoaderManager.Instance?.EnableLoader();
        // Fixes the contest for this join: OnJoined marks cards from ProcessingContest, so a later
        // change of selection does not mark the wrong card.
        GameData.ProcessingContest = GameData.SelectedContest;
        ConfirmationPanel?.GameObject.SetActive(false);
        ConfirmationPanelFree?.SetActive(false);
        var socket = joiningSocket;
        if (socket is null) yield break;
        // Both events are emptied before a handler is added because JoinContest can run again,
        // from the retry offer for example; otherwise a second attempt would handle one outcome
        // twice.
        socket.JoinSuccessfully.RemoveAllListeners();
        socket.JoinSuccessfully.AddListener(() =>
        {
            LoaderManager.Instance?.DisableLoader("");
            Utility.myLog("Joined Successfully");
            OnJoined();
        });
        socket.JoiningFailed.RemoveAllListeners();
        // A refused join fetches the listing again for the current game mode, which rebuilds the
        // cards.
        socket.JoiningFailed.AddListener(() => MyNetworkMenuInstance?.GetGameContests(GamesAssistant.gameID, GameData.GameMode));
        socket.GameObject.SetActive(true);
        socket.ConnectToJoiningServer();
        // The wait is measured on the monotonic clock, so setting the device's time cannot stretch
        // or cut it.
        var until = LobbyClock.MonotonicNow + JoiningConnectSeconds;
        while (!socket.IsSocketConnected)
        {
            if (!socket) yield break;
            if (LobbyClock.MonotonicNow > until)
            {
                // No joining server: nothing was subscribed, so the player may try again.
                Utility.myLogWarning("the joining socket did not connect: the join is offered again");
                LobbyRequests.OfferRetry(JoinContest);
                yield break;
            }
            yield return null;
        }
        socket.SubscribeToContest();
    }

    /// <summary>The join went through: every pay button is blocked, the joined card turns blue, the mode buttons close.</summary>
    public void OnJoined()
    {
        var processing = GameData.ProcessingContest;
        foreach (var card in CardsInUse)
        {
            // Each card is blocked and greyed first; the joined one is then recoloured by
            // MarkJoined, so the order matters. With no ProcessingContest all cards stay grey.
            if (card.Payment is { } pay) pay.Interactable = false;
            if (card.PayButton) card.PayButton!.Color = ColorGrey;
            if (processing is null || card.m_Contest?.templateid != processing.templateid) continue;
            if (card.Payment is { } joined) JoinedColours(joined);
            MarkJoined(card);
        }
        SetButtonsAccessablity(false);
    }

    /// <summary>
    /// The prize breakup of a contest. Nothing on the card starts it (its button is left without a handler);
    /// only its own retry repeats it.
    /// </summary>
    public void GetPrizeBreakup(MatchContest Contest, bool flag) => StartCoroutine(PrizeBreakupRoutine(Contest, flag));

    private IEnumerator PrizeBreakupRoutine(MatchContest contest, bool flag)
    {
        LoaderManager.Instance?.EnableLoader();
        // The id is escaped so that characters such as & or = stay inside the contestId value; a
        // null id is sent as empty text.
        var address = NetworkConstant.socketUrls + PrizeBreakupPath + Uri.EscapeDataString(contest.templateid ?? "") + "&gameId=4";
        var request = LobbyRequests.NewRequest("GET", address, null, LobbyHeaders.None, PrizeBreakupTimeoutSeconds);
        yield return LobbyRequests.Exchange(request, r =>
        {
            LoaderManager.Instance?.DisableLoader("");
            Utility.myLog(" \nPrize Breakups : " + r.Text);
            GameData.PrizeBreakup = ReadBreakup(r.Text);
        }, r =>
        {
            LoaderManager.Instance?.DisableLoader("");
            LobbyRequests.LogFailure(r);
            LobbyRequests.OfferRetry(() => GetPrizeBreakup(contest, flag));
        });
    }

    /// <summary>
    /// Null for a body that is not readable JSON, which then replaces the earlier PrizeBreakup
    /// instead of leaving another contest's figures in place.
    /// </summary>
    private static GetContestResponse<PrizeBreakups>? ReadBreakup(string body)
    {
        try { return Json.ReadPlainFields<GetContestResponse<PrizeBreakups>>(body); }
        catch (System.Text.Json.JsonException e)
        {
            Utility.myLogWarning("the prize breakup cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>The wallet button: the stay-here notice while joined, else the host's add-money.</summary>
    public void OpenWallet()
    {
        if (!string.IsNullOrEmpty(GameData.CurrentlyJoinedContest?.templateid)) StayHerePanel?.SetActive(true);
        else AddMoney(0);
    }

    public static void AddMoney(double FinalValue) => HostAddMoney.Send(FinalValue);
}
