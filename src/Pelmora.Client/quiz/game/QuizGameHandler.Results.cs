/*
 * Ends a quiz game on screen and leads back to the lobby. SetDataOnGameSync hands a finished state
 * to SetGameOverData, which halts the question clock and fills the result rows, while leaderboard
 * pushes rebuild LeaderBoardRows from a template. Leaving saves the contest id to PlayerPrefs
 * before the contest scene loads. The leave control moves through tweens that carry this component
 * as their id, so a new slide or OnDestroy can stop them.
 */
using Pelmora.Client.Realtime;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;
using Quiz;

/// <summary>The game over, the in-game leaderboard, leaving and the way back to the lobby.</summary>
public partial class QuizGameHandler
{
    public const string PlayAgainFirst = "PLAY AGAIN TO WIN MORE PRIZES";
    public const string PlayAgainOther = "PLAY AGAIN TO INCREASE YOUR RANK";
    public const int NameLimit = 12;

    /// <summary>The game is over for this player: the result rows, and the stored contest reset.</summary>
    public void SetGameOverData(GameSyncResponseData r)
    {
        DisableAllEffect();
        if (Cancel is not null) Cancel.Interactable = false;
        if (ExitPanel is { ActiveSelf: true }) ExitPanel.SetActive(false);
        GameOverPanel?.SetActive(true);
        // Ends the UpdateTimer coroutine, which advances SliderFilledAmount, so the countdown
        // stays where it stood.
        StopAllCoroutines();
        var state = r.data;
        // A missing state passes null here, which hides the row instead of leaving an earlier
        // result visible.
        ResultRow(state?.firstPlayer, FirstRankHolder, FirstPersonRank, FirstPersonName, FirstPersonNameLetter, FirstPersonScore, FirstPersonPrize);
        ResultRow(state?.secondPlayer, SecondRankHolder, SecondPersonRank, SecondPersonName, SecondtPersonNameLetter, SecondPersonScore, SecondPersonPrize);
        if (state?.currentPlayer is { } own)
        {
            CurrentRankHolder?.SetActive(true);
            SetText(UserRank, "#" + JsonAny.ToText(own.rank));
            SetText(PlayAgainTextInfo, IsFirst(own.rank) ? PlayAgainFirst : PlayAgainOther);
            SetText(UserName, "You");
            SetText(UserScore, JsonAny.ToText(own.score));
            SetText(UserPrize, "₹" + JsonAny.ToText(own.prize));
            SetText(UserNameLetter, Letter(own.name));
        }
        else
        {
            CurrentRankHolder?.SetActive(false);
        }
        if (state is null) Utility.myLogWarning("Quiz game over without a game state; the result rows stay empty");
        GameSocketQuiz.DeleteContest();
    }

    /// <summary>
    /// Fills one result row; a null player hides the holder and leaves its labels untouched.
    /// </summary>
    private static void ResultRow(GameOverPlayerData? row, GameObject? holder, Text? rank, Text? name, Text? letter, Text? score, Text? prize)
    {
        if (row is null)
        {
            holder?.SetActive(false);
            return;
        }
        holder?.SetActive(true);
        SetText(rank, "#" + JsonAny.ToText(row.rank));
        var full = row.name ?? "";
        NameLabel.Show(name, NameLabel.First(full, NameLimit));
        SetText(score, JsonAny.ToText(row.score));
        SetText(prize, "₹" + JsonAny.ToText(row.prize));
        SetText(letter, Letter(row.name));
    }

    /// <summary>A rank of the number 1 (as the server sent it, any JSON value).</summary>
    public static bool IsFirst(object? rank) => JsonAny.ToText(rank) == "1";

    /// <summary>
    /// The badge letter: "ravi" gives "R", and a null or empty name gives an empty badge.
    /// </summary>
    private static string Letter(string? name) => string.IsNullOrEmpty(name) ? "" : char.ToUpperInvariant(name[0]).ToString();

    private static void SetText(Text? label, string value)
    {
        if (label is not null) label.Value = value;
    }

    /// <summary>The rows of a leaderboard push: each push replaces the rows of the last one.</summary>
    public void OnLeaderBoard(GameSyncResponseData r)
    {
        // Leaves before anything is cleared, so a push without a list keeps the rows already
        // shown, while an empty list goes on and empties the board.
        if (r.data?.leaderboard is not { } rows)
        {
            Utility.myLogWarning("Quiz leaderboard push without rows; ignored");
            return;
        }
        foreach (var old in LeaderBoardRows) EngineObject.Destroy(old);
        LeaderBoardRows.Clear();
        // Checked after the clearing, so without a template or parent the board ends up empty.
        if (LeaderBoardRowTemplate is null || LeaderBoardRowParent is null) return;
        foreach (var entry in rows)
        {
            var row = EngineObject.Instantiate(LeaderBoardRowTemplate, LeaderBoardRowParent);
            row.SetActive(true);
            SetText(Child(row, "Rank"), entry.rank.ToString(System.Globalization.CultureInfo.InvariantCulture));
            SetText(Child(row, "Name"), entry.name ?? "");
            SetText(Child(row, "NameFirstChar"), Letter(entry.name));
            SetText(Child(row, "Score"), JsonAny.ToText(entry.score));
            SetText(Child(row, "Entry"), entry.entryNo ?? "");
            SetText(Child(row, "Prize"), "₹" + JsonAny.ToText(entry.winningAmount));
            LeaderBoardRows.Add(row);
        }
    }

    /// <summary>A label of a row by its object's name, at any depth (the letter sits on its badge).</summary>
    public static Text? Child(GameObject row, string name) =>
        row.GetComponentsInChildren<Text>(true).FirstOrDefault(t => t.GameObject.Name == name);

    public void OnGoToLeaderboardButton()
    {
        LoaderManager.Instance?.EnableLoader();
        NativeFunction.SendNativeData(GamesAssistant.gameID, false);
        NetworkConstantQuiz.GameServerIP = null;
        // Read once, because the getter can fall back to the live instance; the reset and the
        // state below then concern the same socket.
        var game = Socket;
        game?.ResetData();
        var current = game?._gameSyncData?.data;
        PlayerPrefs.SetString("OpenLeaderboardQuiz", current?.cid ?? "");
        PlayerPrefs.Save();
        // Must follow the SetString above, which reads the id from this same object.
        if (current is not null) current.cid = null;
        SceneManager.LoadSceneAsync(StringConstants.ContestQuiz);
        GameSocketQuiz.DeleteContest();
    }

    public void OnLeaderBoardBackButton() => GameOverPanel?.SetActive(true);

    // ---- leaving

    public void OpenLeaveGamePanel()
    {
        ExitPanel?.SetActive(true);
        SlideExit(ExitOpenHeight);
    }

    public void OnNoButtonClicked() => SlideExit(ExitClosedHeight);

    private void SlideExit(float height)
    {
        // Opening and closing share this id; without the kill, a quick No would leave two tweens
        // writing ExitHeight against each other.
        Tweens.KillById(this);
        // Starts from the current ExitHeight, so a slide reversed halfway turns back from there
        // without a jump.
        Tweens.To(() => ExitHeight, PlaceExit, height, 0.5f).SetId(this);
    }

    /// <summary>The leave control at a height in scene units: 1970 shows only its tab, 1930 the whole Yes/No strip.</summary>
    public void PlaceExit(float height)
    {
        // Stored before the button check, so the tween's getter still sees progress when there is
        // no button.
        ExitHeight = height;
        if (ExitButton is null) return;
        // The share of the way open: 1970 gives 0, 1930 gives 1, and 1950 gives 20 / 40 = 0.5,
        // midway between ExitClosedY and ExitOpenY.
        var t = (ExitClosedHeight - height) / (ExitClosedHeight - ExitOpenHeight);
        ExitButton.AnchoredPosition = new(ExitButton.AnchoredPosition.X, ExitClosedY + (ExitOpenY - ExitClosedY) * t);
    }

    protected override void OnDestroy()
    {
        Tweens.KillById(this);
        // The bar's colour tween is registered under fillImage, so the kill by this component does
        // not reach it.
        if (fillImage is not null) Tweens.KillById(fillImage);
        base.OnDestroy();
    }
}
