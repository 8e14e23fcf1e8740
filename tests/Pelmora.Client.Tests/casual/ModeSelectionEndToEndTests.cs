using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Client.Tests.Match;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using ServerLudo;

namespace Pelmora.Client.Tests.Casual;

/// <summary>
/// Mode selection through the stand-in: the free button's subscription path, a short balance, and every way a
/// list or a subscription can fail, each ending on a panel the player can press.
/// The stand-in runs on a manual clock stepped with the client's frames.
/// </summary>
[Collection("Engine")]
public sealed class ModeSelectionEndToEndTests(SteppedPlatform stepped) : IClassFixture<SteppedPlatform>
{
    private readonly LocalPlatformFixture platform = stepped.Platform;

    /// <summary>
    /// The Ludo paths, used when the stored game id is 1. Snake and Ladder has its own pair under
    /// /api/sl.
    /// </summary>
    private const string LudoList = "/api/ludo/contest/getContest";
    private const string LudoSubscribe = "/api/ludo/contest/subscribe";

    /// <summary>
    /// Waits for the coin button and for the loader to go, since a tap is only meaningful once
    /// nothing covers the list. Tests that press the free button wait for that one instead.
    /// </summary>
    private static void UntilModes(ModesBed bed, ModesManager modes) =>
        bed.Until(() => modes._coinMode!.GameObject.ActiveSelf && !bed.LoaderShown, "the modes listed");

    [Fact]
    public void The_free_button_subscribes_on_the_path_of_the_stored_game_id()
    {
        // Snake and Ladder's list whose coin contest is a Ludo one: the stored id becomes 1, so even the free
        // subscription goes to the Ludo path, carrying the free contest's own game id.
        using var bed = new ModesBed(platform, gameId: 5);
        // The two lists disagree on purpose: the free contest says game 5 and the coin contest
        // game 1. The list is still fetched on the path for 5, and only its content changes the
        // stored id to 1.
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
        // 49.5 lies between the first entry fee and the second, which is 50. The note is therefore
        // hidden at first and appears after one press of plus.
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
        // The refusal comes with an empty heading and a "Close" button, and pressing it leaves for
        // the dashboard instead of trying again.
        Assert.Equal(("", "Not enough coins: this contest needs 50 coins", "Close"),
            (bed.Overlay.RetryTextHeading!.Value, bed.Overlay.RetryText!.Value, bed.Overlay.RetryButtonText!.Value));
        bed.Until(() => !bed.LoaderShown, "loader gone under the panel");
        bed.TapRetry();
        bed.Until(() => bed.ActiveScene == StringConstants.Dashboard, "dashboard");
        Assert.Empty(bed.Emits("joinGame", mark));
        Assert.Null(bed.Socket);
    }

    /// <summary>
    /// An "http" fault is a failed call and can be repeated from the panel. A "code" fault is an
    /// answer from the server that refuses, so the panel only leads away. Code 8 means maintenance,
    /// which has its own heading on a subscription but the default one on the list.
    /// </summary>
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
        // Only the list with code 8 logs an error, so only that case expects one. For the others
        // the resource is null, which a using statement accepts and simply does not dispose.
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
            // One failed request and one repeat, which shows that the button really fetched the
            // list again.
            Assert.Equal(2, bed.Requests(LudoList, mark).Count);
            return;
        }
        bed.Until(() => bed.Emits("joinGame", mark).Count > 0, "joinGame after the repeated subscription");
        Assert.Equal(2, bed.Requests(LudoSubscribe, mark).Count);
        // Two requests were sent, but the server holds one subscription, so the repeat did not
        // enter the player twice.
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
        // The server is taken down for 3000 ms just before the tap, so the subscription can
        // succeed while the game socket finds nobody to connect to.
        platform.Control.Restart("ludo", delayMs: 3000);
        bed.Tap(modes._freemode!);
        bed.Until(() => bed.Socket is not null, "subscribed");
        // One second past the limit is enough to trigger the connect time-out without playing
        // through the whole wait.
        bed.Jump(ModesManager.ConnectTimeoutSeconds + 1);
        bed.Until(() => bed.RetryShown, "retry panel after the connect time-out");
        Assert.Equal(LoaderManager.DefaultRetryHeading, bed.Overlay.RetryTextHeading!.Value);
        Assert.Empty(bed.Emits("joinGame", mark));

        // 3.5 seconds outlast the 3000 ms restart delay, so the server is back before the retry is
        // pressed.
        bed.For(3.5);
        bed.TapRetry();
        bed.Until(() => bed.Emits("joinGame", mark).Count > 0, "joinGame after the retry");
        bed.Until(() => bed.Matchmaking is { } screen && screen.GameObject.ActiveSelf, "matchmaking shown");
        // Still a single subscription after the retry: only the connection was repeated.
        Assert.Single(bed.Requests(LudoSubscribe, mark));
    }
}
