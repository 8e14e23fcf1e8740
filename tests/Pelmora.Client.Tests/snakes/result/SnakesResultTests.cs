/*
 * Runs the end of a match on a board built by hand: the nested Scene sets up the statics, the host
 * recorder, the socket and the game-over object, and End feeds it a final state. P and Contest
 * build those states. What the players would see is then read from the result view, and the side
 * effects from PlayerPrefs, the recorded host calls and the list of loaded scenes. Much of the
 * client state is static, so a Scene has to be disposed before the next one is made. Time moves
 * through Step, so animations and delayed loads need one before they can be checked.
 */
using System.Numerics;
using NewSnakeAndLadder;
using Pelmora.Client.Tests.Core.Services;
using Pelmora.Platform.Host;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Pelmora.Client.Tests.Snakes.Result;

/// <summary>The game-over step and the result views of Snake and Ladder on a stand-in board scene, headless.</summary>
[Collection("Engine")]
public sealed class SnakesResultTests
{
    private sealed class Scene : IDisposable
    {
        /// <summary>
        /// Field initialisers run in the order they are written, so the engine statics exist before
        /// the first GameObject below is created.
        /// </summary>
        public readonly ClientStatics Statics = new();
        public readonly RecordingHostActivity Host = new();
        public readonly GameOverSL Over;
        public readonly GameObject Winner = new("WinnerScreen");
        public readonly GameObject Leave = new("LeaveGamePanel");
        public readonly GameComSocketSL_New Socket;
        public readonly List<string> Loaded = [];

        public Scene()
        {
            HostBridge.Activity = Host;
            // Holds the last reported match across tests. Contest gives its states the same id, so
            // a leftover value could make the next test's coin report look like a repeat.
            ResultDetailSL.reportedMatch = null;
            GamesAssistant.Asset = new GamesAssistant();
            GamesAssistant.gameID = 5;
            // Stored in capitals while most states say "u1001", so finding the own player has to
            // ignore case.
            PlayerPrefs.SetString(StringConstants.Pp_UserID, "U1001");
            // Each registered scene just notes its name and creates one object, so Loaded lists
            // the loads in order and a double load shows as two entries.
            foreach (var name in new[] { StringConstants.Dashboard, StringConstants.SpinWheel, StringConstants.LudoLeague })
                Statics.Engine.Scenes.Register(name, () => { Loaded.Add(name); _ = new GameObject(name); });
            LoaderManager.CreateOverlay();
            Socket = new GameObject("GameSocketSL").AddComponent<GameComSocketSL_New>();
            var canvas = UIObjects.Create("BoardCanvas");
            canvas.AddComponent<Canvas>();
            // The two panels start in the opposite of their expected final state, so the later
            // checks prove that the game-over step switched them.
            Winner.SetActive(false);
            Leave.SetActive(true);
            Over = GameOverSL.Build(canvas.RectTransform(), Winner, Leave);
            Over.Socket = Socket;
        }

        /// <summary>
        /// The task is not awaited; the step gives it 0.2 seconds of engine time instead. Slower
        /// effects, such as the stars, need further steps by the caller.
        /// </summary>
        public void End(GameSyncData state)
        {
            _ = Over.SetGameOverDataAsync(state);
            Statics.Step(0.2);
        }

        /// <summary>
        /// Counts over the whole life of the Scene, so after a repeated End an unchanged number
        /// means that no second report was made.
        /// </summary>
        public int CoinReports => Host.Calls.Count(c => c.Method == "updateCoins");

        public void Dispose()
        {
            GamesAssistant.gameID = 0;
            Statics.Dispose();
        }
    }

    /// <summary>
    /// The rank follows from the state: 1 for a winner and 2 for anyone else, so several losers
    /// share rank 2.
    /// </summary>
    private static PlayerData P(string id, string name, PlayerState state, int score, float prize = 0, SpinWheelData? wheel = null) =>
        new() { userId = id, name = name, state = state, score = score, prize = prize, rank = state == PlayerState.WON ? 1 : 2, spinWheelData = wheel };

    /// <summary>
    /// The fee, ja, is fixed at 10, which is why the reported coins below are the prize less 10.
    /// The id is fixed too, so a second match in one test must change it.
    /// </summary>
    private static GameSyncData Contest(ModeType type, params PlayerData[] players) =>
        new() { _id = "board-1", roomId = 100001, contestType = type, ja = 10, state = GameState.FINISHED, players = [.. players] };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_two_player_result_shows_two_rows_and_a_win_grows_the_stars(bool won)
    {
        using var scene = new Scene();
        scene.End(Contest(ModeType.Free,
            P("b1", "Asha (bot)", won ? PlayerState.LOST : PlayerState.WON, 40),
            P("u1001", "Me Player", won ? PlayerState.WON : PlayerState.LOST, 60)));
        var view = scene.Over.ResultView!.View!;
        // Counts over all rows of the view, so rows without a player must be hidden.
        Assert.Equal(2, view.PlayerDetails.Count(r => r.GameObject.ActiveInHierarchy));
        Assert.True(view.PlayerDetails[0].GameObject.ActiveSelf && view.PlayerDetails[1].GameObject.ActiveSelf);
        scene.Statics.Step(1.5);
        var stars = scene.Over.FinalPage!.Stars;
        Assert.Equal(3, stars.Length);
        Assert.All(stars, s => Assert.True(s.ActiveInHierarchy));
        // The stars are active after a win and after a loss alike; only their scale, 1 or 0 once
        // 1.5 seconds have passed, tells the two apart.
        Assert.All(stars, s => Assert.Equal(won ? 1f : 0f, s.Transform.LocalScale.X, 3));
    }

    [Fact]
    public void The_winners_trophy_stands_clear_of_the_rows_texts()
    {
        using var scene = new Scene();
        scene.End(Contest(ModeType.Coin, P("b1", "Asha (bot)", PlayerState.LOST, 40), P("u1001", "Me Player", PlayerState.WON, 100, 180)));
        var row = scene.Over.ResultView!.View!.PlayerDetails[0];
        var trophy = row._playerStars!;
        Assert.True(trophy.ActiveInHierarchy);
        var mark = trophy.RectTransform().WorldRect;
        // Empty texts draw nothing, and texts inside the trophy would overlap it by nature, so
        // both are left out.
        foreach (var text in row.GetComponentsInChildren<Text>().Where(t => t.Value.Length > 0 && !t.Transform.IsChildOf(trophy.Transform)))
        {
            var box = text.RectTransform.WorldRect;
            // Turns the text's own units into world units. A box 200 wide that measures 100 in the
            // world gives 0.5, so a text preferring 120 is 60 wide and reaches 30 to each side of
            // the centre.
            var scale = box.Width / text.RectTransform.Rect.Width;
            var width = text.PreferredWidth * scale;
            // Uses the drawn width rather than the box, since an empty part of the box under the
            // trophy does no harm. The height stays that of the full box, and the text is taken as
            // centred.
            var drawn = Pelmora.Platform.Geometry.Rect.MinMax(box.Center.X - width / 2, box.YMin, box.Center.X + width / 2, box.YMax);
            Assert.False(drawn.Overlaps(mark), $"the trophy {mark} covers '{text.Value}' {drawn}");
        }
    }

    [Fact]
    public void A_coin_win_shows_the_own_row_first_stores_the_result_and_reports_the_coins_once()
    {
        using var scene = new Scene();
        // The own player comes last here, so the order of rows checked below can only come from
        // the client moving that player to the front.
        var state = Contest(ModeType.Coin,
            P("b1", "Asha (bot)", PlayerState.LOST, 40),
            P("b2", "Ravi (bot)", PlayerState.EXIT, 12),
            P("u1001", "Me Player", PlayerState.WON, 100, 180));

        scene.End(state);
        var view = scene.Over.ResultView!.View!;
        Assert.Equal("You Won", view.Header!.Value);
        Assert.True(view.CoinLine!.ActiveSelf);
        Assert.Equal("YOU WON 180 COINS", view.CoinText!.Value);
        Assert.Equal("Game ID : #<color=#FFFFFF>100001</color>", view.GameIdText!.Value);
        Assert.Equal(["Me Player", "Asha (bot)", "Ravi (bot)"], view.PlayerDetails.Take(3).Select(r => r.m_PlayerName!.Value));
        Assert.Equal("Exit", view.PlayerDetails[2].m_PlayerScore!.Value);
        // The red of a player who left is on the badge behind the word; the word takes an ink that reads on it.
        var left = view.PlayerDetails[2];
        Assert.True(left.m_ScoreBadge!.GameObject.ActiveSelf);
        Assert.Equal(Color.Red, left.m_ScoreBadge.Color);
        Assert.True(Pelmora.Client.Tests.Legibility.LegibilityRules.Contrast(left.m_PlayerScore!.Color, Color.Red) >= 4.5);
        Assert.False(view.PlayerDetails[0].m_ScoreBadge!.GameObject.ActiveSelf);
        Assert.True(view.PlayerDetails[0]._playerStars!.ActiveSelf);
        Assert.True(scene.Winner.ActiveSelf);
        Assert.False(scene.Leave.ActiveSelf);
        Assert.True(view.GotoHome!.GameObject.ActiveSelf);
        Assert.False(view.SpinWinCoin!.ActiveSelf);
        Assert.StartsWith("{\"", PlayerPrefs.GetString(StringConstants.Pp_GameData), StringComparison.Ordinal);
        // The stored result has the own player first as well, so whoever reads it back gets the
        // order shown on screen.
        Assert.Contains("\"players\":[{\"userId\":\"u1001\"", PlayerPrefs.GetString(StringConstants.Pp_GameData), StringComparison.Ordinal);
        Assert.Contains("\"userId\":\"u1001\"", PlayerPrefs.GetString(StringConstants.Pp_PlayerData), StringComparison.Ordinal);
        Assert.Equal(1, scene.CoinReports);
        // The prize of 180 less the fee of 10.
        Assert.Equal(170d, scene.Host.Calls.Single(c => c.Method == "updateCoins").Args[0]);

        // The same match's final state again (a "gameEnd" then a finished "gameSync"): rows again, no second report, one Home action.
        scene.End(state);
        Assert.Equal(1, scene.CoinReports);
        Assert.Equal("Me Player", view.PlayerDetails[0].m_PlayerName!.Value);
        view.GotoHome.OnClick.Invoke();
        scene.Statics.Step(0.5);
        // End has run twice by now. Had the Home button been wired on each run, one click would
        // load the dashboard twice and the list would hold two names.
        Assert.Equal([StringConstants.Dashboard], scene.Loaded);
    }

    [Fact]
    public void A_loss_with_an_offer_shows_the_wheel_instead_of_home_and_leads_to_the_spin_wheel()
    {
        using var scene = new Scene();
        // An empty wheel is offer enough: its presence on the own player decides between the wheel
        // and the Home button, not its contents.
        var wheel = new SpinWheelData();
        scene.End(Contest(ModeType.Coin, P("b1", "Asha (bot)", PlayerState.WON, 100, 18), P("U1001", "Me Player", PlayerState.AUTOEXIT, 30, 0, wheel)));
        var view = scene.Over.ResultView!.View!;
        Assert.Equal("You Lost", view.Header!.Value);
        Assert.False(view.CoinLine!.ActiveSelf);
        // Row 0 is the own player, moved ahead of the winner; an AUTOEXIT replaces the score of 30
        // with this text.
        Assert.Equal("3 Skips", view.PlayerDetails[0].m_PlayerScore!.Value);
        Assert.True(view.SpinWinCoin!.ActiveSelf);
        Assert.False(view.GotoHome!.GameObject.ActiveSelf);
        // No prize and a fee of 10 give -10, so a loss is reported too. Single also rules out a
        // second report.
        Assert.Equal(-10d, Assert.Single(scene.Host.Calls, c => c.Method == "updateCoins").Args[0]);
        view.SpinWinCoin.GetComponent<Button>()!.OnClick.Invoke();
        scene.Statics.Step(0.2);
        Assert.Equal([StringConstants.SpinWheel], scene.Loaded);
    }

    [Fact]
    public void A_free_win_hides_the_coin_line_and_a_state_without_the_own_player_shows_rows_under_a_neutral_header()
    {
        using var scene = new Scene();
        scene.End(Contest(ModeType.Free, P("u1001", "Me Player", PlayerState.WON, 100, 10)));
        Assert.False(scene.Over.ResultView!.View!.CoinLine!.ActiveSelf);
        // The prize of 10 less the fee of 10 is 0, and a change of 0 is not sent to the host at
        // all.
        Assert.Equal(0, scene.CoinReports); // a prize equal to the fee changes nothing

        var other = Contest(ModeType.Coin, P("b1", "Asha (bot)", PlayerState.WON, 100, 18), P("b2", "Ravi (bot)", PlayerState.LOST, 20));
        // A new id makes this a different match and not a repeat of the one just shown.
        other._id = "board-2";
        scene.End(other);
        var view = scene.Over.ResultView.View;
        Assert.Equal(GameOverSL.NeutralHeader, view.Header!.Value);
        // With no own player to move forward, the rows keep the order of the state.
        Assert.Equal(["Asha (bot)", "Ravi (bot)"], view.PlayerDetails.Take(2).Select(r => r.m_PlayerName!.Value));
    }

    /// <summary>
    /// The limit lies between 10 and 11 characters. "Ten chars!" has 10 and passes unchanged, while
    /// "Demo Player" has 11 and gains the dots although no letter is lost. The 14-letter name keeps
    /// 11 and gets a capital. In the second entry the leading space counts as one of the 11 and is
    /// then gone from the result.
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        { "Ten chars!", "Ten chars!" },
        { " abcdefghij", "abcdefghij..." },
        { "Demo Player", "Demo Player..." },
        { "abcdefghijklmn", "Abcdefghijk..." },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Long_names_keep_their_first_letter_and_ten_more(string name, string shown) => Assert.Equal(shown, PlayerStatSL_New.ShortName(name));

    [Fact]
    public void A_league_result_counts_down_stores_nothing_and_its_leaderboard_closes_the_socket()
    {
        using var scene = new Scene();
        // Planted so that its removal can be seen after the result is shown.
        PlayerPrefs.SetString(ServerLudo.NetworkConstant.JoinedTournament_v2, "{}");
        GamesAssistant.Asset.CurrentlyJoinedTournament_v2 = new ServerLudo.MatchTournament { cid = "lg5-weekend" };
        // The time left is 1 day, 1 hour, 1 minute and 2 seconds, or 90062000 ms, so each of the
        // four units in the label has a value of its own. No secondPlayer is given, which is why
        // that row is expected to be hidden.
        var state = new GameSyncData
        {
            _id = "board-9", isTournament = true, state = GameState.FINISHED, resultOutIn = (long)new TimeSpan(1, 1, 1, 2).TotalMilliseconds, attemptLeft = 2,
            players = [P("u1001", "Me Player", PlayerState.WON, 90)],
            firstPlayer = new PlayerDetails { name = "Top Scorer", score = 300, rank = 1, state = PlayerState.WON },
            currentPlayer = new PlayerDetails { name = "Me Player", score = 90, rank = 4, state = PlayerState.WON },
        };
        scene.End(state);
        var league = scene.Over.TournamentResultPanel!;
        Assert.True(league.GameObject.ActiveSelf);
        Assert.False(league.secondPlayer!.GameObject.ActiveSelf);
        Assert.Equal("2 Entries Left", league.EntriesLeft!.Value);
        Assert.Equal(TournamentResult.RankedInvitation, league.playAgainText!.Value);
        Assert.False(PlayerPrefs.HasKey(StringConstants.Pp_GameData));
        Assert.False(PlayerPrefs.HasKey(ServerLudo.NetworkConstant.JoinedTournament_v2));
        scene.Statics.Step(1.0);
        Assert.Equal("Ends in 01d : 01h : 01m : 01s", league.ResultTime!.Value);

        league.leaderboardButton!.OnClick.Invoke();
        scene.Statics.Step(0.2);
        // The id comes from the joined tournament set above and is left in PlayerPrefs before the
        // league scene loads.
        Assert.Equal("lg5-weekend", PlayerPrefs.GetString("OpenLeaderboard"));
        Assert.Equal([StringConstants.LudoLeague], scene.Loaded);
        Assert.Null(scene.Socket._boardId);
    }

    /// <summary>
    /// Minutes are shown even at zero, so 58 seconds reads 00m : 58s, while hours appear once there
    /// is a full one.
    /// </summary>
    public static TheoryData<double, string> Countdowns => new()
    {
        { 58, "Ends in 00m : 58s" },
        { 3600, "Ends in 01h : 00m : 00s" },
    };

    [Theory]
    [MemberData(nameof(Countdowns))]
    public void The_league_countdown_uses_the_largest_unit_first(double seconds, string text)
    {
        using var scene = new Scene();
        var league = scene.Over.TournamentResultPanel!;
        // The extra 200 ms cover the time that passes before the label is written; without them 58
        // seconds could already read as 57.
        league.EndTime = Pelmora.Platform.Timing.WallClock.LocalNow.AddSeconds(seconds).AddMilliseconds(200);
        var label = league.ResultTime!;
        // Called directly, so no engine step is needed; true is the expected answer while time
        // remains.
        Assert.True(league.UpdateResultOutTimer());
        Assert.Equal(text, label.Value);
    }

    [Fact]
    public void Rule_pages_and_stars_follow_their_buttons_and_the_win()
    {
        using var statics = new ClientStatics();
        var rules = new GameObject("Rules").AddComponent<RulesControllerSL_New>(r => { r.Rules1 = new GameObject("R1"); r.Rules2 = new GameObject("R2"); });
        rules.openRulePage2();
        // Both pages are compared together, because opening one must also close the other.
        Assert.Equal((false, true), (rules.Rules1!.ActiveSelf, rules.Rules2!.ActiveSelf));
        rules.openRulePage1();
        Assert.Equal((true, false), (rules.Rules1.ActiveSelf, rules.Rules2.ActiveSelf));
        rules.CloseBothPage();
        Assert.Equal((false, false), (rules.Rules1.ActiveSelf, rules.Rules2.ActiveSelf));

        var holder = new GameObject("Final");
        // The holder is inactive while the component is added and is activated afterwards, so the
        // activation finds Stars and hasWon already set.
        holder.SetActive(false);
        var stars = new[] { new GameObject("S1"), new GameObject("S2") };
        holder.AddComponent<FinalPageDetailSL_New>(f => { f.Stars = stars; f.hasWon = true; });
        holder.SetActive(true);
        statics.Step(0.25);
        Assert.Equal(1f, stars[0].Transform.LocalScale.X, 2);
        // The stars grow one after the other: at 0.25 seconds the first is full and the second is
        // not, and 0.3 seconds later the second is full too.
        Assert.True(stars[1].Transform.LocalScale.X < 1f);
        statics.Step(0.3);
        Assert.Equal(Vector3.One, stars[1].Transform.LocalScale);
    }
}
