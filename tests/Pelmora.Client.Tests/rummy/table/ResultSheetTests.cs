/*
 * Feeds hand-built game records to the result sheet of a built table and reads back its rows,
 * banner, exit button and countdown. Table makes the base record, and each test changes only the
 * fields its case depends on before passing it to SetFinishingPage or ShowGameDetails. The tests
 * cover point games (mode 1) and deal games (mode 2), whose rows and closing behaviour differ.
 * Rows live in a list that the sheet fills again for the next record, so some tests show several
 * records in turn.
 */
using Pelmora.Platform.UI;
using Rummy;
using Rummy.Matchmaking;

namespace Pelmora.Client.Tests.Rummy.Table;

/// <summary>The result and last-deal sheet on the built scene: rows, banner, exit and the next-round countdown.</summary>
[Collection("Engine")]
public sealed class ResultSheetTests : IDisposable
{
    private readonly RummyTableBed t = new();

    public ResultSheetTests()
    {
        // Both instances are static and outlive a test, so they are replaced before the table is
        // shown. xUnit runs this constructor again for each test case.
        LogCreator.Instance = new LogCreator();
        GamesAssistant.Asset = new GamesAssistant();
        t.ShowTable();
    }

    public void Dispose() => t.Dispose();

    private LastDealInfoSetter Sheet => t.Parts.Data._lastDealInfoSetterInstance!;

    private static CardInfo C(string text) => RummyTableBed.Card(text);

    /// <summary>
    /// Builds a record of three players with scores for only two, so u3 has no row unless a test
    /// adds a score. finishedBy is the index of the player who declared, and the callback edits the
    /// players before they go into the record. With round 3 and playedRound 2 another deal is still
    /// to come.
    /// </summary>
    private static GameSyncData Table(int mode, GameState state, int finishedBy = 0, Action<List<Player>>? players = null)
    {
        // Each player covers another case: u1 has two melds of three cards, u2 has no melds but
        // three loose cards, one of them wild through the asterisk, and u3 has neither.
        List<Player> list =
        [
            new() { index = 0, userId = "u1", name = "Asha", pState = PlayerState.WON, EarnCoin = 150,
                result = new Result { melds = [new Melds { cards = [C("Ah"), C("2h"), C("3h")] }, new Melds { cards = [C("7s"), C("7d"), C("7c")] }] } },
            new() { index = 1, userId = "u2", name = "Bhavesh", pState = PlayerState.LOST, EarnCoin = 90, cards = [C("Kd"), C("Qs"), C("5c*")],
                result = new Result { melds = null } },
            new() { index = 2, userId = "u3", name = "Chen", pState = PlayerState.LOST },
        ];
        players?.Invoke(list);
        return new GameSyncData
        {
            eventCode = "declare", players = list, gameState = state, finishedByIndex = finishedBy, isResult = true, roomId = 77,
            metaData = new RummyMetaData { gameMode = mode, round = 3, playedRound = 2 },
            result =
            [
                new ScoreResult { userId = "u1", Score = 0, AmountChange = 12.5f, IsWin = true },
                new ScoreResult { userId = "u2", Score = 40, AmountChange = -40, IsWin = false },
            ],
        };
    }

    private LastDealData Row(int i) => Sheet.AllDealsData[i];

    [Fact]
    public void A_finished_point_game_shows_a_row_per_scored_player_and_a_valid_declaration_on_green()
    {
        Sheet.SetFinishingPage(Table(1, GameState.FINISHED));
        Assert.True(Sheet.Shown);
        Assert.True(Sheet.ExitButton!.ActiveSelf);
        Assert.Equal("Asha has a Valid Declaration", Sheet.DeclarationMessage!.Value);
        Assert.Equal(LastDealInfoSetter.colorGreen, Sheet.DeclarationImage!.GetComponent<Pelmora.Platform.UI.Image>()!.Color);
        // The record has three players but only two score entries, and the rows follow the scores.
        Assert.Equal(2, Sheet.AllDealsData.Count(r => r.GameObject.ActiveSelf));
        var own = Row(0);
        // The last value comes from AmountChange, 12.5, while the fourth stays at "--" in a point
        // game even though EarnCoin is 150.
        Assert.Equal(("Asha", "Winner", "0", "--", "₹12.5"), (own._username!.Value, own._result!.Value, own.Points!.Value, own._score!.Value, own._status!.Value));
        Assert.True(own.m_Player!.Enabled);
        Assert.True(own.Win!.Enabled && !own.Lose!.Enabled);
        // Two melds of three give six visible cards in two groups. Only active objects are
        // counted, since the pools may hold more.
        Assert.Equal(6, own.AllCards.Count(c => c.GameObject.ActiveSelf));
        Assert.Equal(2, own.AllCardsPool.Count(g => g.GameObject.ActiveSelf));
        var other = Row(1);
        Assert.Equal(("Bhavesh", "Loser", "40", "-₹40"), (other._username!.Value, other._result!.Value, other.Points!.Value, other._status!.Value));
        Assert.False(other.m_Player!.Enabled);
        // Without melds the plain cards go, centred, into the first group; the wild one shows its mark.
        Assert.Equal(3, other.AllCardsPool[0].Children.Count(c => c.GameObject.ActiveSelf));
        Assert.True(other.AllCards.Single(c => c.IsWildCard && c.GameObject.ActiveSelf)._JokerImage!.Enabled);
        var width = other.AllCards[0].GameObject.RectTransform()!.SizeDelta.X;
        // The group is as wide as one full card plus a step of width / Overlap for each further
        // card, so three cards add two steps.
        Assert.Equal(width + 2 * width / LastDealData.Overlap, other.AllCardsPool[0].SizeDelta.X, 0.01f);
    }

    [Fact]
    public void A_wrong_show_is_red_a_leaver_hides_the_banner_and_a_reused_row_never_keeps_an_earlier_result()
    {
        // Index 1 is Bhavesh, whose state is LOST, so the same record now gives an invalid
        // declaration in red.
        Sheet.SetFinishingPage(Table(1, GameState.FINISHED, finishedBy: 1));
        Assert.Equal("Bhavesh has an Invalid Declaration", Sheet.DeclarationMessage!.Value);
        Assert.Equal(LastDealInfoSetter.colorRed, Sheet.DeclarationImage!.GetComponent<Pelmora.Platform.UI.Image>()!.Color);

        // The next sheet: the first row's player lost; then that player wins, having left the table.
        var lost = Table(1, GameState.FINISHED, players: l => l[0].pState = PlayerState.LOST);
        // The state in players and IsWin in the scores are separate fields, so both must change
        // for a consistent loser.
        lost.result![0].IsWin = false;
        Sheet.SetFinishingPage(lost);
        Assert.Equal("Loser", Row(0)._result!.Value);
        // Here the state is EXIT while IsWin is still true. The row must read Winner again, which
        // shows that the result text follows the score entry and that nothing is left of the Loser
        // before it.
        Sheet.SetFinishingPage(Table(1, GameState.FINISHED, players: l => l[0].pState = PlayerState.EXIT));
        Assert.False(Sheet.DeclarationImage.ActiveSelf);
        Assert.Equal("Winner", Row(0)._result!.Value);
        Assert.True(Row(0).Win!.Enabled);
        Assert.True(Row(0)._DroppedMessage!.GameObject.ActiveSelf);
        Assert.False(Row(1)._DroppedMessage!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 864, 540)]
    [InlineData(1, 960, 540)]
    [InlineData(1, 1260, 540)]
    public void The_sheet_reads_with_a_winner_a_loser_and_a_player_who_left_on_either_banner(int finishedBy, int width, int height)
    {
        // The shaping text engine replaces the bed's own before the sheet is filled and drawn, so
        // the legibility check works on text laid out by the same engine it is given.
        using var text = new ShapedTextEngine();
        var host = t.Bed.Headless;
        host.Engine.SetService<Pelmora.Platform.Rendering.ITextEngine>(text);
        host.SetScreenSize(width, height);
        var data = Table(1, GameState.FINISHED, finishedBy);
        Sheet.SetFinishingPage(data);
        host.StepFrames(3);
        // Findings are narrowed to the sheet's own subtree, so other parts of the scene cannot
        // fail this test. The findings themselves become the failure message.
        var findings = new Legibility.DrawListCheck(host, text).Run().Where(f => f.Path.Contains("/ResultSheet/", StringComparison.Ordinal)).ToList();
        Assert.True(findings.Count == 0, string.Join("\n", findings));

        // The same sheet again with its third player gone from the table: the banner hides, the row says so.
        data = Table(1, GameState.FINISHED, finishedBy, l => l[2].pState = PlayerState.EXIT);
        // Without a score entry u3 would get no row, and the leaver's message could not be
        // checked.
        data.result!.Add(new ScoreResult { userId = "u3", Score = 80, AmountChange = -80 });
        data.players![2].result = new Result { melds = [new Melds { cards = [C("4c"), C("9d"), C("Js")] }] };
        Sheet.SetFinishingPage(data);
        host.StepFrames(3);
        Assert.True(Row(2)._DroppedMessage!.GameObject.ActiveInHierarchy);
        findings = new Legibility.DrawListCheck(host, text).Run().Where(f => f.Path.Contains("/ResultSheet/", StringComparison.Ordinal)).ToList();
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }

    [Fact]
    public void A_point_game_not_finished_redraws_the_rows_only()
    {
        // With the state RUNNING the rows are filled while the sheet stays hidden, so Row(1)
        // already holds the name although nothing is shown.
        Sheet.ShowGameDetails(new GameSyncResponse { status = 200, data = Table(1, GameState.RUNNING) });
        Assert.False(Sheet.Shown);
        Assert.False(Sheet.DeclarationImage!.ActiveSelf);
        Assert.Equal("Bhavesh", Row(1)._username!.Value);
    }

    [Fact]
    public void A_deal_between_rounds_counts_down_to_the_next_and_the_last_deal_shows_the_exit()
    {
        var table = Table(2, GameState.ROUND);
        // The time is in milliseconds. After 1.05 s the text says 2 seconds, and after 3.15 s in
        // all the sheet has closed itself and cleared the text.
        table.dealRummyRoundTime = 3000;
        Sheet.ShowGameDetails(new GameSyncResponse { status = 200, data = table });
        Assert.True(Sheet.Shown);
        Assert.False(Sheet.ExitButton!.ActiveSelf);
        // In a deal game this column shows EarnCoin, 150 and 90, where the point game shows "--".
        Assert.Equal(("150", "90"), (Row(0)._score!.Value, Row(1)._score!.Value));
        t.Bed.Headless.StepSeconds(1.05, 0.05);
        Assert.Equal("Next Round Starting in 2 seconds.", Sheet.NextRoundWaitingTime!.Value);
        t.Bed.Headless.StepSeconds(2.1, 0.05);
        Assert.False(Sheet.Shown);
        Assert.Equal("", Sheet.NextRoundWaitingTime.Value);

        var last = Table(2, GameState.FINISHED);
        // playedRound now equals round and the state is FINISHED, so no deal follows. Although the
        // same 3000 ms are set, the sheet is still open after 4 s and the countdown stays empty.
        last.metaData!.playedRound = 3;
        last.dealRummyRoundTime = 3000;
        Sheet.ShowGameDetails(new GameSyncResponse { status = 200, data = last });
        Assert.True(Sheet.ExitButton.ActiveSelf);
        t.Bed.Headless.StepSeconds(4, 0.1);
        Assert.True(Sheet.Shown);
        Assert.Equal("", Sheet.NextRoundWaitingTime.Value);
    }

    /// <summary>
    /// A stake of 0 reads as Practice and 2.5 as an amount. The round part appears in the case with
    /// one played round and is absent in the case with none.
    /// </summary>
    [Theory]
    [InlineData(2, 0f, 0, "Game id: 77   |   Deal Rummy   |   Practice")]
    [InlineData(1, 2.5f, 1, "Game id: 77   |   Point Rummy   |    ₹2.5   |   Round  : 1")]
    public void The_header_names_game_mode_stake_and_round(int mode, float bet, int played, string expected)
    {
        Sheet.UpdateData("77", new RummyMetaData { gameMode = mode, betValue = bet, playedRound = played });
        Assert.Equal(expected, Sheet.GameId!.Value);
    }

    /// <summary>
    /// The minus sign goes before the currency sign, and zero gives an empty text instead of "₹0".
    /// </summary>
    [Theory]
    [InlineData(12.5f, "₹12.5")]
    [InlineData(-40f, "-₹40")]
    [InlineData(0f, "")]
    public void Amounts_show_their_sign_and_no_fixed_decimals(float amount, string shown) =>
        Assert.Equal(shown, LastDealInfoSetter.Amount(amount));

    [Fact]
    public void A_record_without_the_table_leaves_the_sheet_as_it_was()
    {
        // Neither a response without data nor a null record may throw or open the sheet.
        Sheet.ShowGameDetails(new GameSyncResponse { status = 200 });
        Sheet.SetFinishingPage(null);
        Assert.False(Sheet.Shown);
        // Card names use the full suit word and a numeric rank, so the queen of spades becomes
        // spade-12.
        Assert.Equal("heart-7", LastDealInfoSetter.ReturnCardName(C("7h")));
        Assert.Equal("spade-12", LastDealInfoSetter.ReturnCardName(C("Qs")));
    }
}
