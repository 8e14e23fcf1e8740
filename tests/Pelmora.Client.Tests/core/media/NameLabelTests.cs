/*
 * Checks how long player names are drawn on the game screens, by reading the renderer's draw
 * commands instead of the labels' values. Rows pairs the keys of Screens with two test names; the
 * theory opens the screen in a new headless host, lets frames run, applies the optional second
 * step, and NameRuns collects the labels that drew a start of the name. FirstCharacterLabels tells
 * which of those may cut a name without a mark. The Renamed overloads and FillRoom put the name on
 * the second player, and two smaller theories test NameLabel.Cut and NameLabel.First directly.
 */
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Core.Media;

/// <summary>
/// A player's name on each board, seat, card and result row: drawn on one line, whole, ending in "...", or (where the
/// screen shows a name's first characters) those characters, within its label's width, whether it is just over a
/// screen's character limit or far over any box.
/// </summary>
[Collection("Engine")]
public sealed class NameLabelTests
{
    /// <summary>
    /// Thirteen characters, one more than the length of 12 used in the Cut and First rows.
    /// </summary>
    private const string JustOver = "Second Player";
    private const string Long = "Bartholomew Wolfeschlegelstein"; // 30 characters

    /// <summary>Opens a screen whose second player bears the name; the host's frames run between the steps.</summary>
    private sealed record Screen(Action<string> Open, Action<string>? Then = null);

    /// <summary>The seat and result labels that show a long name's first characters with no mark, with how many.</summary>
    private static Dictionary<Text, int> FirstCharacterLabels()
    {
        var labels = new Dictionary<Text, int>();
        // Null cannot be a dictionary key, so a missing label is skipped. The indexer lets a label
        // met twice overwrite its count, where Add would throw.
        void Add(Text? label, int n) { if (label is not null) labels[label] = n; }
        foreach (var p in EngineObject.FindObjectsOfType<ServerLudo.LudoPlayer>(true)) Add(p.ShowName, ServerLudo.LudoPlayer.NameLength);
        foreach (var p in EngineObject.FindObjectsOfType<NewSnakeAndLadder.SLPlayer_New>(true)) Add(p.NameText, NewSnakeAndLadder.SLPlayer_New.NameLength);
        foreach (var p in EngineObject.FindObjectsOfType<SnakeAndLadder.SLPlayer>(true)) Add(p.ShowName, SnakeAndLadder.SLPlayer.NameLength);
        foreach (var q in EngineObject.FindObjectsOfType<global::QuizGameHandler>(true))
        {
            Add(q.FirstPersonName, global::QuizGameHandler.NameLimit);
            Add(q.SecondPersonName, global::QuizGameHandler.NameLimit);
        }
        return labels;
    }

    /// <summary>
    /// The key is also the theory's argument and the start of its failure messages. The entries
    /// hold delegates, so listing the rows opens no screen. Where Open ignores the name, the screen
    /// must already be up before the name can be given, so it arrives through Then.
    /// </summary>
    private static readonly Dictionary<string, Screen> Screens = new()
    {
        ["Ludo board"] = new(name => ServerLudo.LudoBoardScenario.Open(Renamed(ServerLudo.LudoBoardScenario.MidMatch(), name))),
        ["Ludo result"] = new(
            name => ServerLudo.LudoBoardScenario.Open(Renamed(ServerLudo.LudoBoardScenario.MidMatch(), name)),
            name => EngineObject.FindObjectOfType<ServerLudo.LudoGameManager>()!.SetGameOverData(Renamed(ServerLudo.LudoResultScenario.Final(), name))),
        ["Snake and Ladder board"] = new(name => NewSnakeAndLadder.SnakeBoardScenario.Open(Renamed(NewSnakeAndLadder.SnakeBoardScenario.ContestState(), name))),
        ["Snake and Ladder result"] = new(
            name => NewSnakeAndLadder.SnakeBoardScenario.Open(Renamed(NewSnakeAndLadder.SnakeBoardScenario.ContestState(), name)),
            name => _ = NewSnakeAndLadder.GameOverSL.Find()!.SetGameOverDataAsync(Finished(Renamed(NewSnakeAndLadder.SnakeBoardScenario.ContestState(), name)))),
        ["first Snake and Ladder board"] = new(name => SnakeAndLadder.SnakeAndLadderScenario.Open(SnakeAndLadder.SnakeAndLadderScenario.Step.MidMatch, Renamed(SnakeAndLadder.SnakeAndLadderScenario.State(), name))),
        ["first Snake and Ladder result"] = new(name => SnakeAndLadder.SnakeAndLadderScenario.Open(SnakeAndLadder.SnakeAndLadderScenario.Step.Result, Renamed(SnakeAndLadder.SnakeAndLadderScenario.State(), name))),
        ["Rummy seats"] = new(name => global::Rummy.RummyTableScenario.OpenMidDeal(deal: new global::Rummy.RummyTableScenario.Deal(["Priyanka", name, "Meera"], 2.5f, global::Rummy.RummyTableScenario.Hand))),
        ["Rummy result sheet"] = new(
            _ => global::Rummy.RummyTableScenario.OpenEnd(global::Rummy.RummyTableScenario.End.PointResult),
            name =>
            {
                // Gives the same named player to every row found, so the check does not depend on
                // which row a second player would land in.
                foreach (var row in EngineObject.FindObjectsOfType<global::LastDealData>())
                    row.Show(new global::Rummy.Matchmaking.Player { name = name, userId = "b1", pState = global::Rummy.Matchmaking.PlayerState.PLAYING }, 1, null, null);
            }),
        ["quiz result"] = new(
            _ => QuizScenario.Open(QuizScenario.State.GameOver),
            name => EngineObject.FindObjectOfType<global::QuizGameHandler>()!.SetGameOverData(QuizScenario.Envelope(new global::Quiz.GameSyncData
            {
                // "Asha" is no start of either test name, so a label that NameRuns finds here
                // comes from the second player.
                firstPlayer = new global::Quiz.GameOverPlayerData { rank = 1, name = "Asha", score = 180, prize = 500 },
                secondPlayer = new global::Quiz.GameOverPlayerData { rank = 2, name = name, score = 150, prize = 200 },
            }))),
        ["knife cards"] = new(
            _ => KnifeHitScenario.Open(KnifeHitScenario.State.Play),
            name => EngineObject.FindObjectOfType<KnifeHitNetwork>()!.SetGameData(Renamed(KnifeHitScenario.Players(), name))),
        ["fruit cards"] = new(
            _ => FruitSliceScenario.Open(FruitSliceScenario.State.Play),
            name => EngineObject.FindObjectOfType<GameManager>()!.SetGameData(Renamed(FruitSliceScenario.Players(), name))),
        ["matchmaking seats"] = new(name =>
        {
            // Set before the screen is created, so an id left by an earlier test is not used.
            GamesAssistant.gameID = 1;
            var screen = MatchmakingController.Create();
            screen.ShowOwnPlayer("Asha", null);
            screen.MatchFound(new ServerLudo.PlayerData { userId = "opponent", name = name });
        }),
        ["private room waiting room"] = new(_ => OpenListing(), name => FillRoom(name)),
    };

    /// <summary>
    /// Two names for each of the thirteen screens make 26 rows. Just the strings are passed; the
    /// test looks the delegates up again by key.
    /// </summary>
    public static TheoryData<string, string> Rows()
    {
        var rows = new TheoryData<string, string>();
        foreach (var screen in Screens.Keys)
            foreach (var name in new[] { JustOver, Long }) rows.Add(screen, name);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_long_name_is_drawn_whole_or_ends_in_an_ellipsis_within_its_label(string screen, string name)
    {
        var host = new HeadlessHost(540, 960);
        var row = Screens[screen];
        // Open runs inside the scene's factory, so nothing of the screen can be looked up until
        // the load has happened. The second of frames that follows leaves time for the load and
        // the first layout.
        host.Engine.Scenes.Register("NameFit", () => row.Open(name));
        SceneManager.LoadScene("NameFit");
        host.StepSeconds(1, 0.05);
        if (row.Then is { } then)
        {
            // These steps find objects that the opened screen has made, so they must follow the
            // load. The three seconds after them also cover work a step leaves running, such as
            // the Snake and Ladder result, whose task is discarded and not awaited.
            then(name);
            host.StepSeconds(3, 0.05);
        }

        var shown = NameRuns(host, name);
        var firstCharacters = FirstCharacterLabels();
        // Without this check a screen that drew no name would pass, as the loop below would have
        // nothing to look at.
        Assert.True(shown.Count > 0, $"{screen} drew no part of '{name}'; it drew: " + string.Join(" | ", Drawn(host).Select(r => r.Text).Take(60)));
        foreach (var (label, text) in shown)
        {
            var width = label.CurrentLayout.Width;
            var box = label.RectTransform().Rect.Width;
            // A cut without a mark passes if the label is registered and the text is exactly the
            // start that its own limit gives. The end is trimmed because NameRuns trims what was
            // drawn: "Second Player" cut to 7 is "Second " with a blank, but is compared as
            // "Second".
            var first = firstCharacters.TryGetValue(label, out var n) && text == NameLabel.First(name, n).TrimEnd();
            Assert.True(text == name || first || text.EndsWith(NameLabel.Mark, StringComparison.Ordinal), $"{screen}: '{name}' is drawn as '{text}', cut with no ellipsis");
            Assert.True(label.CurrentLayout.Lines.Count == 1, $"{screen}: '{name}' is drawn on {label.CurrentLayout.Lines.Count} lines");
            // Half a unit of slack: 200.4 passes in a box of 200, 200.6 does not.
            Assert.True(width <= box + 0.5f, $"{screen}: '{text}' is {width:0.#} wide in a {box:0.#} box");
        }
    }

    /// <summary>
    /// The mark comes on top of the length: 13 characters cut at 12 give 12 letters and three dots,
    /// while exactly 12 stay whole. In the last row the emoji is a surrogate pair at indexes 5 and
    /// 6, so a cut at 6 would keep half of it; the result steps back to the five letters of
    /// "Rahul".
    /// </summary>
    [Theory]
    [InlineData("Second Player", 12, "Second Playe...")]
    [InlineData("Second Playe", 12, "Second Playe")]
    [InlineData("Asha", 6, "Asha")]
    [InlineData("", 6, "")]
    [InlineData(null, 6, "")]
    [InlineData("Rahul\U0001F600x", 6, "Rahul...")]
    public void A_cut_name_keeps_its_first_characters_and_ends_in_an_ellipsis(string? name, int length, string shown) =>
        Assert.Equal(shown, NameLabel.Cut(name, length));

    /// <summary>
    /// The same lengths without the mark. The emoji row again yields five characters for a limit of
    /// 6, so the result can be shorter than the limit even when the name is longer.
    /// </summary>
    [Theory]
    [InlineData("Second Player", 12, "Second Playe")]
    [InlineData("Asha", 12, "Asha")]
    [InlineData(null, 12, "")]
    [InlineData("Rahul\U0001F600x", 6, "Rahul")]
    public void A_name_shown_by_its_first_characters_never_splits_a_letter(string? name, int length, string shown) =>
        Assert.Equal(shown, NameLabel.First(name, length));

    /// <summary>The labels drawing a start of <paramref name="name"/> (any case of its first letter), with what each drew.</summary>
    private static List<(Text Label, string Text)> NameRuns(HeadlessHost host, string name)
    {
        var found = new List<(Text, string)>();
        // One label may be drawn by several text commands, for example one per line, so its pieces
        // are joined in draw order before the comparison. The owner filter is what makes the cast
        // valid.
        foreach (var group in Drawn(host).Where(c => c.Owner is Text).GroupBy(c => (Text)c.Owner!))
        {
            var text = string.Concat(group.Select(c => c.Text)).Trim();
            // Takes the mark off, so that "Second Playe..." is compared by its stem "Second
            // Playe".
            var stem = text.EndsWith(NameLabel.Mark, StringComparison.Ordinal) ? text[..^NameLabel.Mark.Length].TrimEnd() : text;
            // Stems under four characters are passed over, since a lone "S" could belong to some
            // other text. A name cut that short is therefore not found either, and counts as not
            // drawn.
            if (stem.Length >= 4 && name.StartsWith(stem, StringComparison.OrdinalIgnoreCase)) found.Add((group.Key, text));
        }
        return found;
    }

    /// <summary>
    /// Keeps text that can be seen: nearly transparent and blank commands are dropped. The query is
    /// lazy, so it reads the renderer's commands when it is enumerated, not when this is called.
    /// </summary>
    private static IEnumerable<Pelmora.Platform.Rendering.DrawCommand> Drawn(HeadlessHost host) =>
        host.Renderer.Commands.Where(c => c.Kind == Pelmora.Platform.Rendering.DrawKind.Text && c.Color.A > 0.05f && !string.IsNullOrWhiteSpace(c.Text));

    /// <summary>
    /// Index 1 is the second player, so the state needs at least two. The given object is changed
    /// in place and returned so that calls can be nested.
    /// </summary>
    private static ServerLudo.GameSyncData Renamed(ServerLudo.GameSyncData state, string name)
    {
        state.players![1].name = name;
        return state;
    }

    private static NewSnakeAndLadder.GameSyncData Renamed(NewSnakeAndLadder.GameSyncData state, string name)
    {
        state.players![1].name = name;
        return state;
    }

    private static List<ServerLudo.PlayerData> Renamed(List<ServerLudo.PlayerData> players, string name)
    {
        players[1].name = name;
        return players;
    }

    /// <summary>
    /// Ranks follow list order: index 0 wins with rank 1, and the renamed player at index 1 loses
    /// with rank 2.
    /// </summary>
    private static NewSnakeAndLadder.GameSyncData Finished(NewSnakeAndLadder.GameSyncData state)
    {
        state.state = global::GameState.FINISHED;
        for (var i = 0; i < state.players!.Count; i++)
        {
            state.players[i].rank = i + 1;
            state.players[i].state = i == 0 ? NewSnakeAndLadder.PlayerState.WON : NewSnakeAndLadder.PlayerState.LOST;
        }
        return state;
    }

    /// <summary>
    /// The same id goes into the stored user id, the room's createdBy and, as "name-player-" plus
    /// 1, the first player in FillRoom. Changing it here alone would leave the user out of the
    /// room's player list.
    /// </summary>
    private const string Own = "name-player-1";

    private static void OpenListing()
    {
        // The game, mode, type and user id are set before the listing is built, and a room code
        // left by an earlier test is cleared.
        GamesAssistant.gameID = 1;
        GamesAssistant.Asset.ludoGameMode = ServerLudo.LudoGameMode.online;
        GamesAssistant.Asset.ludoGameType = ServerLudo.LudoGameType.fast;
        PlayerPrefs.SetString(StringConstants.Pp_UserID, Own);
        ServerLudo.PrivateContestHandler.RoomCode = null;
        ServerLudo.ContestListingScene.Build(initializeOnStart: false);
    }

    /// <summary>The room's reply arrives once the listing is up: three players, the second bearing the name.</summary>
    private static void FillRoom(string name)
    {
        var handler = EngineObject.FindObjectOfType<ServerLudo.PrivateContestHandler>(true)!;
        handler.OpenSelectGameMode(1);
        handler.CreatePrivateRoomResponse(new ServerLudo.SubContest<ServerLudo.Data>
        {
            statusCode = 200,
            data = new ServerLudo.Data
            {
                roomCode = "K7PQ2M9X", amount = 50, winningAmount = 90, createdBy = Own, state = 1, isPrivate = true,
                createdOn = ServerLudo.ListingController.ServerNowMilliseconds, roomTimeoutMs = 600_000,
                prizeBreakup = [new Breakup { wf = 1, wt = 1, wa = 90 }],
                players = [.. new[] { "Asha", name, "Chitra" }.Select((n, i) => new ServerLudo.PlayerBase { id = "name-player-" + (i + 1), userId = "name-player-" + (i + 1), name = n })],
            },
        });
    }
}
