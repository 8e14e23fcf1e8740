using System.Collections;
using System.Globalization;
using Pelmora.Platform.Device;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;
using Rummy.Matchmaking;
using Text = Pelmora.Platform.UI.Text;

namespace Rummy;

/// <summary>
/// The result and last-deal sheet: one row per scored player (name, own mark, the cards as grouped at the
/// deal's end, points, running total, amount, Winner or Loser, dropped text), the declaration banner, the
/// header and, in Deal Rummy, the countdown to the next round.
/// </summary>
public class LastDealInfoSetter : Component
{
    public const string BannerLinkKey = "bannerRedirectUrl";
    public const string Winner = "Winner";
    public const string Loser = "Loser";
    public const string NoScore = "--";
    public const int MaxMeldCards = 14;

    public static readonly Color colorGreen = Color.FromBytes(0, 178, 18);
    public static readonly Color colorRed = Color.FromBytes(193, 0, 26);

    public Text? GameId;
    public Text? DeclarationMessage;
    public Text? NextRoundWaitingTime;
    public List<Player> PlayerResult = [];
    public LastDealData? Prefab;
    public List<LastDealData> AllDealsData = [];
    public CardRefernce? _cardRefernce;
    public Sprite? _Jokersprite;
    public SoundManager? SoundManagerInstance;
    public SocketCommunication? socketCommunicationInstance;
    public GameObject? RummyUI;
    public GameObject? DeclarationImage;
    public GameObject? Banner;
    public GameObject? ExitButton;

    /// <summary>The sheet itself (shown and hidden as a whole).</summary>
    public GameObject? Sheet;

    private Coroutine? countdown;

    private static void Note(string op, params object?[] args) => TableCalls.Note(nameof(LastDealInfoSetter), op, args);

    private SocketCommunication? Client => socketCommunicationInstance ?? SocketCommunication.Instance;

    private GameObject SheetObject => Sheet ?? GameObject;

    public bool Shown => SheetObject.ActiveInHierarchy;

    /// <summary>The header: game id, mode, stake (or Practice) and the round once one was played.</summary>
    public void UpdateData(string roomId, RummyMetaData metaData)
    {
        Note(nameof(UpdateData), roomId, metaData.gameMode);
        if (GameId is not null) GameId.Value = Header(roomId, metaData);
    }

    public static string Header(string roomId, RummyMetaData meta)
    {
        var text = "Game id: " + roomId + "   |   " + (meta.gameMode == RummyMetaData.PointRummy ? "Point Rummy" : "Deal Rummy") + "   |   "
            + (meta.betValue > 0 ? " ₹" + Number(meta.betValue) : "Practice");
        if (meta.playedRound > 0) text += "   |   Round  : " + meta.playedRound.ToString(CultureInfo.InvariantCulture);
        return text;
    }

    /// <summary>The sheet at the end of a game.</summary>
    public void SetFinishingPage(GameSyncData? data)
    {
        Note(nameof(SetFinishingPage), data?.eventCode);
        if (data is null)
        {
            Utility.myLogWarning("SetFinishingPage without the table record; no sheet");
            return;
        }
        Utility.myLog("SetFinishingPage");
        SheetObject.SetActive(true);
        RummyUI?.SetActive(false);
        CollectPlayers(data);
        var mode = data.metaData?.gameMode ?? RummyMetaData.PointRummy;
        if (IsResult(data, mode, data.result is { Count: > 0 })) ShowResult(data);
        ExitButton?.SetActive(true);
        SetAllCardsData(mode);
    }

    /// <summary>The sheet at the end of a round or deal, and when a table with a result is reopened.</summary>
    public void ShowGameDetails(GameSyncResponse response)
    {
        Note(nameof(ShowGameDetails), response.data?.eventCode);
        if (response.data is not { } data)
        {
            Utility.myLogWarning("ShowGameDetails without the table record; the sheet is left as it was");
            return;
        }
        Utility.myLog("ShowGameDetails : " + response);
        CollectPlayers(data);
        var meta = data.metaData ?? new RummyMetaData();
        var result = IsResult(data, meta.gameMode, data.isResult);
        if (result) ShowResult(data);
        if (result && meta.gameMode == RummyMetaData.DealRummy)
        {
            ExitButton?.SetActive(meta.round == meta.playedRound);
            if (NextRoundWaitingTime is not null) NextRoundWaitingTime.Value = "";
            if (meta.playedRound < meta.round) SetWaitingTimeforNextRound(data);
        }
        SetAllCardsData(meta.gameMode);
    }

    /// <summary>A declaration that finished a Point Rummy game: sounds end, the sheet shows and is drawn again 500 ms later.</summary>
    public void DeclareAcknowledgement(GameSyncResponse response)
    {
        Note(nameof(DeclareAcknowledgement), response.data?.eventCode);
        (SoundManagerInstance ?? Client?.soundManager)?.EndGameSounds();
        SheetObject.SetActive(true);
        if (GameObject.ActiveInHierarchy) StartCoroutine(RedrawPointRows());
    }

    private IEnumerator RedrawPointRows()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        SetAllCardsData(RummyMetaData.PointRummy);
    }

    public void GetBannerData() => Note(nameof(GetBannerData));

    /// <summary>The banner's link in the browser (which opens only http and https addresses).</summary>
    public void OpenPage() => Application.OpenURL(PlayerPrefs.GetString(BannerLinkKey));

    private static bool IsResult(GameSyncData data, int mode, bool otherwise) =>
        mode == RummyMetaData.PointRummy ? data.gameState == GameState.FINISHED : otherwise;

    private void CollectPlayers(GameSyncData data)
    {
        PlayerResult.Clear();
        var scores = data.result ?? [];
        foreach (var player in data.players ?? [])
        {
            if (player is null || scores.FirstOrDefault(s => s is not null && s.userId == player.userId) is not { } score) continue;
            player.won = score.IsWin;
            player.result ??= new Result();
            player.result.Score = score.Score;
            player.result.TotalScore = player.EarnCoin;
            player.winLose = score.AmountChange;
            PlayerResult.Add(player);
        }
    }

    private void ShowResult(GameSyncData data)
    {
        Client?.ResetData();
        SheetObject.SetActive(true);
        var players = data.players ?? [];
        if (players.Any(p => p?.pState is PlayerState.AUTOEXIT or PlayerState.EXIT))
        {
            DeclarationImage?.SetActive(false);
            return;
        }
        if (players.FirstOrDefault(p => p?.index == data.finishedByIndex) is not { } finisher) return;
        var valid = finisher.result?.Score == 0;
        var colour = valid ? colorGreen : colorRed;
        if (DeclarationMessage is not null)
        {
            DeclarationMessage.Value = finisher.name + (valid ? " has a Valid Declaration" : " has an Invalid Declaration");
            // White washes out on the valid banner's bright green: the banner keeps its colour, the text reads on it.
            DeclarationMessage.Color = LabelInk.On(colour);
        }
        if (DeclarationImage?.GetComponent<Image>() is { } banner) banner.Color = colour;
        DeclarationImage?.SetActive(true);
    }

    /// <summary>Draws one row per player of <see cref="PlayerResult"/>; further rows are hidden.</summary>
    public void SetAllCardsData(int gameMode)
    {
        Note(nameof(SetAllCardsData), gameMode);
        _Jokersprite = _cardRefernce?.MiniJoker ?? _Jokersprite;
        for (var i = 0; i < PlayerResult.Count; i++)
        {
            if (i >= AllDealsData.Count)
            {
                if (Prefab is null) break;
                var copy = EngineObject.Instantiate(Prefab.GameObject, Prefab.Transform.Parent);
                copy.Name = "Row" + i.ToString(CultureInfo.InvariantCulture);
                AllDealsData.Add(copy.GetComponent<LastDealData>()!);
            }
            var row = AllDealsData[i];
            row.GameObject.SetActive(true);
            row.Show(PlayerResult[i], gameMode, _cardRefernce, _Jokersprite);
            var p = PlayerResult[i];
            Utility.myLog(p.userId + " " + p.name + " " + p.pState + " " + Number(p.winLose) + " " + p.won);
        }
        for (var i = PlayerResult.Count; i < AllDealsData.Count; i++) AllDealsData[i].GameObject.SetActive(false);
        if (Prefab is not null && !AllDealsData.Contains(Prefab)) Prefab.GameObject.SetActive(false);
        Utility.myLog("User ID :" + SocketCommunication.OwnUserId.ToLowerInvariant());
    }

    /// <summary>The countdown to the next deal, once a second; at its end the sheet closes.</summary>
    public void SetWaitingTimeforNextRound(GameSyncData gameSyncData)
    {
        if (countdown is not null) StopCoroutine(countdown);
        countdown = GameObject.ActiveInHierarchy ? StartCoroutine(CountDown(gameSyncData)) : null;
    }

    private IEnumerator CountDown(GameSyncData gameSyncData)
    {
        var n = (int)(gameSyncData.dealRummyRoundTime / 1000);
        var meta = gameSyncData.metaData ?? new RummyMetaData();
        while (n >= 1)
        {
            yield return new WaitForSecondsRealtime(1);
            n -= 1;
            var line = meta.playedRound < meta.round ? "Next Round Starting in " + n.ToString(CultureInfo.InvariantCulture) + " seconds." : "";
            if (NextRoundWaitingTime is not null) NextRoundWaitingTime.Value = line;
            Utility.myLog(line);
        }
        SheetObject.SetActive(false);
        var hand = Client?.CardHandler;
        hand?.DisableMessage();
        hand?.ShowDeclareButton(false);
        if (NextRoundWaitingTime is not null) NextRoundWaitingTime.Value = "";
        countdown = null;
    }

    /// <summary>Decimal text of an amount, without fixed decimals.</summary>
    public static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>An amount as the sheet shows it: "₹12.5", "-₹40", nothing for 0.</summary>
    public static string Amount(float value) => value switch
    {
        > 0 => "₹" + Number(value),
        < 0 => "-₹" + Number(-value),
        _ => "",
    };

    /// <summary>The card's name as the faces are looked up by: suit, "-" and the rank number (heart-7, spade-12).</summary>
    public static string ReturnCardName(CardInfo item) => item.suit + item.rank switch
    {
        "A" => "-1",
        "J" => "-11",
        "Q" => "-12",
        "K" => "-13",
        var rank => "-" + rank,
    };
}
