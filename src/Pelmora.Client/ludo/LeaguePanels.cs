/*
 * Fills two league panels, one shown between rounds and one for the result, and runs a countdown
 * on each. On the first, SetOngoingMatchesData builds the cards and has to run before
 * UpdateOngoingMatchesState, which looks a card up in playerList by its gameId; both hand finished
 * matches to ShowFinal. Row j of a card stands for player j of the server's list throughout. Each
 * panel keeps an end time and works out the time left at every tick, so a late tick adds no drift.
 * The first ticks from Update and raises RoundTimeFinished, the second from a repeating call that
 * SetResultPanel starts.
 */
using System.Globalization;
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;
using Text = Pelmora.Platform.UI.Text;

namespace ServerLudo;

/// <summary>One row of a match card: a player's name, initial and score, the winner's ring and a score loader.</summary>
public class OngoinMatchPlayer : Component
{
    public Text? PlayerName;
    public Text? PlayerScore;
    public Text? NameInitialText;
    public GameObject? CircleHighlight;
    /// <summary>
    /// On while the match runs; ShowFinal turns it off as it writes the final score.
    /// </summary>
    public GameObject? ScoreLoader;
}

/// <summary>One match card of the round: a copy of the template per match.</summary>
public class OngoingMatch : Component
{
    /// <summary>
    /// The key by which a later update finds this card; set for running and finished matches only.
    /// </summary>
    public string? gameId;
    public GameState gameState;
    public List<OngoinMatchPlayer> players = [];
    public GameObject? Loader;

    /// <summary>A copy's own rows, in their order under the card.</summary>
    public void BindRows() => players = [.. GameObject.GetComponentsInChildren<OngoinMatchPlayer>(true)];
}

/// <summary>The league countdown text: days, hours, minutes and seconds in two digits, the largest unit first.</summary>
public static class LeagueCountdown
{
    public static string Of(TimeSpan left) =>
        CountdownFormat.Of(left, "{0:D2}d : {1:D2}h : {2:D2}m : {3:D2}s", "{0:D2}h : {1:D2}m : {2:D2}s", "{0:D2}m : {1:D2}s");

    /// <summary>A name on a card: its first 8 characters and "..", when longer.</summary>
    public static string CardName(string? name) => name is null ? "" : name.Length > 8 ? name[..8] + ".." : name;

    /// <summary>
    /// The empty check comes first because taking one character of an empty string would throw.
    /// </summary>
    public static string Initial(string? name) => string.IsNullOrEmpty(name) ? "" : name[..1];
}

/// <summary>
/// The between-rounds panel of a multi-round contest: the countdown to the next round and one card per match
/// of the round, filled from the server's list of ongoing matches and updated by its "matchUpdate" pushes.
/// </summary>
public class TournamentFinalPanelStats : Component
{
    public const int ScrollPauseMs = 1000;

    public Text? RoundName;
    public Text? TournamentGameID;
    public Component[] TournamentPlayerStats = [];
    /// <summary>
    /// Raised once per SetTime, when a second or less is left.
    /// </summary>
    public readonly UIEvent RoundTimeFinished = new();
    public GameObject? WaitingObject;
    public Text? TournamentNextRoundTimer;
    /// <summary>
    /// The cards, not players. After SetOngoingMatchesData they are in the server's order, which
    /// can differ from the order on screen.
    /// </summary>
    public List<OngoingMatch> playerList = [];
    public OngoingMatch? ongoingMatchPrefab;
    public Transform? ongoingMatchParent;
    public ScrollRect? ScrollView;
    public Transform? MatchPlaceHolder;
    public bool isRoundTimerFinished;
    /// <summary>
    /// MinValue means that no countdown has been set.
    /// </summary>
    public DateTime EndTime = DateTime.MinValue;
    public string timeLeft = "";
    public string timeRemaining = "";
    public Color _colorGreen = Color.FromBytes(31, 151, 70, 255);
    public Color _colorRed = Color.FromBytes(255, 0, 24, 255);
    /// <summary>
    /// Seconds gathered since the last tick; it also grows while no countdown runs.
    /// </summary>
    public float elapsed;

    /// <summary>
    /// With no end time this gives the smallest TimeSpan, which Update takes for long past and so
    /// does not tick.
    /// </summary>
    public TimeSpan RemainingTime => EndTime == DateTime.MinValue ? TimeSpan.MinValue : EndTime - WallClock.LocalNow;

    /// <summary>
    /// Starts or restarts the countdown and re-arms RoundTimeFinished. timeLeft receives the end
    /// time as text and timeRemaining the seconds passed in; the ticks change neither.
    /// </summary>
    public void SetTime(int seconds)
    {
        isRoundTimerFinished = false;
        Utility.myLog("SetTime");
        EndTime = WallClock.LocalNow.AddSeconds(seconds);
        timeLeft = EndTime.ToString(CultureInfo.InvariantCulture);
        timeRemaining = seconds.ToString(CultureInfo.InvariantCulture);
        if (TournamentNextRoundTimer) TournamentNextRoundTimer!.Color = _colorRed;
    }

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        // Ticking goes on until a second past the end, which leaves room for the tick that raises
        // the event.
        if (RemainingTime.TotalSeconds < -1 || elapsed < 1f) return;
        // Keeps the fraction, so 1.25 becomes 0.25 and the rhythm holds. After a long idle spell,
        // 40.3 becomes 0.3: one tick follows, not forty.
        elapsed %= 1f;
        UpdateTimer();
    }

    public void UpdateTimer()
    {
        var left = RemainingTime;
        Utility.myLog("UpdateTimer  ->  " + ((long)left.TotalSeconds).ToString(CultureInfo.InvariantCulture));
        if (TournamentNextRoundTimer) TournamentNextRoundTimer!.Value = LeagueCountdown.Of(left);
        // With ticks at 2.4, 1.4 and 0.4 seconds left, the event comes at 0.4; the flag holds it
        // back on later ticks.
        if (left.TotalSeconds > 1 || isRoundTimerFinished) return;
        // Set before the event is raised, so that a handler which calls SetTime leaves the new
        // countdown armed.
        isRoundTimerFinished = true;
        Utility.myLog("Round Time Finished");
        RoundTimeFinished.Invoke();
    }

    /// <summary>
    /// The first player marked WON; 0 when there is none or the list is null, so the result can
    /// always be compared with a row number.
    /// </summary>
    public static int GetWinnerIndex(List<OngoingPlayerData>? players)
    {
        var i = players?.FindIndex(p => p.state == PlayerState.WON) ?? -1;
        return i < 0 ? 0 : i;
    }

    /// <summary>
    /// Replaces all cards with one per match. Null data just clears the panel; a match in any state
    /// but RUNNING or FINISHED gets a card with its rows left as the template has them.
    /// </summary>
    public void SetOngoingMatchesData(OngoingMatches? data)
    {
        playerList.Clear();
        if (ongoingMatchParent is not { } parent || ongoingMatchPrefab is not { } template)
        {
            Utility.myLogWarning("The league panel has no card template; no cards are shown");
            return;
        }
        // Walks a copy of the children, so the loop does not depend on what destroying does to the
        // parent's own list.
        foreach (var child in parent.Children.ToList())
        {
            Utility.myLog("item : " + child.Name);
            EngineObject.Destroy(child.GameObject);
        }
        foreach (var match in data?.data ?? [])
        {
            var card = EngineObject.Instantiate(template, parent);
            card.GameObject.SetActive(true);
            card.BindRows();
            playerList.Add(card);
            var list = match.player ?? [];
            if (match.state == GameState.RUNNING)
            {
                card.Loader?.SetActive(true);
                card.gameId = match.gameId;
                for (var j = 0; j < card.players.Count && j < list.Count; j++)
                {
                    var row = card.players[j];
                    SetName(row, list[j]);
                    row.ScoreLoader?.SetActive(true);
                }
                // Running cards go to the front one by one, so they end in reverse order: A
                // running, B finished, C running shows as C, A, B.
                card.Transform.SetAsFirstSibling();
            }
            else if (match.state == GameState.FINISHED)
            {
                card.gameId = match.gameId;
                card.gameState = match.state;
                card.Loader?.SetActive(false);
                ShowFinal(card, list);
                for (var j = 0; j < card.players.Count && j < list.Count; j++) SetName(card.players[j], list[j]);
                card.Transform.SetAsLastSibling();
            }
        }
    }

    private static void SetName(OngoinMatchPlayer row, OngoingPlayerData player)
    {
        if (row.PlayerName) row.PlayerName!.Value = LeagueCountdown.CardName(player.name);
        if (row.NameInitialText) row.NameInitialText!.Value = LeagueCountdown.Initial(player.name);
    }

    /// <summary>The winner's row ringed and green, the others red; every score final.</summary>
    private void ShowFinal(OngoingMatch card, List<OngoingPlayerData> list)
    {
        var w = GetWinnerIndex(list);
        // Stops at the shorter of rows and players, so a mismatch leaves rows untouched instead of
        // failing.
        for (var j = 0; j < card.players.Count && j < list.Count; j++)
        {
            var row = card.players[j];
            row.ScoreLoader?.SetActive(false);
            row.CircleHighlight?.SetActive(j == w);
            if (row.PlayerScore)
            {
                row.PlayerScore!.Color = j == w ? _colorGreen : _colorRed;
                row.PlayerScore.Value = list[j].score.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>
    /// Only a FINISHED update changes a card; any other just holds scrolling for the pause. Names
    /// are not rewritten, as they were set when the card was built.
    /// </summary>
    public async void UpdateOngoingMatchesState(OngoingMatcheSingle? update)
    {
        // Scrolling is held while the card jumps to the end, and for ScrollPauseMs after it.
        if (ScrollView) ScrollView!.Enabled = false;
        if (update?.data is { state: GameState.FINISHED } match)
        {
            var index = playerList.FindIndex(c => c.gameId == match.gameId);
            if (index < 0) Utility.myLogWarning("A match update for " + match.gameId + ", which has no card");
            else
            {
                Utility.myLog("Match Found - " + index.ToString(CultureInfo.InvariantCulture));
                var card = playerList[index];
                card.Loader?.SetActive(false);
                card.gameState = match.state;
                Utility.myLog("winnerIndex -------> " + GetWinnerIndex(match.player).ToString(CultureInfo.InvariantCulture));
                ShowFinal(card, match.player ?? []);
                // Moves the card to the end of the list as well, in step with its move to last
                // place on screen.
                playerList.RemoveAt(index);
                playerList.Add(card);
                card.Transform.SetAsLastSibling();
            }
        }
        await Delay.Ms(this, ScrollPauseMs);
        if (ScrollView) ScrollView!.Enabled = true;
    }
}

/// <summary>
/// The league result panel: the player's rank, score and entries left, a countdown to the result time and a
/// button that opens the league's leaderboard in the league lobby. Nothing in the client opens it yet.
/// </summary>
public class Tournament_v2Result : Component
{
    public const string LeaderboardKey = "OpenLeaderboard";

    public Text? CurrentRank;
    public Text? Score;
    public Text? ResultTime;
    public Text? EntriesLeft;
    public Button? ViewLeaderboard;
    public Transform? Logo;
    public Transform? Window;
    public Transform? BottomContainer;
    public GamesAssistant? gameData;
    public GameComSocketLudo? gamecomSocket;
    public DateTime EndTime;
    /// <summary>
    /// Keeps a second SetResultPanel call from starting another repeating tick.
    /// </summary>
    private bool timerStarted;

    public GameComSocketLudo? gameComSocket
    {
        get
        {
            // A destroyed component is still a non-null reference, so it is dropped here;
            // otherwise the lookup below would be skipped.
            if (gamecomSocket is not null && !EngineObject.IsAlive(gamecomSocket)) gamecomSocket = null;
            return gamecomSocket ??= EngineObject.FindObjectOfType<GameComSocketLudo>();
        }
    }

    private GamesAssistant Record => gameData ?? GamesAssistant.Asset;

    public TimeSpan RemainingTime => EndTime - WallClock.LocalNow;

    public void SetTime(long ms) => EndTime = WallClock.LocalNow.AddMilliseconds(ms);

    /// <summary>
    /// Writes the values, moves the parts to their starting places and fades the texts out, then
    /// after half a second plays the entrance. The steps run one after another: with all parts
    /// present, three moves of 0.5 s and two fades of 0.3 s put the button's shake at 2.1 s.
    /// </summary>
    public async void SetResultPanel(int rank, int score, long ms, int entriesLeft)
    {
        if (CurrentRank) CurrentRank!.Value = "#" + rank.ToString(CultureInfo.InvariantCulture);
        if (Score) Score!.Value = score.ToString(CultureInfo.InvariantCulture);
        if (EntriesLeft) EntriesLeft!.Value = entriesLeft.ToString(CultureInfo.InvariantCulture) + " entries left";
        GameObject.SetActive(true);
        if (!timerStarted)
        {
            timerStarted = true;
            // The first tick comes a second later, by which time SetTime below has set the end
            // time.
            InvokeRepeating(nameof(TickResultTimer), 1f, 0.5f);
        }
        SetTime(ms);
        if (Logo is not null) Logo.LocalPosition = Vector3.Zero;
        if (Window is not null) Window.LocalPosition = new Vector3(0, -1600, 0);
        if (BottomContainer is not null) BottomContainer.LocalPosition = new Vector3(0, -1300, 0);
        Score?.DoFade(0f, 0.1f);
        CurrentRank?.DoFade(0f, 0.1f);
        await Delay.Ms(this, 500);
        // The id ties the sequence to this panel, so that OnDestroy can stop it.
        var sequence = Tweens.Sequence().SetId(this);
        if (Logo is not null) sequence.Append(Logo.DoLocalMoveY(844, 0.5f).SetEase(Ease.Linear));
        if (Window is not null) sequence.Append(Window.DoLocalMoveY(418, 0.5f).SetEase(Ease.InOutSine));
        if (BottomContainer is not null) sequence.Append(BottomContainer.DoLocalMoveY(-282, 0.5f).SetEase(Ease.InOutSine));
        if (Score) sequence.Append(Score!.DoFade(1f, 0.3f));
        if (CurrentRank) sequence.Append(CurrentRank!.DoFade(1f, 0.3f));
        if (ViewLeaderboard) sequence.Append(ViewLeaderboard!.Transform.DoShakeScale(0.1f, 1f, 10, 90f, true));
    }

    /// <summary>
    /// The method the repeating call names; it drops the result, so ticks continue after the time
    /// is up.
    /// </summary>
    private void TickResultTimer() => UpdateResultOutTimer();

    /// <summary>
    /// False once the result time is reached, and the text then keeps its last value.
    /// </summary>
    public bool UpdateResultOutTimer()
    {
        if (RemainingTime <= TimeSpan.Zero) return false;
        if (ResultTime) UpdateTimerText(ResultTime!);
        return true;
    }

    public void UpdateTimerText(Text text) => text.Value = LeagueCountdown.Of(RemainingTime);

    /// <summary>
    /// Leaves the match for the league lobby: the socket client's data is reset and the league's
    /// cid handed over through PlayerPrefs before the scene load starts.
    /// </summary>
    public void OnGoToLeaderboardButton()
    {
        NativeFunction.SendNativeData(GamesAssistant.gameID, false);
        NetworkConstant.GameServerIP = null;
        gameComSocket?.ResetData();
        var league = Record.CurrentlyJoinedTournament_v2;
        // Stored before the cid is blanked below; the other way round, an empty text would be
        // saved. With no joined league, an empty text is stored.
        PlayerPrefs.SetString(LeaderboardKey, league?.cid ?? "");
        PlayerPrefs.Save();
        if (league is not null) league.cid = "";
        _ = SceneManager.LoadSceneAsync(StringConstants.LudoLeague);
    }

    protected override void OnDestroy() => Tweens.KillById(this);
}
