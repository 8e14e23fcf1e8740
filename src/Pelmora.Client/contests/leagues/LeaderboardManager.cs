using System.Globalization;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;

namespace ServerLudo
{
    /// <summary>
    /// The leaderboard tab of the league details: the "getLeaderBoard" reply as a recycling list with the
    /// player's own entries marked, the header with pool and entries, and, as a side effect, the league's
    /// times, joining lock and play button on the details screen.
    /// </summary>
    public class LeaderboardManager : Component, ILeaderboardReceiver
    {
        public LeaderboardReultDetails? leaderboardReultDetails;
        /// <summary>The list view; the list counts as shown while it is active.</summary>
        public GameObject? LeaderboardListMain;
        public RecyclableDataSource? recyclableDataSource;
        public TournamentDetails? tournamentDetails;
        public GamesAssistant? gameData;

        /// <summary>Shown in place of the list to a player without an entry.</summary>
        public GameObject? NoEntries;

        public const string NoEntriesText = "No entries yet";

        private GamesAssistant GameData => gameData ?? GamesAssistant.Asset;

        public void SetLeaderboardData(SubContest<LeaderdoardData> responseData)
        {
            if (!GameObject.ActiveSelf) GameObject.SetActive(true);
            // A player without an entry sees no list but says so; the logging switch shows it anyway (a developer aid).
            var shown = responseData.data is { } data && (data.isUserJoined || StaticUrlScript.isLoggerEnabled);
            if (shown) SetData(responseData.data!);
            else ListingController.SetActive(LeaderboardListMain, false);
            ListingController.SetActive(NoEntries, !shown);
            var overlay = LoaderManager.Instance;
            if (overlay) overlay!.DisableLoader();
            tournamentDetails?.LeaderboardArrived();
        }

        public bool GetLeaderboardActiveState() => LeaderboardListMain is not null && LeaderboardListMain.ActiveInHierarchy;

        private void SetData(LeaderdoardData data)
        {
            ListingController.SetActive(LeaderboardListMain, true);
            recyclableDataSource?.InitData(data);
            var league = data.contest;
            if (league is null) return;
            leaderboardReultDetails?.SetResultDetails(league.wa, league.total_joined);
            var details = tournamentDetails;
            if (details is null) return;
            details.SetTime(league.joinTime, league.endTime, league.resultTime);
            if (league.total_joined == league.MaxUsers) details.disableJoining = true;
            else if (ListingController.UnixTimeStampToDateTime(league.endTime) < DeviceClock.Current.Now) details.disableJoining = true;
            details.SetPlayButtonAction(() => details.EnableConfirmationPanel(league), league.ja);
            GameData.SelectedTournament = league;
        }
    }

    /// <summary>The header of the leaderboard: the prize pool and the entries filled.</summary>
    public class LeaderboardReultDetails : Component
    {
        public Text? PrizePoolText;
        public Text? EntriesFilledText;

        public void SetResultDetails(int prizePool, int entries)
        {
            if (PrizePoolText) PrizePoolText!.Value = "<b>" + Amount.Rupee + IntegerHelper.ConvertPrizeToText(prizePool) + "</b> Prize Pool";
            if (EntriesFilledText) EntriesFilledText!.Value = entries.ToString(CultureInfo.InvariantCulture) + " entries filled";
        }
    }

    /// <summary>The tab switch of the league details: the league tab and the leaderboard tab.</summary>
    public class ButtonManager : Component
    {
        public const float IndicatorSeconds = 0.5f;

        public Button? tournamentButton;
        public Button? leaderboardButton;
        public Image? tournamentIndicatorImage;
        public Image? leaderboardIndicatorImage;
        public Text? tournamentButtonText;
        public Text? leaderboardButtonText;

        public void SetButtonEvents(Action tournament, Action leaderboard)
        {
            Utility.myLog("SetButtonEvenets");
            Replace(tournamentButton, tournament);
            Replace(leaderboardButton, leaderboard);
        }

        private static void Replace(Button? button, Action action)
        {
            if (button is null) return;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(action);
        }

        public void SelectTournament()
        {
            Indicate(tournamentIndicatorImage, 1, tournamentButtonText, FontStyle.Bold);
            Indicate(leaderboardIndicatorImage, 0, leaderboardButtonText, FontStyle.Normal);
        }

        public void SelectLeaderboard()
        {
            Indicate(tournamentIndicatorImage, 0, tournamentButtonText, FontStyle.Normal);
            Indicate(leaderboardIndicatorImage, 1, leaderboardButtonText, FontStyle.Bold);
        }

        private static void Indicate(Image? indicator, float fill, Text? label, FontStyle style)
        {
            if (indicator is null) return;
            indicator.DoKill();
            indicator.DoFillAmount(fill, IndicatorSeconds).OnComplete(() => { if (label) label!.FontStyle = style; });
        }
    }
}

/// <summary>Data source of the leaderboard's recycling list: its own copy of the entries.</summary>
public class RecyclableDataSource : RecyclableRows<ServerLudo.LeaderboardPlayer>
{
    public void InitData(ServerLudo.LeaderdoardData data)
    {
        var entries = data.leaderboard;
        Utility.myLog("data.data.leaderboard.Count ------------------- >>>>>>>>> " + entries.Count.ToString(CultureInfo.InvariantCulture));
        Load(entries.Select(e => new ServerLudo.LeaderboardPlayer
        {
            rank = e.rank, name = e.name, score = e.score, isMyRank = e.isMyRank, entryNo = e.entryNo, playerId = e.playerId, inWinningZone = e.inWinningZone,
        }));
    }

    protected override void Configure(GameObject cell, ServerLudo.LeaderboardPlayer row, int index) => cell.GetComponent<LeaderboardElement>()?.ConfigureCell(row, index);
}

/// <summary>One cell of the leaderboard list.</summary>
public class LeaderboardElement : Component
{
    public const int NameLength = LeaderboardName.Length;

    public static readonly Color normalLeaderboardEntryColor = Color.FromBytes(231, 239, 253);
    public static readonly Color highlightLeaderboardEntryColor = Color.FromBytes(255, 255, 255);
    public static readonly Color colorGreen = Color.FromBytes(44, 148, 73);
    public static readonly Color colorGrey = Color.FromBytes(72, 69, 69);

    public Text? Rank, Entry, Score, FirstLetter;
    public new Text? Name;
    public Image? BackgroundImage;
    public GameObject? WinningZone;
    public ServerLudo.LeaderboardPlayer? leaderboardPlayer;
    public int _cellIndex;

    public void ConfigureCell(ServerLudo.LeaderboardPlayer entry, int index)
    {
        Utility.myLog("ConfigureCell ------------------- > " + entry);
        leaderboardPlayer = entry;
        _cellIndex = index;
        // A server may send a null name: the cell shows it empty.
        var name = entry.name ?? "";
        Set(Rank, entry.rank.ToString(CultureInfo.InvariantCulture));
        NameLabel.Show(Name, ShownName(name));
        Set(Entry, "Entry " + entry.entryNo);
        Set(Score, entry.score);
        Set(FirstLetter, name.Length == 0 ? "" : name[..1].ToUpperInvariant());
        if (BackgroundImage) BackgroundImage!.Color = entry.isMyRank ? normalLeaderboardEntryColor : highlightLeaderboardEntryColor;
        if (Entry) Entry!.Color = entry.isMyRank ? colorGreen : colorGrey;
        ServerLudo.ListingController.SetActive(WinningZone, entry.isMyRank && entry.inWinningZone);
        if (entry.isMyRank) Utility.myLog(entry.inWinningZone ? "inWinningZone" : " not inWinningZone");
    }

    /// <summary>A name longer than 12 characters shows its first 12 and "...".</summary>
    public static string ShownName(string name) => LeaderboardName.Shown(name);

    private static void Set(Text? text, string value)
    {
        if (text) text!.Value = value;
    }
}
