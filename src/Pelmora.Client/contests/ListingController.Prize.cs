using System.Collections;
using System.Globalization;
using System.Text.Json;
using Pelmora.Platform.Json;
using Pelmora.Platform.Net;

namespace ServerLudo;

/// <summary>
/// A contest's prize breakup: asked before a join (confirm step) and by a card's prize button. A request is
/// tried at once again after a transport failure, five tries in all, counted for that request alone. The
/// reply is kept in the shared record only for the contest being joined, and fills the prize panel.
/// </summary>
public partial class ListingController
{
    public const string PrizeBreakupPath = "/server/contest/getContestPrizeBreakUp?contestId=";
    public const int PrizeBreakupTimeoutSeconds = 60;
    public const int PrizeBreakupTries = 5;

    /// <summary>The prize panel (scene data).</summary>
    public PrizeDetails? DistributionDetails;

    /// <summary>Transport failures in a row of the last breakup request.</summary>
    public int _BreakupErrorCounter;

    partial void GetPrizeBreakup(MatchContest contest, int gameID, bool showLoader) => GetPrizeBreakup(contest, gameID, showLoader, null, null);

    /// <summary>
    /// Fetches the breakup of <paramref name="contest"/>. <paramref name="flag"/>: the player asked to see it
    /// (the loader runs and the panel shows). <paramref name="OnSuccess"/> runs after a reply of 200,
    /// <paramref name="OnFailure"/> after any other status or the last failed try.
    /// </summary>
    public void GetPrizeBreakup(MatchContest contest, int gameID, bool flag, Action? OnSuccess, Action? OnFailure) =>
        StartCoroutine(PrizeBreakupRoutine(contest, gameID, flag, OnSuccess, OnFailure));

    private IEnumerator PrizeBreakupRoutine(MatchContest contest, int gameID, bool flag, Action? onSuccess, Action? onFailure)
    {
        Utility.myLog("GetContestPrizeBreakUp");
        if (flag)
        {
            Loader(true);
            // Counted with the listings: a screen that goes while this runs takes the loader down.
            pendingListings++;
        }
        var address = NetworkConstant.socketUrl + PrizeBreakupPath + Uri.EscapeDataString(contest.cid ?? "") + "&gameId=" + gameID.ToString(CultureInfo.InvariantCulture);
        _BreakupErrorCounter = 0;
        yield return ApiManager_ServerLudo.WithRetries(
            () => ApiManager_ServerLudo.NewRequest("GET", address, null, LobbyHeaders.None, PrizeBreakupTimeoutSeconds),
            PrizeBreakupTries,
            request =>
            {
                if (flag) Loader(false);
                Utility.myLog(" \nPrize Breakups : " + request.Text);
                _BreakupErrorCounter = 0;
                PrizeBreakupReplied(contest, request, flag, onSuccess, onFailure);
            },
            _ => onFailure?.Invoke(),
            (request, failures) =>
            {
                if (flag) Loader(false);
                ApiManager_ServerLudo.LogFailure(request);
                _BreakupErrorCounter = failures;
            });
        if (flag) pendingListings = Math.Max(0, pendingListings - 1);
    }

    private void PrizeBreakupReplied(MatchContest contest, WebRequest request, bool flag, Action? onSuccess, Action? onFailure)
    {
        GetContestResponse<PrizeBreakups>? reply;
        try { reply = Json.Deserialize<GetContestResponse<PrizeBreakups>>(request.Text); }
        catch (JsonException e)
        {
            Utility.myLogWarning("the prize breakup reply cannot be read: " + e.Message);
            reply = null;
        }
        if (reply is not { statusCode: 200, data: { } data })
        {
            onFailure?.Invoke();
            return;
        }
        // A breakup asked for by the prize button must not replace the one of the contest being joined.
        if (string.IsNullOrEmpty(GameData.ProcessingContest?.cid) || GameData.ProcessingContest!.cid == contest.cid)
        {
            GameData.PrizeBreakup = reply;
            GameData.SavePrizeBreakup = data.breakup;
        }
        SetPrizeBreakUpData(reply, flag);
        onSuccess?.Invoke();
    }

    private static void Loader(bool on)
    {
        var overlay = LoaderManager.Instance;
        if (!overlay) return;
        if (on) overlay!.EnableLoader();
        else overlay!.DisableLoader("");
    }

    /// <summary>Fills the prize panel from a reply; shows it when <paramref name="flag"/> is set, else hides it.</summary>
    public void SetPrizeBreakUpData(GetContestResponse<PrizeBreakups> reply, bool flag)
    {
        var panel = DistributionDetails;
        if (panel is null) return;
        SetActive(panel.GameObject, flag);
        var data = reply.data ?? new PrizeBreakups();
        panel.MaxPlayerCount = data.contest?.mp ?? 0;
        panel.EntryAmmount = data.contest?.ja ?? 0;
        var rows = data.breakup?.OfType<Breakup>().ToList() ?? [];
        if (rows.Count == 1)
        {
            var money = rows[0].wa != 0;
            SetActive(panel.OneWinnerImage, money);
            SetActive(panel.OneWinnerImageGlory, !money);
            SetActive(panel.RankListObject, false);
            return;
        }
        SetActive(panel.OneWinnerImage, false);
        SetActive(panel.OneWinnerImageGlory, false);
        SetActive(panel.RankListObject, true);
        var slots = Math.Min(panel.AllRankData.Length, panel.AllRankValueData.Length);
        for (var i = 0; i < rows.Count && i < slots; i++)
        {
            if (i >= 2 && i - 1 < panel.lines.Length) SetActive(panel.lines[i - 1], true);
            SetActive(panel.AllRankData[i].Transform.Parent?.GameObject, true);
            panel.AllRankData[i].Value = string.Format(CultureInfo.InvariantCulture, "Rank {0}", rows[i].wf);
            panel.AllRankValueData[i].Value = rows[i].wa != 0 ? Amount.Rupee + rows[i].wa.ToString(CultureInfo.InvariantCulture) : "Glory";
        }
        for (var i = rows.Count; i < slots; i++)
        {
            SetActive(panel.AllRankData[i].Transform.Parent?.GameObject, false);
            // Separator 0 stays: the scene keeps it above row 1.
            if (i >= 2 && i - 1 < panel.lines.Length) SetActive(panel.lines[i - 1], false);
        }
    }
}
