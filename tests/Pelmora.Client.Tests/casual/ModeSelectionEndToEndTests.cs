using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Client.Tests.Match;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using ServerLudo;

namespace Pelmora.Client.Tests.Casual;

/// <summary>
/// Mode selection's road through the stand-in: the game's free and coin contests, the entry amount, one
/// subscription, the game socket's "joinGame", matchmaking and the match itself; and every way a list or a
/// subscription can fail, each ending on a panel the player can press.
/// The stand-in runs on a manual clock stepped with the client's frames.
/// </summary>
[Collection("Engine")]
public sealed class ModeSelectionEndToEndTests(SteppedPlatform stepped) : IClassFixture<SteppedPlatform>
{
    private readonly LocalPlatformFixture platform = stepped.Platform;

    private const string LudoList = "/api/ludo/contest/getContest";
    private const string LudoSubscribe = "/api/ludo/contest/subscribe";

    /// <summary>Each seat opens with a six and a small step, so both sides move pawns every turn.</summary>
    private static readonly int[] Dice = [6, 4, 6, 5, 6, 3, 6, 2, 6, 1, 6, 4, 3, 2, 3, 2, 3, 2, 3, 2, 3, 2, 3, 2];

    private void QuickBoards(int botFillMs = 3000) => platform.Control.Post("/contests/modes/board",
        new { botFillMs, moves = 6, botThinkMs = 50, clientPace = false, preStartMs = 300, syncAfter = 1000 });

    private static void UntilModes(ModesBed bed, ModesManager modes) =>
        bed.Until(() => modes._coinMode!.GameObject.ActiveSelf && !bed.LoaderShown, "the modes listed");

    [Fact]
    public void A_coin_contest_from_the_list_to_a_whole_match_and_back_to_the_dashboard()
    {
        using var bed = new ModesBed(platform);
        QuickBoards();
        platform.Control.Queue("dice", Dice.Cast<object>());
        var mark = platform.Control.Mark;
        var modes = bed.Open();
        Assert.False(modes._freemode!.GameObject.ActiveSelf);
        UntilModes(bed, modes);
        Assert.True(modes._freemode.GameObject.ActiveSelf);
        Assert.True(modes._scrollRect!.Enabled);
        Assert.Equal("LUDO", modes._gameName!.Value);
        var list = Assert.Single(bed.Requests(LudoList, mark));
        Assert.Equal("1", list.Query.GetProperty("gameId").GetString());
        Assert.Equal((ModesBed.Session, "host-second", "application/json"), (list.Header("x-access-token"), list.Header("x-token"), list.Header("content-type")));
        Assert.Contains(bed.Shell.Analytics.Events, e => e.Name == "Modes" && Equals(e["GameId"], 1L));
        // The entry panel is logged when it shows, not when the scene is built.
        Assert.DoesNotContain(bed.Shell.Analytics.Events, e => e.Name == "AmountSelection");

        // The entry panel: first entry, a step on, back with the device key, and the first entry again.
        bed.Tap(modes._coinMode!);
        var amount = bed.Amount;
        Assert.True(amount.GameObject.ActiveSelf);
        Assert.False(modes.GameObject.ActiveSelf);
        Assert.Equal(("25", "45", "500"), (amount._entryFeeValue!.Value, amount._prizePoolValue!.Value, amount._availableCoins!.Value));
        bed.Tap(amount._plusButton!);
        Assert.Equal(("50", "90"), (amount._entryFeeValue.Value, amount._prizePoolValue.Value));
        bed.Shell.Host.PressBack();
        bed.Step();
        Assert.True(modes.GameObject.ActiveSelf);
        Assert.False(amount.GameObject.ActiveSelf);
        bed.Tap(modes._coinMode!);
        Assert.Equal("25", amount._entryFeeValue.Value);
        Assert.Equal(2, bed.Shell.Analytics.Events.Count(e => e.Name == "AmountSelection" && Equals(e["GameId"], 1L)));
        bed.Tap(amount._plusButton!);

        // Start pressed twice: one subscription.
        bed.Shell.Call(() => { amount._startButton!.Press(); amount._startButton.Press(); });
        bed.Until(() => bed.Socket is not null, "the game socket made");
        var player = new AutoPlayer(bed.Socket!);
        bed.Until(() => bed.Emits("joinGame", mark).Count > 0, "joinGame sent");
        var subscribe = Assert.Single(bed.Requests(LudoSubscribe, mark));
        Assert.Equal(["contestId", "gameId"], subscribe.Body.EnumerateObject().Select(p => p.Name));
        Assert.Equal((112, 1), (subscribe.Body.GetProperty("contestId").GetInt32(), subscribe.Body.GetProperty("gameId").GetInt32()));
        Assert.Equal(ModesBed.Session, subscribe.Header("x-access-token"));

        var join = Assert.Single(bed.Emits("joinGame", mark)).Args[0];
        var board = PlayerPrefs.GetString(StringConstants.Pp_BoardId);
        Assert.Equal(board, join.GetProperty("gameId").GetString());
        Assert.Equal(45000, join.GetProperty("gameServerTimeoutIn").GetInt64());
        Assert.Equal(45000f, PlayerPrefs.GetFloat("gameServerTimeoutIn"));
        Assert.Equal(platform.Services["ludo"], PlayerPrefs.GetString(StringConstants.Pp_GameServerIp));
        var joined = ListingController.ReadJoinedContest();
        Assert.Equal(("112", 1, 50.0, 90.0), (joined.cid, joined.GameID, joined.ja, joined.wa));
        Assert.True(ListingController.TryParseLocalText(joined.JoinedContestStart, out var start));
        Assert.InRange((start - ListingController.ServerRunningTime).TotalSeconds, 40, 46);
        Assert.Equal(450, platform.Control.State("players.u1001.balance").GetDouble());

        bed.Until(() => bed.Matchmaking is { } screen && screen.GameObject.ActiveSelf, "matchmaking shown");
        Assert.Equal("90", bed.Matchmaking._prizePoolValue!.Value);
        bed.Until(() => !bed.LoaderShown, "loader gone over matchmaking");
        // The device key while matchmaking leaves the entry panel as it is: no modes panel to subscribe from again.
        bed.Shell.Host.PressBack();
        bed.Step();
        Assert.False(modes.GameObject.ActiveSelf);
        Assert.True(bed.Matchmaking.GameObject.ActiveInHierarchy);
        bed.Until(() => bed.Matchmaking._player2Name!.Value.EndsWith("(bot)", StringComparison.Ordinal), "opponent found");
        bed.Until(() => bed.ActiveScene == StringConstants.LudoPelmora_LudoBoard && player.Initialised > 0, "board scene loaded");
        bed.Until(() => player.GameOver is not null, "game over", 40000);
        Assert.Equal(GameState.FINISHED, player.GameOver!.state);
        bed.Shell.Call(() => bed.Socket!.ReloadScene());
        bed.Until(() => bed.ActiveScene == StringConstants.Dashboard, "dashboard");
        Assert.Single(bed.Requests(LudoSubscribe, mark));
    }

    [Fact]
    public void The_free_button_subscribes_on_the_path_of_the_stored_game_id()
    {
        // Snake and Ladder's list whose coin contest is a Ludo one: the stored id becomes 1, so even the free
        // subscription goes to the Ludo path, carrying the free contest's own game id.
        using var bed = new ModesBed(platform, gameId: 5);
        platform.Control.Post("/contests/modes/lists", new { gameId = 5, freeMode = new[] { new { cid = 501, gameId = 5, wa = 0 } }, coinMode = new[] { new { cid = 511, gameId = 1, ja = 10, wa = 18 } } });
        var mark = platform.Control.Mark;
        var modes = bed.Open();
        UntilModes(bed, modes);
        Assert.Single(bed.Requests("/api/sl/contest/getContest", mark));
        Assert.Equal(1, GamesAssistant.gameID);

        bed.Tap(modes._freemode!);
        Assert.False(modes.GameObject.ActiveSelf);
        bed.Until(() => bed.Matchmaking is { } screen && screen.GameObject.ActiveSelf && !bed.LoaderShown, "matchmaking shown");
        var subscribe = Assert.Single(bed.Requests(LudoSubscribe, mark));
        Assert.Equal(5, subscribe.Body.GetProperty("gameId").GetInt32());
        Assert.Empty(bed.Requests("/api/sl/contest/subscribe", mark));
        Assert.Single(bed.Emits("joinGame", mark));
        Assert.Equal(500, platform.Control.State("players.u1001.balance").GetDouble());
    }

    [Fact]
    public void A_short_balance_shows_the_note_and_the_refusal_returns_to_the_dashboard()
    {
        using var bed = new ModesBed(platform, balance: 49.5);
        var mark = platform.Control.Mark;
        var modes = bed.Open();
        UntilModes(bed, modes);
        bed.Tap(modes._coinMode!);
        var amount = bed.Amount;
        Assert.Equal("49.5", amount._availableCoins!.Value);
        Assert.False(amount._instructionText!.GameObject.ActiveSelf, $"{amount._balance} {amount._entryFeeValue!.Value} {amount.index} {amount.EntryAmountList.Count}");
        bed.Tap(amount._plusButton!);
        Assert.True(amount._instructionText.GameObject.ActiveSelf);

        bed.Tap(amount._startButton!);
        bed.Until(() => bed.RetryShown, "refusal shown");
        Assert.Equal(("", "Not enough coins: this contest needs 50 coins", "Close"),
            (bed.Overlay.RetryTextHeading!.Value, bed.Overlay.RetryText!.Value, bed.Overlay.RetryButtonText!.Value));
        bed.Until(() => !bed.LoaderShown, "loader gone under the panel");
        bed.TapRetry();
        bed.Until(() => bed.ActiveScene == StringConstants.Dashboard, "dashboard");
        Assert.Empty(bed.Emits("joinGame", mark));
        Assert.Null(bed.Socket);
    }

    public static TheoryData<string, string, int, string, bool> Faults => new()
    {
        // route, fault kind, status, retry panel's heading, whether its button goes on (else back to the dashboard)
        { "list", "http", 503, LoaderManager.DefaultRetryHeading, true },
        { "list", "code", 8, LoaderManager.DefaultRetryHeading, false },
        { "list", "code", 500, LoaderManager.DefaultRetryHeading, false },
        { "subscribe", "http", 503, LoaderManager.DefaultRetryHeading, true },
        { "subscribe", "code", 8, ModesManager.MaintenanceHeading, false },
        { "subscribe", "code", 500, LoaderManager.DefaultRetryHeading, false },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_list_or_subscription_ends_on_a_panel_that_retries_or_leaves(string route, string kind, int status, string heading, bool goesOn)
    {
        using var bed = new ModesBed(platform);
        platform.Control.Post("/contests/modes/faults", new { route, kind, status });
        var mark = platform.Control.Mark;
        var modes = bed.Open();
        using (route == "list" && status == 8 ? LoggedErrors.Expect("Server Under Maintainence") : null)
        {
            if (route == "subscribe")
            {
                bed.Until(() => modes._freemode!.GameObject.ActiveSelf && !bed.LoaderShown, "the modes listed");
                bed.Tap(modes._freemode!);
            }
            bed.Until(() => bed.RetryShown, "retry panel");
        }
        Assert.Equal(heading, bed.Overlay.RetryTextHeading!.Value);
        bed.Until(() => !bed.LoaderShown, "loader gone under the panel");
        bed.TapRetry();
        if (!goesOn)
        {
            bed.Until(() => bed.ActiveScene == StringConstants.Dashboard, "dashboard");
            return;
        }
        if (route == "list")
        {
            UntilModes(bed, modes);
            Assert.Equal(2, bed.Requests(LudoList, mark).Count);
            return;
        }
        bed.Until(() => bed.Emits("joinGame", mark).Count > 0, "joinGame after the repeated subscription");
        Assert.Equal(2, bed.Requests(LudoSubscribe, mark).Count);
        Assert.Single(platform.Control.Get("/contests/modes").GetProperty("subscriptions").EnumerateObject());
    }

    [Fact]
    public void A_game_socket_that_does_not_connect_in_time_retries_the_connection_not_the_subscription()
    {
        using var bed = new ModesBed(platform);
        platform.Control.Post("/contests/modes/board", new { holdStart = true });
        var mark = platform.Control.Mark;
        var modes = bed.Open();
        bed.Until(() => modes._freemode!.GameObject.ActiveSelf && !bed.LoaderShown, "the modes listed");
        platform.Control.Restart("ludo", delayMs: 3000);
        bed.Tap(modes._freemode!);
        bed.Until(() => bed.Socket is not null, "subscribed");
        bed.Jump(ModesManager.ConnectTimeoutSeconds + 1);
        bed.Until(() => bed.RetryShown, "retry panel after the connect time-out");
        Assert.Equal(LoaderManager.DefaultRetryHeading, bed.Overlay.RetryTextHeading!.Value);
        Assert.Empty(bed.Emits("joinGame", mark));

        bed.For(3.5);
        bed.TapRetry();
        bed.Until(() => bed.Emits("joinGame", mark).Count > 0, "joinGame after the retry");
        bed.Until(() => bed.Matchmaking is { } screen && screen.GameObject.ActiveSelf, "matchmaking shown");
        Assert.Single(bed.Requests(LudoSubscribe, mark));
    }
}
