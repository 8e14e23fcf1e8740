using System.Globalization;
using System.Numerics;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Analytics;
using Pelmora.Platform.Json;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;
using ServerLudo;
using static SceneParts;
using Text = Pelmora.Platform.UI.Text;

namespace NewSnakeAndLadder;

/// <summary>
/// The end of a Snake and Ladder match in the board scene: the contest result (stored for the spin-wheel
/// page, own row first, Home or the wheel offer) or the league result panel. The board calls
/// <see cref="SetGameOverDataAsync"/> with the final state once it has stopped its clocks and pawns.
/// </summary>
public class GameOverSL : Component
{
    public const string ResultDateFormat = "MMMM dd,yyyy HH:mm";
    public const string NeutralHeader = "Match Over";
    public const int OfferWaitMs = 50;

    public ResultDetailSL? ResultView;

    /// <summary>The contest result's stars, grown when the own player has won.</summary>
    public FinalPageDetailSL_New? FinalPage;
    public TournamentResult? TournamentResultPanel;
    public GameObject? WinnerScreen;
    public GameObject? LeaveGamePanel;

    /// <summary>The game-socket client; the app's one when none is set.</summary>
    public GameComSocketSL_New? Socket;

    private GameComSocketSL_New? Client => Socket ?? GameComSocketSL_New.Instance;

    /// <summary>The result screens of the loaded board scene, if it has them.</summary>
    public static GameOverSL? Find() => EngineObject.FindObjectOfType<GameOverSL>(true);

    public async Task SetGameOverDataAsync(GameSyncData state)
    {
        AnalyticsService.Current.LogEvent(StringConstants.GameResultScreenEvent, new AnalyticsParameter(StringConstants.GameIdParameter, GamesAssistant.gameID));
        var players = state.players ??= [];
        var userId = PlayerPrefs.GetString(StringConstants.Pp_UserID);
        var own = players.LastOrDefault(p => string.Equals(p.userId, userId, StringComparison.OrdinalIgnoreCase));
        if (own is not null)
        {
            players.Remove(own);
            players.Insert(0, own);
        }
        else Utility.myLogWarning("game over without the own player in the final state; rows only");
        LeaveGamePanel?.SetActive(false);

        if (state.isTournament)
        {
            TournamentResultPanel?.GameObject.SetActive(true);
            TournamentResultPanel?.SetResultPanelData(state);
            WinnerScreen?.SetActive(true);
            PlayerPrefs.DeleteKey(ServerLudo.NetworkConstant.JoinedTournament_v2);
            PlayerPrefs.Save();
            return;
        }

        PlayerPrefs.SetString(StringConstants.Pp_GameData, Json.Serialize(state));
        if (own is not null) PlayerPrefs.SetString(StringConstants.Pp_PlayerData, Json.Serialize(own));
        PlayerPrefs.Save();

        var view = ResultView;
        if (view is not null)
        {
            view.MatchKey = state._id ?? (state.roomId is null ? null : JsonAny.ToText(state.roomId));
            var date = WallClock.LocalNow.ToString(ResultDateFormat, CultureInfo.InvariantCulture);
            var gameId = state.roomId is null ? "" : JsonAny.ToText(state.roomId);
            var won = own?.state == PlayerState.WON;
            view.SetResultPageData(won, date, gameId, won && state.contestType == ModeType.Coin, own?.prize ?? 0, state.ja);
            if (own is null && view.View?.Header is { } header) header.Value = NeutralHeader;
            for (var i = 0; i < players.Count && i < view.PlayerDetails.Length; i++)
            {
                var p = players[i];
                view.PlayerDetails[i].SetData(p.imgUrl, p.rank, p.name, p.score, p.state, p.prize);
                FillColumns(view.View, i, p);
            }
            // A match of fewer players than rows shows no empty rows.
            view.View?.HideRowsFrom(players.Count);
            if (FinalPage) FinalPage!.hasWon = won;
            WinnerScreen?.SetActive(true);
            view.View?.GameObject.SetActive(true);
            if (own?.spinWheelData is not null)
            {
                view.SpinWinCoin?.SetActive(true);
                view.GotoHome?.GameObject.SetActive(false);
                await Delay.Ms(this, OfferWaitMs);
            }
            else
            {
                view.SpinWinCoin?.SetActive(false);
                if (view.GotoHome is { } home)
                {
                    home.GameObject.SetActive(true);
                    home.OnClick.RemoveAllListeners();
                    home.OnClick.AddListener(GoHome);
                }
            }
        }
        ServerLudo.SoundManager.instance?.StopPlayingSound(ServerLudo.ClipsName.Timer);
        ServerLudo.SoundManager.instance?.PlaySound(ServerLudo.ClipsName.ResultPage);
        // A leave on its way (the game end's) closes the socket on its acknowledgement.
        Client?.CloseUnlessLeaving();
    }

    /// <summary>The shared panel's rank, prize and state columns of row <paramref name="i"/>.</summary>
    private static void FillColumns(ResultDetails? view, int i, PlayerData p)
    {
        if (view is null) return;
        if (i < view.RankTexts.Length && view.RankTexts[i] is { } rank) rank.Value = "#" + p.rank.ToString(CultureInfo.InvariantCulture);
        if (i < view.PrizeTexts.Length && view.PrizeTexts[i] is { } prize) prize.Value = p.prize.ToString(CultureInfo.InvariantCulture);
        if (i < view.StateTexts.Length && view.StateTexts[i] is { } state) state.Value = ResultDetails.StateLabel((ServerLudo.PlayerState)(int)p.state);
    }

    /// <summary>Home: the loader, then the client's way back to "Dashboard".</summary>
    public void GoHome()
    {
        LoaderManager.Instance?.EnableLoader();
        if (Client is { } client) client.ReloadScene();
        else _ = SceneManager.LoadSceneAsync(StringConstants.Dashboard);
    }

    /// <summary>The wheel offer: the spin-wheel page reads the stored result.</summary>
    public void OpenSpinWheelOffer()
    {
        LoaderManager.Instance?.EnableLoader();
        _ = SceneManager.LoadSceneAsync(StringConstants.SpinWheel);
    }

    // ---- look

    private static readonly Color Card = Color.FromBytes(28, 36, 72);
    private static readonly Color RowColor = Color.FromBytes(44, 56, 104);
    private static readonly Color Soft = Color.FromBytes(190, 200, 230);
    private static readonly Color Gold = Color.FromBytes(253, 202, 22);
    private static readonly Color ButtonColor = Color.FromBytes(70, 90, 160);
    private static readonly Color PlayAgainColor = Color.FromBytes(40, 150, 80);
    private static Sprite TrophyStar => ServerLudo.LudoBoardArt.Star(Gold, "snakes-result-star");

    /// <summary>
    /// Builds the hidden result screens under <paramref name="root"/>: the contest result (the shared panel,
    /// with a trophy on every row) and the league result; <paramref name="winnerScreen"/> is the board's
    /// cover that both sit over, when it has one.
    /// </summary>
    public static GameOverSL Build(RectTransform root, GameObject? winnerScreen = null, GameObject? leaveGamePanel = null)
    {
        var holder = Anchored("GameOverSL", root, Centre, Vector2.Zero, Vector2.Zero);
        var over = holder.GameObject.AddComponent<GameOverSL>();
        var shared = ResultDetails.Build(root, over.OpenSpinWheelOffer);
        var rows = new PlayerStatSL_New[shared.PlayerDetails.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = shared.PlayerDetails[i];
            // A badge on the picture's upper corner: the state column ("Won") fills the row's right end. It turns
            // without end, so it is a star that needs no words; the rank stays in the row's own column.
            var trophy = Picture("Trophy", (RectTransform)row.Transform, new Vector2(-332, 28), new Vector2(48, 48), TrophyStar, Color.White);
            trophy.GameObject.SetActive(false);
            row._playerStars = trophy.GameObject;
            rows[i] = row.GameObject.AddComponent<PlayerStatSL_New>(r => r.Row = row);
        }
        over.ResultView = holder.GameObject.AddComponent<ResultDetailSL>(r =>
        {
            r.View = shared;
            r.PlayerDetails = rows;
        });
        over.FinalPage = BuildStars(shared);
        over.TournamentResultPanel = BuildLeague(root);
        over.WinnerScreen = winnerScreen;
        over.LeaveGamePanel = leaveGamePanel;
        return over;
    }

    /// <summary>Three stars over the contest result's header, grown one after another when the match is won.</summary>
    private static FinalPageDetailSL_New BuildStars(ResultDetails shared)
    {
        var card = (RectTransform)shared.Header!.Transform.Parent!;
        var holder = Anchored("FinalPage", card, Centre, new Vector2(0, 712), new Vector2(300, 60));
        var sprite = ServerLudo.LudoBoardArt.Star(Gold, "snakes-result-star");
        var stars = Enumerable.Range(0, 3).Select(i =>
        {
            var star = Picture("Star" + i, holder, new Vector2((i - 1) * 80, 0), new Vector2(56, 56), sprite, Color.White);
            star.Transform.LocalScale = Vector3.Zero;
            return star.GameObject;
        }).ToArray();
        return holder.GameObject.AddComponent<FinalPageDetailSL_New>(f => f.Stars = stars);
    }

    /// <summary>The league result's points: the top left of its countdown's text, the first row and both buttons.</summary>
    internal static void PublishLeagueProbes(TournamentResult league)
    {
        ShowcaseProbes.AtFraction("the countdown", league.ResultTime!.GameObject, new Vector2(0.34f, 0.17f), Card);
        ShowcaseProbes.AtFraction("the first player's row", league.firstPlayer!.GameObject, new Vector2(0.023f, 0.5f), RowColor);
        ShowcaseProbes.AtFraction("Play again", league.playAgainButton!.GameObject, new Vector2(0.1f, 0.5f), PlayAgainColor);
        ShowcaseProbes.AtFraction("Leaderboard", league.leaderboardButton!.GameObject, new Vector2(0.1f, 0.5f), ButtonColor);
    }

    private static TournamentResult BuildLeague(RectTransform root)
    {
        var panel = Panel("TournamentResultPanel", root, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.8f));
        panel.Stretch();
        var card = Panel("Card", panel, Vector2.Zero, new Vector2(960, 1400), Card);
        Label("Title", card, new Vector2(0, 600), new Vector2(900, 100), "League Result", 72, Color.White);
        var time = Label("ResultTime", card, new Vector2(0, 500), new Vector2(900, 60), "", 40, Gold);
        PlayerStatSL_New Row(string name, string caption, float y)
        {
            Label(name + "Caption", card, new Vector2(0, y + 95), new Vector2(880, 44), caption, 30, Soft);
            var rt = Panel(name, card, new Vector2(0, y), new Vector2(880, 130), RowColor);
            var picture = Picture("Picture", rt, new Vector2(-360, 0), new Vector2(90, 90), null, Color.White);
            var label = Label("Name", rt, new Vector2(-80, 0), new Vector2(400, 80), "", 38, Color.White);
            var badge = Panel("ScoreBadge", rt, new Vector2(260, 0), new Vector2(200, 64), Color.Red);
            badge.GameObject.SetActive(false);
            var score = Label("Score", rt, new Vector2(260, 0), new Vector2(200, 80), "", 42, Color.White);
            var stats = rt.GameObject.AddComponent<PlayerStats>(s =>
            {
                s.m_PlayerImage = picture;
                s.m_PlayerName = label;
                s.m_PlayerScore = score;
                s.m_ScoreBadge = badge.GameObject.GetComponent<Image>();
            });
            return rt.GameObject.AddComponent<PlayerStatSL_New>(r => r.Row = stats);
        }
        var first = Row("FirstPlayer", "1st", 330);
        var second = Row("SecondPlayer", "2nd", 90);
        var mine = Row("MyPlayer", "You", -150);
        var entries = Label("EntriesLeft", card, new Vector2(0, -290), new Vector2(880, 60), "", 40, Soft);
        var invitation = Label("PlayAgainText", card, new Vector2(0, -370), new Vector2(880, 60), "", 40, Color.White);
        var again = TextButton("PlayAgainButton", card, Centre, new Vector2(-220, -540), new Vector2(400, 120), PlayAgainColor, "Play again", 44);
        var board = TextButton("LeaderboardButton", card, Centre, new Vector2(220, -540), new Vector2(400, 120), ButtonColor, "Leaderboard", 44);
        var result = panel.GameObject.AddComponent<TournamentResult>(t =>
        {
            t.ResultTime = time;
            t.EntriesLeft = entries;
            t.playAgainText = invitation;
            t.firstPlayer = first;
            t.secondPlayer = second;
            t.myPlayer = mine;
            t.playAgainButton = again;
            t.leaderboardButton = board;
        });
        again.OnClick.AddListener(result.OnPlayAgainButton);
        board.OnClick.AddListener(result.OnGoToLeaderboardButton);
        panel.GameObject.SetActive(false);
        return result;
    }
}
