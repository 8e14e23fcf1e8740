using System.Globalization;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;
using ServerLudo;
using Text = Pelmora.Platform.UI.Text;

namespace NewSnakeAndLadder;

/// <summary>
/// One result row of a Snake and Ladder match: the shared result row (picture, score colours, "Exit" and
/// "3 Skips" in red, the winner's turning trophy and growing crown) with this game's ten-letter names.
/// </summary>
public class PlayerStatSL_New : Component
{
    public const int MaxShownNameLength = 10;

    /// <summary>The shared row that draws the picture, score, trophy and crown.</summary>
    public PlayerStats? Row;

    /// <summary>The winner's trophy (turns once per 5 s) and crown (grows in 1 s); scene data, handed to the row.</summary>
    public GameObject? m_PlayerTrophy { get => Row?._playerStars; set { if (Row) Row!._playerStars = value; } }

    public GameObject? Crown { get => Row?._playerCrown; set { if (Row) Row!._playerCrown = value; } }

    /// <summary>Fills the row; rank and prize are accepted and not shown.</summary>
    public void SetData(string? imageUrl, int rank, string? Name, int score, PlayerState state, float prize)
    {
        if (!Row) return;
        Row!.GameObject.SetActive(true);
        Row.SetData(imageUrl, rank, Name, score, (ServerLudo.PlayerState)(int)state, prize);
        NameLabel.Show(Row.m_PlayerName, ShortName(Name ?? ""));
    }

    /// <summary>A name longer than ten letters: its first letter (a blank dropped, upper-cased), the next ten and "...".</summary>
    public static string ShortName(string name)
    {
        if (name.Length <= MaxShownNameLength) return name;
        var first = name[..1].Replace(" ", "", StringComparison.Ordinal).ToUpperInvariant();
        return string.Concat(first, name.AsSpan(1, MaxShownNameLength), "...");
    }
}

/// <summary>
/// The contest result panel of Snake and Ladder: the shared result panel (header, date, game id, coin line,
/// rows, spin-wheel offer and Home) whose coin change reaches the host once per match, however many final
/// states arrive.
/// </summary>
public class ResultDetailSL : Component
{
    /// <summary>The board of the last coin change reported to the host; a second final state of it reports nothing.</summary>
    internal static string? reportedMatch { get => S.reportedMatch; set => S.reportedMatch = value; }

    // The static state above, one copy per engine (a fresh engine starts from these values).
    private sealed class StaticState
    {
        public string? reportedMatch;
    }

    private static StaticState S => EngineScoped<StaticState>.Value;

    public ResultDetails? View;

    public PlayerStatSL_New[] PlayerDetails = [];

    public GameObject? SpinWinCoin => View?.SpinWinCoin;

    public Button? GotoHome => View?.GotoHome;

    /// <summary>The board these figures belong to; set by the game-over step before the header.</summary>
    public string? MatchKey;

    public void SetResultPageData(bool isWon, string dateTime, string gameId, bool isCoinObjActive, float WinningAmont, int joiningAmount)
    {
        if (!View) return;
        View!.ReportsCoinChange = MatchKey is null || MatchKey != reportedMatch;
        View.SetResultPageData(isWon, dateTime, gameId, isCoinObjActive, WinningAmont, joiningAmount);
        if (MatchKey is not null) reportedMatch = MatchKey;
    }
}

/// <summary>
/// The league result panel of Snake and Ladder: the countdown to the league's result, the league's first and
/// second players and the own one, the entries left and the invitation; "Play again" and "Leaderboard" leave
/// for "LudoLeague" (the latter opening the league's leaderboard) and close the game socket on the way.
/// </summary>
public class TournamentResult : Component
{
    public const string RankedInvitation = "Play again to increase your rank";
    public const string UnrankedInvitation = "Play again to win more prizes";

    public Text? ResultTime;
    public Text? EntriesLeft;
    public Text? playAgainText;
    public PlayerStatSL_New? firstPlayer, secondPlayer, myPlayer;
    public Button? playAgainButton, leaderboardButton;
    public DateTime EndTime;
    public GamesAssistant? gameData;
    public GameComSocketSL_New? gamecomSocket;
    private bool timerStarted;

    public GameComSocketSL_New? gameComSocket
    {
        get
        {
            if (gamecomSocket is not null && !EngineObject.IsAlive(gamecomSocket)) gamecomSocket = null;
            return gamecomSocket ??= GameComSocketSL_New.Instance ?? EngineObject.FindObjectOfType<GameComSocketSL_New>(true);
        }
    }

    private GamesAssistant Record => gameData ?? GamesAssistant.Asset;

    public TimeSpan RemainingTime => EndTime - WallClock.LocalNow;

    public void SetTime(long ms) => EndTime = WallClock.LocalNow.AddMilliseconds(ms);

    public void SetResultPanelData(GameSyncData state)
    {
        SetTime(state.resultOutIn);
        if (state.firstPlayer is { } first && state.currentPlayer is { } me)
        {
            Fill(firstPlayer, first);
            if (playAgainText) playAgainText!.Value = me.rank != 0 ? RankedInvitation : UnrankedInvitation;
            Fill(myPlayer, me);
            if (EntriesLeft) EntriesLeft!.Value = state.attemptLeft.ToString(CultureInfo.InvariantCulture) + " Entries Left";
        }
        if (state.secondPlayer is { } second) Fill(secondPlayer, second);
        else secondPlayer?.GameObject.SetActive(false);
        if (!timerStarted)
        {
            timerStarted = true;
            InvokeRepeating(nameof(TickResultTimer), 1f, 0.5f);
        }
    }

    private static void Fill(PlayerStatSL_New? row, PlayerDetails p) => row?.SetData(p.imgUrl, p.rank, p.name, p.score, p.state, p.prize);

    private void TickResultTimer() => UpdateResultOutTimer();

    /// <summary>True while time remains; once the result time has passed the text keeps its last value.</summary>
    public bool UpdateResultOutTimer()
    {
        if (RemainingTime <= TimeSpan.Zero) return false;
        if (ResultTime) UpdateTimerText(ResultTime!);
        return true;
    }

    public void UpdateTimerText(Text text) => text.Value = "Ends in " + LeagueCountdown.Of(RemainingTime);

    public void OnGoToLeaderboardButton()
    {
        var league = Record.CurrentlyJoinedTournament_v2;
        PlayerPrefs.SetString(TournamentListing.OpenLeaderboardKey, league?.cid ?? "");
        PlayerPrefs.Save();
        LeaveForLeagues();
    }

    /// <summary>Back to the league lobby for the next entry.</summary>
    public void OnPlayAgainButton() => LeaveForLeagues();

    /// <summary>
    /// The socket is closed first: the next league match connects again to the server its entry names, not
    /// to this match's.
    /// </summary>
    private void LeaveForLeagues()
    {
        ServerLudo.NetworkConstant.GameServerIP = null;
        if (gameComSocket is { } socket)
        {
            socket.CloseSocketStopPing();
            socket.ResetData();
        }
        if (Record.CurrentlyJoinedTournament_v2 is { } league) league.cid = "";
        LoaderManager.Instance?.EnableLoader();
        _ = SceneManager.LoadSceneAsync(StringConstants.LudoLeague);
    }

    protected override void OnDestroy() => Tweens.KillById(this);
}

/// <summary>The final page: a won match grows its stars one after another.</summary>
public class FinalPageDetailSL_New : Component
{
    public const float StarSeconds = 0.2f;
    public const int StarGapMs = 200;

    public Image? Win_Loss;
    public Text? InstructionText, WinnerName, GameId;
    public PlayerStatSL_New[] PlayerDetails = [];
    public GameObject[] Stars = [];
    public bool hasWon;
    private bool shown;

    protected override void OnEnable()
    {
        if (shown || !hasWon) return;
        shown = true;
        // One tween per star, each starting 200 ms after the one before: nothing waits on the page itself.
        for (var i = 0; i < Stars.Length; i++)
        {
            Stars[i].Transform.LocalScale = System.Numerics.Vector3.Zero;
            Stars[i].Transform.DoScale(1f, StarSeconds).SetDelay(i * StarGapMs / 1000f).SetId(this);
        }
    }

    protected override void OnDestroy() => Tweens.KillById(this);
}

/// <summary>The two rule pages and their buttons.</summary>
public class RulesControllerSL_New : Component
{
    public GameObject? Rules1, Rules2;

    public void openRulePage1()
    {
        Rules1?.SetActive(true);
        Rules2?.SetActive(false);
    }

    public void openRulePage2()
    {
        Rules2?.SetActive(true);
        Rules1?.SetActive(false);
    }

    public void CloseBothPage()
    {
        Rules1?.SetActive(false);
        Rules2?.SetActive(false);
    }
}
