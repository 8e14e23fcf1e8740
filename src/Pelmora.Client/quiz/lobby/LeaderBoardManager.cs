/*
 * Fills the quiz leaderboard from one game-sync reply. SetLeaderboardData wakes the board, then
 * either blanks the podium and lets Fill write it, or switches to the empty views. Fill takes the
 * podium from the reply's top rows and passes the whole reply to the data source, which copies the
 * leaderboard rows. As the list shows a row, the data source's Configure hands it to the cell's
 * LeaderBoardQuizData, which writes the texts and colours.
 */
using Pelmora.Client.Realtime;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>
/// The quiz lobby's leaderboard: the first three on a podium and every row in a recycling list, or the empty
/// views for a contest the player has no entry in (the logging switch shows the rows anyway, a developer aid).
/// </summary>
public class LeaderBoardManager : Component
{
    public Text? FirstRankName, FirstRank, FirstPrize, FirstRankNameFirstChar;
    public Text? SecondRankName, SecondRank, SecondPrize, SecondRankNameFirstChar;
    public Text? ThirdRankName, ThirdRank, ThirdPrize, ThirdRankNameFirstChar;
    public GameObject? LeaderboardListMain, LeaderBoardRankDetails, EmptyLeaderboardListMain, EmptyLeaderBoardRankDetails;
    public RecyclableDataSourceQuiz? recyclableDataSource;

    public void SetLeaderboardData(Quiz.GameSyncResponseData reply)
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        var data = reply.data;
        if (data is not null && (data.isUserJoined || StaticUrlScript.isLoggerEnabled))
        {
            // Blanked before filling because Fill writes only as many places as the reply has:
            // with two top rows, the third place would otherwise keep the texts of an earlier
            // reply.
            foreach (var text in Podium()) Set(text, "");
            Fill(reply, data);
        }
        else
        {
            ShowRows(false);
        }
        // Reached from both branches, and also when Fill turns back early, so the loader goes away
        // whichever view is shown.
        LoaderManager.Instance?.DisableLoader("");
    }

    private void Fill(Quiz.GameSyncResponseData reply, Quiz.GameSyncData data)
    {
        // Only a null top leads to the empty views. An empty one still shows the rows, with a
        // blank podium, and loads the list.
        if (data.top is not { } top)
        {
            ShowRows(false);
            return;
        }
        // The position in top picks the podium place, while the number printed is the row's own
        // rank: ranks 1, 1, 3 put "#1" on the second place too.
        if (top.Count >= 1) Place(top[0], FirstRankName, FirstRank, FirstPrize, FirstRankNameFirstChar);
        if (top.Count >= 2) Place(top[1], SecondRankName, SecondRank, SecondPrize, SecondRankNameFirstChar);
        if (top.Count >= 3) Place(top[2], ThirdRankName, ThirdRank, ThirdPrize, ThirdRankNameFirstChar);
        ShowRows(true);
        recyclableDataSource?.InitData(reply);
    }

    private static void Place(Quiz.LeaderBoardData? row, Text? name, Text? rank, Text? prize, Text? initial)
    {
        // A null entry leaves its place blank, as SetLeaderboardData has just cleared it.
        if (row is null) return;
        Set(name, row.name ?? "");
        Set(rank, "#" + row.rank.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Set(prize, "₹" + JsonAny.ToText(row.winningAmount));
        Set(initial, Initial(row.name));
    }

    /// <summary>The first character in upper case; a row without a name shows no initial.</summary>
    public static string Initial(string? name) => string.IsNullOrEmpty(name) ? "" : char.ToUpperInvariant(name[0]).ToString();

    private Text?[] Podium() =>
    [
        FirstRankName, FirstRank, FirstPrize, FirstRankNameFirstChar,
        SecondRankName, SecondRank, SecondPrize, SecondRankNameFirstChar,
        ThirdRankName, ThirdRank, ThirdPrize, ThirdRankNameFirstChar,
    ];

    private void ShowRows(bool rows)
    {
        Show(LeaderboardListMain, rows);
        Show(LeaderBoardRankDetails, rows);
        Show(EmptyLeaderboardListMain, !rows);
        Show(EmptyLeaderBoardRankDetails, !rows);
    }

    private static void Show(GameObject? o, bool on)
    {
        if (o) o!.SetActive(on);
    }

    private static void Set(Text? text, string value)
    {
        if (text) text!.Value = value;
    }
}

/// <summary>Data source of the quiz leaderboard's recycling list: its own copy of the rows.</summary>
public class RecyclableDataSourceQuiz : RecyclableRows<Quiz.LeaderBoardData>
{
    /// <summary>
    /// Null entries are dropped, and a reply without data or leaderboard loads an empty list. The
    /// copy goes field by field, so a field added to the row type reaches the cells only when it is
    /// added here too.
    /// </summary>
    public void InitData(Quiz.GameSyncResponseData reply) =>
        Load((reply.data?.leaderboard ?? []).Where(e => e is not null).Select(e => new Quiz.LeaderBoardData
        {
            rank = e.rank, name = e.name, score = e.score, isMyRank = e.isMyRank, entryNo = e.entryNo, playerId = e.playerId, winningAmount = e.winningAmount,
        }));

    protected override void Configure(GameObject cell, Quiz.LeaderBoardData row, int index) => cell.GetComponent<LeaderBoardQuizData>()?.ConfigureCell(row, index);
}

/// <summary>One cell of the quiz leaderboard: rank, initial, name, entry, score and prize; the player's own rows stand out.</summary>
public class LeaderBoardQuizData : Component
{
    public static readonly Color colourMyEntry = Color.FromBytes(199, 255, 230, 255);
    public static readonly Color colourEntry = Color.FromBytes(255, 255, 255, 255);
    public static readonly Color colourIsMyBackImage = Color.FromBytes(0, 0, 0, 255);
    public static readonly Color colourBackImage = Color.FromBytes(255, 255, 255, 50);

    public Text? Rank, NameFirstChar, Score, Entry, Prize;
    public new Text? Name;
    public Image? BackImage;
    public Quiz.LeaderBoardData? leaderboardPlayer;
    public int _cellIndex;

    /// <summary>
    /// Cells are reused for other rows, so every text and both colours are written each time;
    /// skipping one would leave the previous player's value or highlight in view.
    /// </summary>
    public void ConfigureCell(Quiz.LeaderBoardData row, int index)
    {
        leaderboardPlayer = row;
        _cellIndex = index;
        Set(Rank, row.rank.ToString(System.Globalization.CultureInfo.InvariantCulture));
        NameLabel.Show(Name, LeaderboardName.Shown(row.name ?? ""));
        Set(Entry, "Entry " + row.entryNo);
        Set(Score, JsonAny.ToText(row.score));
        // Taken from the raw name, not from the form LeaderboardName.Shown gives the label.
        Set(NameFirstChar, LeaderBoardManager.Initial(row.name));
        Set(Prize, "₹" + JsonAny.ToText(row.winningAmount));
        if (BackImage) BackImage!.Color = row.isMyRank ? colourIsMyBackImage : colourBackImage;
        if (Entry) Entry!.Color = row.isMyRank ? colourMyEntry : colourEntry;
    }

    private static void Set(Text? text, string value)
    {
        if (text) text!.Value = value;
    }
}
