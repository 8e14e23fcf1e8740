using System.Text.Json;
using NewSnakeAndLadder;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Client.Tests.Snakes.Network;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Snakes.Joining;

/// <summary>
/// The Snake and Ladder joining road against the stand-in's contest server: subscription, re-checks,
/// presence and the hand-over to the Snake and Ladder game socket on its own game server, and the faults
/// (no subscription ack, maintenance, late re-check replies, refused presence, no opponent, an
/// unreachable game server).
/// The stand-in runs on a manual clock stepped with the client's frames.
/// </summary>
[Collection("Engine")]
public sealed class SnakesJoiningEndToEndTests(SteppedPlatform stepped) : IClassFixture<SteppedPlatform>
{
    private readonly LocalPlatformFixture platform = stepped.Platform;

    private const string ContestId = "g5m1-free";

    /// <summary>
    /// Goes into the joining options as the board the match is played on. Six moves and a bot that
    /// thinks for 50 ms keep the match short enough to be played to its end.
    /// </summary>
    private static readonly object FastBoard = new { botThinkMs = 50, clientPace = false, preStartMs = 300, moves = 6, syncAfter = 1000, contestType = 2, wa = 180 };

    /// <summary>
    /// One client on the joining road. It owns the bed and the joining socket, and disposing it
    /// also takes the user off a board that is still running.
    /// </summary>
    private sealed class Lobby : IDisposable
    {
        public readonly SnakesMatchBed Bed;
        public readonly JoiningSocketSLNew Joining;
        /// <summary>
        /// Every value the game socket's Disconnection event reports, in order; a true among them
        /// means a drop.
        /// </summary>
        public readonly List<bool> Disconnections = [];
        /// <summary>
        /// Counters rather than flags, so that an event raised twice shows up.
        /// </summary>
        public int Joined, Failed;
        private readonly LocalPlatformFixture platform;

        /// <summary>
        /// Given options replace the defaults as a whole, they are not merged: a test with its own
        /// options that plays a match has to name the board itself.
        /// </summary>
        public Lobby(LocalPlatformFixture platform, object? options = null)
        {
            this.platform = platform;
            // The reset comes before the options, so that nothing left by an earlier test mixes
            // with them. Forced replies must be posted after the constructor for the same reason.
            platform.Control.Post("/contests/joining/reset", new { });
            platform.Control.Post("/contests/joining/options", options ?? new { slotDelayMs = 200, presenceEveryMs = 250, matchAfterMs = 300, board = FastBoard });
            Bed = new SnakesMatchBed(platform);
            // The server's time as the stand-in keeps it (its manual clock when stepped).
            var serverNow = platform.Control.Clock().Now;
            ListingController.RebaseServerClock(serverNow, ListingController.MonotonicNow);
            GamesAssistant.Asset.version = 7;
            GamesAssistant.Asset.ProcessingContest = new MatchContest
            {
                cid = ContestId, cn = "Quick Games", GameID = 5, mp = 2, wa = 10,
                StartTime = serverNow - 10_000, WaitingTime = 60_000, DelayTime = 30_000,
            };
            Bed.Socket.Disconnection.AddListener(Disconnections.Add);
            // The listeners go on before anything connects, so no joining event can be missed.
            Joining = new GameObject("JoiningSocketSLNew").AddComponent<JoiningSocketSLNew>();
            Joining.JoinSuccessfully.AddListener(() => Joined++);
            Joining.JoiningFailed.AddListener(() => Failed++);
        }

        /// <summary>
        /// Returns once the request has been handed to the main thread and one frame has run,
        /// without waiting for the answer. A test that needs an accepted subscription waits for
        /// JoinedContestStart.
        /// </summary>
        public void Subscribe()
        {
            Joining.ConnectToJoiningServer();
            Bed.Until(() => Joining.IsSocketConnected, "joining socket connected");
            Bed.Statics.Engine.MainThread.Post(Joining.SubscribeToContest);
            Bed.Step();
        }

        /// <summary>
        /// The control records emits for several services and users; only this user's on the
        /// contest server count here.
        /// </summary>
        public IReadOnlyList<Received> JoiningEmits(string eventName, long since) =>
            platform.Control.Emits(eventName, since).Where(e => e.UserId == SnakesMatchBed.UserId && e.Service == "contests").ToList();

        public void Dispose()
        {
            // The socket closes first, so the client sends nothing more on it during the clean-up.
            // The subscription is then read before the reset, since it names the board to leave.
            Joining.CloseSocket();
            var sub = platform.Control.Get("/contests/joining/subs/" + SnakesMatchBed.UserId);
            // Without a subscription or a match there is no board to leave, and the step is
            // skipped.
            if (sub.ValueKind == JsonValueKind.Object && sub.TryGetProperty("match", out var match) && match.ValueKind == JsonValueKind.Object)
            {
                try { platform.Control.Post($"/snakes/boards/{match.GetProperty("boardId").GetString()}/leave", new { userId = SnakesMatchBed.UserId }); }
                catch (InvalidOperationException) { } // already over
            }
            platform.Control.Post("/contests/joining/reset", new { });
            Bed.Dispose();
        }
    }

    [Fact]
    public void A_joined_contest_goes_through_presence_to_a_bot_match_on_the_snake_and_ladder_server()
    {
        // Matching for 3800 ms outlasts one 3 s answer interval, so a second presence has to be
        // sent before the match is found. The 12500 is looked for again in PlayerPrefs below.
        using var lobby = new Lobby(platform, new { slotDelayMs = 200, presenceEveryMs = 250, matchAfterMs = 3800, gameServerTimeoutIn = 12500, board = FastBoard });
        var bed = lobby.Bed;
        var mark = platform.Control.Mark;
        lobby.Subscribe();
        bed.Until(() => GamesAssistant.Asset.JoinedContestStart is not null, "subscribed");
        Assert.Equal(1, lobby.Joined);
        var sub = Assert.Single(lobby.JoiningEmits("subToContest", mark)).Args[0];
        Assert.Equal(ContestId, sub.GetProperty("contestId").GetString());
        // The JSON kinds are part of the protocol: clientAppVersion goes out as a number in
        // subToContest but as a string in presence.
        Assert.Equal(JsonValueKind.Number, sub.GetProperty("clientAppVersion").ValueKind);
        Assert.Equal(5, sub.GetProperty("gameId").GetInt32());
        Assert.Contains(ContestId, PlayerPrefs.GetString(ServerLudo.NetworkConstant.JoinedContest), StringComparison.Ordinal);
        // The address of the Snake and Ladder server is already known when the subscription is
        // accepted, before any presence has led to a match.
        Assert.Equal(platform.Services["snakes"], ServerLudo.NetworkConstant.GameServerIP);

        bed.Until(() => bed.Emits("joinGame", mark).Count > 0, "joinGame on the Snake and Ladder server", 30000);
        var presences = lobby.JoiningEmits("presence", mark);
        Assert.InRange(presences.Count, 2, 3); // 7 while matching, one answer per 3 s at most
        var presence = presences[0].Args[0];
        Assert.Equal(JsonValueKind.String, presence.GetProperty("contestId").ValueKind);
        Assert.Equal(JsonValueKind.Number, presence.GetProperty("timeSlot").ValueKind);
        Assert.Equal(JsonValueKind.String, presence.GetProperty("clientAppVersion").ValueKind);
        Assert.Equal(12500f, PlayerPrefs.GetFloat("gameServerTimeoutIn"));
        Assert.True(lobby.Joining.isPresenceResponseReceived);
        // By the time joinGame goes out on the game socket, the joining socket must be closed.
        Assert.False(lobby.Joining.IsSocketConnected);
        Assert.DoesNotContain(true, lobby.Disconnections); // the hand-over's own close is no drop
        // The subscription was acknowledged, so its re-check must not have run.
        Assert.Empty(lobby.JoiningEmits("checkSubcription", mark));

        bed.Until(() => bed.Player.GameOver is not null, "game over", 40000);
        Assert.Equal(GameState.FINISHED, bed.Player.GameOver!.state);
    }

    [Fact]
    public void An_unanswered_subscription_is_checked_three_times_5_s_apart_then_no_more()
    {
        using var lobby = new Lobby(platform, new { holdPresence = true, slotDelayMs = 200, presenceEveryMs = 250 });
        var bed = lobby.Bed;
        // Both acks are withheld: an answer to either the subscription or a re-check would end the
        // series.
        platform.Control.WithholdAck("subToContest", service: "contests");
        platform.Control.WithholdAck("checkSubcription", service: "contests");
        var mark = platform.Control.Mark;
        lobby.Subscribe();
        bed.For(0.3);
        var t = 0.3;
        // Quarter-second frames: the scheduled checks run on the frame clock, which takes a third of a second per frame at most.
        int At(double second)
        {
            // Steps to the given second, then 0.2 s more for the emit to arrive. From 0.3, At(4.5)
            // takes 17 steps to 4.55 and ends at 4.75; the next call goes on from there, so the
            // seconds must be passed in rising order.
            for (; t < second; t += 0.25) bed.Jump(0.25);
            bed.For(0.2);
            t += 0.2;
            return lobby.JoiningEmits("checkSubcription", mark).Count;
        }
        // Checks fall due at about 5, 10 and 15 s, and each is sampled on both sides. The count
        // still being 3 at 22 s shows that no fourth came at 20 s.
        Assert.Equal([0, 1, 1, 2, 3, 3], new[] { At(4.5), At(5.5), At(9.5), At(10.5), At(15.5), At(22) });
        Assert.Null(GamesAssistant.Asset.JoinedContestStart);
    }

    [Fact]
    public void A_late_refusal_after_an_accepted_subscription_is_ignored()
    {
        using var lobby = new Lobby(platform, new { holdPresence = true, slotDelayMs = 200, presenceEveryMs = 250 });
        var bed = lobby.Bed;
        lobby.Subscribe();
        bed.Until(() => GamesAssistant.Asset.JoinedContestStart is not null, "subscribed");
        // Forced only after the first subscription was accepted, so the refusal answers the
        // re-check sent next.
        platform.Control.Post("/contests/joining/forced/subscription", new { replies = new[] { new { status = 500, error = "late" } } });
        bed.Statics.Engine.MainThread.Post(lobby.Joining.CheckSubscriptionStatusFromServer);
        bed.For(1.0);
        // Neither counter moved: the refusal raised no failure, and the re-check did not report
        // the join a second time.
        Assert.Equal(1, lobby.Joined);
        Assert.Equal(0, lobby.Failed);
        Assert.True(lobby.Joining.IsSocketConnected);
    }

    /// <summary>
    /// Columns: status, error, expected JoiningFailed count, whether a join is reported, and the
    /// retry heading, where an empty one is not checked. Status 8 shows the maintenance heading and
    /// raises no JoiningFailed; 400 and 501 raise it once.
    /// </summary>
    public static TheoryData<int, string?, int, bool, string> Refusals => new()
    {
        { 8, "Under maintenance", 0, false, "We are under maintenance" },
        { 400, "Contest Full", 1, false, "" },
        { 501, "Insufficient balance", 1, false, "" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_subscription_closes_the_socket(int status, string? error, int failed, bool joined, string heading)
    {
        using var lobby = new Lobby(platform);
        var bed = lobby.Bed;
        // Posted after the Lobby is built, because its constructor resets the joining state.
        platform.Control.Post("/contests/joining/forced/subscription", new { replies = new[] { new { status, error } } });
        var mark = platform.Control.Mark;
        lobby.Subscribe();
        bed.Until(() => !lobby.Joining.IsSocketConnected, "closed");
        Assert.Equal(failed, lobby.Failed);
        Assert.Equal(joined, lobby.Joined > 0);
        if (heading.Length > 0) Assert.Equal(heading, bed.Overlay.RetryTextHeading!.Value);
        bed.Jump(6);
        bed.For(0.3);
        Assert.Empty(lobby.JoiningEmits("checkSubcription", mark)); // nothing more once closed
    }

    /// <summary>
    /// Columns: status, data, error, and the text shown. An error with text is shown as it is; an
    /// empty or null one falls back to \"Opponent Not Found\". Status 10 is a refusal even though
    /// data is true.
    /// </summary>
    public static TheoryData<int, bool, string?, string> PresenceRefusals => new()
    {
        { 400, false, "", "Opponent Not Found" },
        { 400, false, "Slot closed", "Slot closed" },
        { 10, true, null, "Opponent Not Found" },
    };

    [Theory]
    [MemberData(nameof(PresenceRefusals))]
    public void A_refused_presence_forgets_the_joined_contest_and_offers_the_lobby(int status, bool data, string? error, string text)
    {
        using var lobby = new Lobby(platform);
        var bed = lobby.Bed;
        // The refusal is last in the list, so the client also has to carry on past the 7 and the
        // bare 200 before it.
        platform.Control.Post("/contests/joining/forced/presence", new { replies = new object[] { new { status = 7 }, new { status = 200 }, new { status, data, error } } });
        lobby.Subscribe();
        bed.Until(() => bed.Overlay.ConfirmationPanel!.ActiveSelf, "refusal shown", 30000);
        Assert.Equal(text, bed.Overlay.NoOpponentInstruction!.Value);
        // The key itself is removed, unlike in the no-opponent case, where the entry stays and is
        // rewritten.
        Assert.False(PlayerPrefs.HasKey(ServerLudo.NetworkConstant.JoinedContest));
        Assert.True(string.IsNullOrEmpty(GamesAssistant.Asset.CurrentlyJoinedContest?.cid));
        Assert.False(lobby.Joining.IsSocketConnected);
        // No board id on the game socket: the refusal came before any match was joined.
        Assert.Null(bed.Socket._boardId);
    }

    [Fact]
    public void No_opponent_resets_the_joined_contest_and_shows_the_panel()
    {
        // Presence is held so that the road does not run on to a match before the no-opponent
        // message is sent.
        using var lobby = new Lobby(platform, new { holdPresence = true, slotDelayMs = 200, presenceEveryMs = 250 });
        var bed = lobby.Bed;
        lobby.Subscribe();
        bed.Until(() => GamesAssistant.Asset.JoinedContestStart is not null, "subscribed");
        platform.Control.Post("/contests/joining/no-opponent", new { userId = SnakesMatchBed.UserId });
        bed.Until(() => bed.Overlay.ConfirmationPanel!.ActiveSelf, "no opponent shown");
        Assert.Equal("Opponent Not Found", bed.Overlay.NoOpponentInstruction!.Value);
        // The joined contest stays stored, but with -1000 written into it; the server address is
        // cleared along with it.
        Assert.Contains("-1000", PlayerPrefs.GetString(ServerLudo.NetworkConstant.JoinedContest), StringComparison.Ordinal);
        Assert.Null(ServerLudo.NetworkConstant.GameServerIP);
        Assert.False(lobby.Joining.IsSocketConnected);
    }

    [Fact]
    public void An_unreachable_game_server_gives_the_join_up_after_10_s()
    {
        using var lobby = new Lobby(platform);
        var bed = lobby.Bed;
        platform.Control.Post("/contests/joining/forced/server-ip", new { serverIp = "http://127.0.0.1:9" });
        // The failed connection is logged with this address, so the error is announced before the
        // client tries it.
        LoggedErrors.Expect("127.0.0.1:9");
        lobby.Subscribe();
        bed.Until(() => lobby.Joining.isPresenceResponseReceived, "hand-over begun", 30000);
        // The hand-over has begun but the time limit has not run out, so nothing may be shown yet.
        // The jump of 10.5 s then passes the 10 s limit.
        Assert.False(bed.Overlay.ConfirmationPanel!.ActiveSelf);
        bed.Jump(10.5);
        bed.Until(() => bed.Overlay.ConfirmationPanel!.ActiveSelf, "join given up");
        // The text differs from the one for a missing opponent, although both appear on the same
        // panel.
        Assert.Equal(JoiningSocketSLNew.HandOverFailedText, bed.Overlay.NoOpponentInstruction!.Value);
        Assert.False(PlayerPrefs.HasKey(ServerLudo.NetworkConstant.JoinedContest));
        Assert.Null(bed.Socket._boardId);
        platform.Control.Post("/contests/joining/forced/server-ip", new { serverIp = (string?)null });
    }
}
