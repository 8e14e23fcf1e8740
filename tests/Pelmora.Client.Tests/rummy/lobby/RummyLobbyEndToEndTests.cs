/*
 * Drives the Rummy lobby by pointer taps against a local platform, whose contests, wallet, faults
 * and bots the tests set through control posts. A test first prepares server state, then calls
 * Start, which mints a token, builds the bed, loads the start scene and waits for the listing. The
 * bed and the frame driver exist only after Start, so the tapping and waiting helpers must not be
 * used before it. Waits run on real time because server and client clocks have to agree. Dispose
 * closes the sockets and resets the platform's subscriptions, since server state and preferences
 * would otherwise reach the next test.
 */
using Pelmora.Client.Tests.Accounts;
using Pelmora.Client.Tests.Core;
using Pelmora.Client.Tests.Accounts.RealMoney;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using Rummy;
using Rummy.Matchmaking;
using ServerLudo;

namespace Pelmora.Client.Tests.Rummy.Lobby;

/// <summary>
/// The Rummy lobby road through the local platform, by pointer: the real-money start with a minted token and the
/// launch extra gameId 4, both listings with live counts, a contest confirmed against the wallet and joined, its
/// slot's end, the table in landscape; a short wallet; a failed listing retried.
/// </summary>
[Collection("Engine")]
public sealed class RummyLobbyEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>, IDisposable
{
    private const string Contest = "rp-2";
    /// <summary>
    /// Null until Start builds it; Dispose allows for that, so a test that fails while preparing
    /// still cleans up.
    /// </summary>
    private RealMoneyBed? bed;
    /// <summary>
    /// xUnit creates the class anew for each test, so each test writes into a data folder of its
    /// own.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("pelmora-rummy-e2e-").FullName;

    public void Dispose()
    {
        // The sockets are closed before the bed is disposed, while the engine can still find the
        // components that own them.
        if (EngineObject.FindObjectOfType<global::Rummy.SocketCommunication>() is { } client) client.CloseSocket();
        foreach (var s in EngineObject.FindObjectsOfType<RummyJoiningSocket>()) s.CloseSocket();
        foreach (var s in EngineObject.FindObjectsOfType<RummyCounterSocket>()) s.CloseSocket();
        bed?.Dispose();
        // Each test subscribes afresh: no subscription (nor its table) carries over to the next.
        platform.Control.Post("/rummy/joining/reset", new { });
        // A stored joined contest would make the next test's lobby start as already joined.
        PlayerPrefs.DeleteKey(global::Rummy.SocketCommunication.JoinedContest);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private AccountsBed A => bed!.Accounts;

    // The slot clocks of client and server must run alike: frames follow real time.
    private RealTimeFrames? frames;

    /// <summary>
    /// Takes seconds and passes milliseconds on: the default 10 becomes 10000.
    /// </summary>
    private void Until(Func<bool> condition, string what, double realSeconds = 10) =>
        frames!.Until(condition, what, (int)(realSeconds * 1000));

    /// <summary>A pointer tap, once the loader that blocks the screen has gone.</summary>
    private void Tap(Button button)
    {
        Until(() => !A.LoaderShown, "the loader gone before a tap");
        // The tap is followed by one frame, so its effect can begin before the caller looks at the
        // result.
        A.Host.Tap(button.GameObject);
        frames!.Step();
    }

    /// <summary>
    /// Looked up on each use instead of being kept, because leaving a table opens the scene again
    /// with other objects.
    /// </summary>
    private GameConfiguration Lobby => EngineObject.FindObjectOfType<GameConfiguration>()!;

    private MyNetworkMenuManager_RMG Menu => EngineObject.FindObjectOfType<MyNetworkMenuManager_RMG>()!;

    /// <summary>
    /// Single throws when no card or more than one carries the id, so callers first wait until the
    /// listing holds the contest.
    /// </summary>
    private ContestDetails Card(string templateid) => Lobby.CardsInUse.Single(c => c.m_Contest?.templateid == templateid);

    /// <summary>The contest's joining window opens now and ends <paramref name="secondsLeft"/> from now; the wallet holds <paramref name="deposited"/>.</summary>
    private void Prepare(double secondsLeft, double deposited)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        const int window = 120000;
        // The start is set back so that the window's remainder is what was asked for: with 20
        // seconds left it is now - 120000 + 20000, that is 100 seconds ago, and the 120-second
        // window ends 20 seconds from now.
        platform.Control.Post("/rummy/joining/contest", new { templateid = Contest, StartTime = now - window + (long)(secondsLeft * 1000), WaitingTime = window, DelayTime = 60000 });
        platform.Control.Post("/rummy/lobby/wallet", new { deoposited = deposited });
        // Matching, toss and bot are quick to keep the test short, while turns and declaring get
        // 60000, longer than any wait here, so the test ends them itself through end-turn posts.
        platform.Control.Post("/rummy/joining/options", new { matchAfterMs = 300, presenceEveryMs = 300, table = new { startDelay = 100, tossTime = 100, botThinkMs = 200, deckOrder = "sorted", turnTime = 60000, declareTime = 60000 } });
    }

    /// <summary>The real-money start with a minted token and gameId 4, up to the laid-out Point listing.</summary>
    private void Start(bool untilListed = true)
    {
        // The token has to be minted before the bed, which receives it as a launch extra.
        var token = platform.Control.Post("/auth/tokens", new { }).GetProperty("token").GetString()!;
        bed = new RealMoneyBed(new Dictionary<string, string> { ["token"] = token, ["gameId"] = "4" });
        platform.ApplyTo(AppSettings.Current);
        // Settings, data folder, scene registration and screen size must all be in place before
        // Open loads the start scene.
        Application.Services.DataFolderPath = folder;
        RummyScene.Register();
        A.Host.SetScreenSize(1080, 1920);
        frames = new RealTimeFrames(dt => A.Host.Step(dt), () => string.Join("\n", A.LogLines.TakeLast(20)));
        Open(untilListed);
    }

    /// <summary>
    /// Pass false when the first listing is meant to fail: no card would come, and the second wait
    /// would run out after 20 seconds.
    /// </summary>
    private void Open(bool untilListed)
    {
        bed!.Load(RealMoneyLobby.StartScene);
        Until(() => bed.ActiveScene == StringConstants.Rummy, "the Rummy scene", 20);
        if (untilListed) Until(() => Lobby.CardsInUse.Any(c => c.m_Contest?.templateid == Contest), "the Point listing", 20);
    }

    /// <summary>
    /// The 20-second window leaves time to confirm and join, yet ends within the 25-second wait for
    /// the game-starting panel.
    /// </summary>
    [Fact]
    public void From_the_real_money_start_a_contest_is_confirmed_joined_and_its_table_opens_in_landscape()
    {
        Prepare(secondsLeft: 20, deposited: 100);
        // The mark is taken before Start, so the request log read below begins with this test's
        // own listing.
        var mark = platform.Control.Mark;
        Start();
        var listing = platform.Control.Requests("rummy", "/api/v2/contest/getContest", mark)[0];
        Assert.Equal("1", listing.Query.GetProperty("gameMode").GetString());
        var auth = PlayerPrefs.GetString("Auth");
        // Both headers carry one token: authorization keeps the "Bearer " prefix, x-access-token
        // goes without it.
        Assert.Equal((auth, auth.Replace("Bearer ", "", StringComparison.Ordinal), "application/json"),
            (listing.Header("authorization"), listing.Header("x-access-token"), listing.Header("content-type")));
        Assert.NotNull(listing.Header("x-token"));
        // A switched-off contest still takes a card in use, which is why Card finds it; only its
        // object is inactive.
        Assert.False(Card("rp-off").GameObject.ActiveSelf);
        Assert.Equal("Use upto 10% Bonus", Card(Contest).Bonus!.Value);
        // Live counts from the counter socket.
        Until(() => Lobby.CardsInUse.Any(c => MyNetworkMenuManager_RMG.ShownCount(c) > 1), "live counts", 15);


        // A fresh mark limits the log to what the tap causes, so Single below proves one balance
        // request per confirmation.
        mark = platform.Control.Mark;
        Tap(Card(Contest).Payment!);
        var panel = Lobby.ConfirmationPanel!;
        Until(() => panel.GameObject.ActiveSelf, "the confirmation", 15);
        Assert.Equal("Current Balance ₹100.00", panel.currentBalance[0].Value);
        Assert.Equal("₹40.00", panel.ToPay[0].Value);
        var wallet = platform.Control.Requests("wallet", "/api/Payment/getWalletBalance", mark).Single();
        Assert.Equal(auth, wallet.Header("authorization"));
        Assert.Null(wallet.Header("x-token"));

        Tap(EngineObject.FindObjectOfType<PaymentConfirmation>()!.ConfirmationWindowWith!.Transform.Find("JoinButton")!.GameObject.GetComponent<Button>()!);
        Until(() => Card(Contest).Prize!.Value == "Joined", "the card joined", 15);
        Assert.True(Lobby.pointRummyBlocker!.ActiveSelf);
        // The default is the no-contest value itself, so a missing key fails here just as a
        // cleared one does.
        Assert.NotEqual(SocketCommunicationNoContest, PlayerPrefs.GetString(global::Rummy.SocketCommunication.JoinedContest, SocketCommunicationNoContest));
        Assert.Contains(A.HostActivity.CallsOf("ShouldOpenGame"), c => c.Args[1] is true);

        // The slot's end shows the game-starting panel; the presence hands the table over.
        Until(() => Menu.GameStartingPanel!.ActiveSelf, "the game-starting panel", 25);
        Until(() => Lobby.TableStarts == 1, "the table in landscape", 25);
        Assert.False(Lobby.Lobby!.ActiveSelf);
        Assert.True(Lobby.GameScene!.ActiveSelf);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.orientation);
        Assert.True(Screen.width >= Screen.height);
        Until(() => platform.Control.Emits("joinGame", mark).Any(e => e.Service == "rummy"), "joinGame sent", 15);

        // A Point Rummy game against a bot to its result: the bot shows its whole suit, every player declares.
        var client = EngineObject.FindObjectOfType<global::Rummy.SocketCommunication>()!;
        // RUNNING alone is not enough: the steps below act on turns, so one must have begun.
        Until(() => client._currentState == GameState.RUNNING && client.turnNmber > 0, "the deal and a turn", 20);
        var tableId = client._tableId!;
        var bot = platform.Control.Get("/rummy/tables/" + tableId).GetProperty("seats").EnumerateArray()
            .First(s => s.GetProperty("bot").GetBoolean()).GetProperty("userId").GetString();
        platform.Control.Post($"/rummy/tables/{tableId}/bot", new { userId = bot, how = "valid", now = true });
        // This condition also acts: on each poll it ends the client's turn if the server says it
        // is the client's, so play can reach the bot. Left alone, that turn would last up to 60
        // seconds and outlive the 30-second wait.
        Until(() =>
        {
            var t = platform.Control.Get("/rummy/tables/" + tableId);
            if (t.GetProperty("turnState").GetString() == "start" && t.GetProperty("currentTurnIndex").GetInt32() == client.Index)
                platform.Control.Post($"/rummy/tables/{tableId}/end-turn", new { });
            return client.TurnState == "finish";
        }, "the bot's show", 30);
        // Ends the declaring stage at once; its own time of 60000 is longer than the wait that
        // follows.
        platform.Control.Post($"/rummy/tables/{tableId}/end-turn", new { });
        Until(() => client._currentState == GameState.FINISHED, "the result", 30);

        // Leaving the result: the scene opens again on the lobby, in portrait, with the contest no longer joined.
        client.LeaveGameFinal();
        // Searches for the lobby on every poll because the scene is being replaced, and checks
        // that GameScene is set before reading the other parts. The fee in place of "Joined" shows
        // that the contest was released.
        Until(() => EngineObject.FindObjectOfType<GameConfiguration>() is { } lobby && !ReferenceEquals(lobby.GameScene, null) && lobby.Lobby!.ActiveSelf
            && lobby.CardsInUse.Any(c => c.m_Contest?.templateid == Contest && c.Prize!.Value == "₹40"), "back to the lobby", 20);
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
        Assert.True(Card(Contest).Payment!.Interactable);
    }

    private const string SocketCommunicationNoContest = global::Rummy.SocketCommunication.NoContest;

    /// <summary>
    /// A deposit of 5 cannot meet the fee of 40. The host is asked to add 40, the whole fee and not
    /// the missing 35. Switching to Deal and back first shows that the check also works on a
    /// listing laid out again.
    /// </summary>
    [Fact]
    public void A_short_wallet_opens_the_not_enough_window_and_the_hosts_add_money()
    {
        Prepare(secondsLeft: 60, deposited: 5);
        Start();
        Tap(Menu.DealRummyButton!);
        Until(() => Lobby.CardsInUse.Any(c => c.m_Contest?.templateid == "rd-2"), "the Deal listing", 15);
        Assert.Equal("Deal : 2", Card("rd-2").Bonus!.Value);
        Tap(Menu.PointRummyButton!);
        Until(() => Lobby.CardsInUse.Any(c => c.m_Contest?.templateid == Contest), "the Point listing again", 15);
        Tap(Card(Contest).Payment!);
        var panel = Lobby.ConfirmationPanel!;
        Until(() => panel.NotEnoughBalanceWindow!.ActiveSelf, "the not-enough window", 15);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(40f, Assert.Single(A.HostActivity.CallsOf("AddMoney")).Args[0]);
    }

    [Fact]
    public void A_failed_listing_shows_the_retry_panel_whose_button_lists_again()
    {
        // Posted before Start so that it hits the first listing. Nothing here clears the fault, so
        // the retry succeeds only because it is spent by then; the two requests counted at the end
        // are the refused one and the retried one.
        platform.Control.Post("/rummy/lobby/faults", new { route = "listing", kind = "status", status = 503 });
        var mark = platform.Control.Mark;
        Start(untilListed: false);
        Until(() => A.RetryShown, "the retry panel", 20);
        Tap(A.Overlay.RetryButton!);
        Until(() => Lobby.CardsInUse.Any(c => c.m_Contest?.templateid == Contest), "the listing after Retry", 20);
        Assert.Equal(2, platform.Control.Requests("rummy", "/api/v2/contest/getContest", mark).Count);
    }
}
