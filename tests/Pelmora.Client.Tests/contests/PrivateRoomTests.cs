/*
 * Runs the private-room screen inside a built listing, with the test playing the server. Screen
 * actions leave their requests in the recording socket's Sent list; the test then passes a reply
 * to the matching response method and steps the host clock to move the timers. The constructor
 * installs the socket, the wallet and the user id before a test opens a page, and Dispose restores
 * the static wallet lookup and room code. Create walks the online creation pages, while Room and
 * Reply build the answers. Results are read from the pages, PlayerPrefs, the overlay and the
 * recorded host calls.
 */
using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Contests;

/// <summary>The room screen against a recording joining socket on the stepped clock: create, join, waiting room, lifetime, start, leave, share, offline.</summary>
[Collection("Engine")]
public sealed class PrivateRoomTests : IDisposable
{
    private readonly ListingBed bed = new(1);
    private readonly ListingController listing;
    private readonly PrivateContestHandler room;
    private readonly Joining joining;
    private readonly Wallet wallet = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the lookup from before the
    /// test wallet replaces it.
    /// </summary>
    private readonly Func<IWalletClient?> walletWas = WalletClient.Find;

    public PrivateRoomTests()
    {
        Application.Services.Reachability = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        WalletClient.Find = () => wallet;
        PrivateContestHandler.RoomCode = null;
        // The case differs on purpose from the "user-a" in the room replies: the creator's start
        // button shows only if ids are compared without regard to case.
        PlayerPrefs.SetString("UserID", "User-A");
        listing = bed.Build();
        room = listing.PCHInstance!;
        joining = new GameObject("RecordingJoining").AddComponent<Joining>();
        room.JoiningSocketIns = joining;
    }

    public void Dispose()
    {
        WalletClient.Find = walletWas;
        PrivateContestHandler.RoomCode = null;
        bed.Dispose();
    }

    private sealed class Wallet : IWalletClient
    {
        public double PlayableBalance { get; set; } = 100;
        public double Bonus => 0;
        public int Asks;
        /// <summary>
        /// Answers within the call, so a create or join goes on without waiting; Asks counts how
        /// often the balance was requested.
        /// </summary>
        public void GetWalletBalance(Action? OnSuccess) { Asks++; OnSuccess?.Invoke(); }
    }

    /// <summary>Connects at once and records every room request.</summary>
    private sealed class Joining : JoiningSocketBase
    {
        public readonly List<string> Sent = [];
        public int Closes;
        public override void ConnectToJoiningServer() => IsSocketConnected = true;
        public override void CloseSocket() { Closes++; IsSocketConnected = false; }
        public override void CreatePrivateRoom(int n, double amount, bool offline) => Sent.Add($"createRoom {n} {amount} {offline}");
        public override void JoinPrivateRoom(string code, bool offline) => Sent.Add($"joinRoom {code} {offline}");
        public override void LeavePrivateRoom(string code) => Sent.Add($"leaveRoom {code}");
        public override void StartPrivateGame(string code) => Sent.Add($"startGame {code}");
        public override void StartPrivateGameOffline(string code) => Sent.Add($"startOfflineGame {code}");
        public override void GetPrivateRoom(string code, bool offline) => Sent.Add($"getRoom {code} {offline}");
        public override void GetPrizeBreakup(string code) => Sent.Add($"prizeBreakup {code}");
        /// <summary>
        /// A bare verb counts the requests of that kind, and a longer prefix checks arguments too.
        /// "startGame" does not match "startOfflineGame".
        /// </summary>
        public int Count(string prefix) => Sent.Count(s => s.StartsWith(prefix, StringComparison.Ordinal));
    }

    /// <summary>
    /// As the tests use it, state 1 is a waiting room, 2 a full one that counts down, and 3 a match
    /// under way. The creator comes first in the list, which holds two players at most. Without
    /// createdOn the lifetime starts full at the current server time.
    /// </summary>
    private static ServerLudo.Data Room(int state = 1, string createdBy = "user-a", int players = 1, long? createdOn = null, long timeoutMs = 60_000) => new()
    {
        roomCode = "ABCD2345", amount = 50, winningAmount = 90, createdBy = createdBy, state = state, isPrivate = true,
        createdOn = createdOn ?? ListingController.ServerNowMilliseconds, roomTimeoutMs = timeoutMs,
        prizeBreakup = [new Breakup { wf = 1, wt = 1, wa = 90 }],
        players = [.. new[] { ("user-a", "Asha"), ("user-b", "Bilal") }.Take(players).Select(p => new PlayerBase { id = p.Item1, userId = p.Item1, name = p.Item2 })],
    };

    /// <summary>
    /// The default timestamp of 0 is not ahead of the server clock, so ordinary replies leave that
    /// clock alone.
    /// </summary>
    private static SubContest<ServerLudo.Data> Reply(ServerLudo.Data? data, int status = 200, string? error = null, long timestamp = 0) =>
        new() { data = data, statusCode = status, error = error, timestamp = timestamp };

    /// <summary>
    /// Follows the order a player would: open the pages, choose online, seats and fee, then create.
    /// The closing frame lets the request pass the wallet and the connection before a caller reads
    /// Sent.
    /// </summary>
    private void Create(string fee, int seats = 2)
    {
        listing.CreatePrivateContestButton!.OnClick.Invoke();
        room.OpenSelectGameTypeOnline();
        room.SetMaxPlayer(seats);
        room.onEntryFeeEntered(fee);
        room.CreatePrivateContest();
        bed.Host.Step();
    }

    /// <summary>
    /// Both limits are inclusive: 1 and 100000 are sent, while 0.99, 100000.5 and text that is no
    /// number raise the hint and send nothing.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("100000", true)]
    [InlineData("0.99", false)]
    [InlineData("100000.5", false)]
    [InlineData("abc", false)]
    public void The_fee_must_be_a_number_from_1_to_100000(string fee, bool sent)
    {
        // The balance must exceed the largest fee, or the 100000 row would end at add money
        // instead of a request.
        wallet.PlayableBalance = 200000;
        Create(fee);
        Assert.Equal(sent ? 1 : 0, joining.Count("createRoom"));
        Assert.Equal(!sent, room.InvalidFees!.GameObject.ActiveSelf);
        // The hint hides itself after about 2 s; in the valid rows it was not shown at all.
        bed.Host.StepSeconds(2.1);
        Assert.False(room.InvalidFees.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_short_wallet_sends_the_fee_to_add_money_and_keeps_the_create_button()
    {
        wallet.PlayableBalance = 20;
        Create("50", seats: 4);
        Assert.Empty(joining.Sent);
        // The whole fee of 50 is passed on, not the 30 that is missing from the balance of 20.
        Assert.Equal(50f, bed.HostActivity.CallsOf("AddMoney").Single().Args[0]);
        Assert.True(room.CreateButton!.Interactable);
    }

    [Fact]
    public void An_unanswered_create_is_sent_once_more_after_5_s_and_a_second_room_reply_is_ignored()
    {
        Create("50", seats: 4);
        Assert.Equal(["createRoom 4 50 False"], joining.Sent);
        // 4.9 s stays just short of the 5 s wait, and the 0.2 s below crosses it at 5.1 s.
        bed.Host.StepSeconds(4.9);
        Assert.Single(joining.Sent);
        bed.Host.StepSeconds(0.2);
        Assert.Equal(2, joining.Count("createRoom"));
        // The repeated create goes through the wallet check again, hence two balance requests for
        // two sends.
        Assert.Equal(2, wallet.Asks);
        bed.Host.StepSeconds(6);
        Assert.Equal(2, joining.Count("createRoom"));

        // The first reply sets the room code. The next one carries a different code while a room
        // is held, so neither the stored code nor the label may change.
        room.CreatePrivateRoomResponse(Reply(Room()));
        var other = Room();
        other.roomCode = "ZZZZ9999";
        room.CreatePrivateRoomResponse(Reply(other));
        Assert.Equal("ABCD2345", PrivateContestHandler.RoomCode);
        Assert.Equal("ABCD2345", room.GameCode!.Value);
    }

    [Fact]
    public void A_created_room_opens_the_waiting_page_stores_its_keys_and_counts_its_lifetime()
    {
        Create("50");
        room.CreatePrivateRoomResponse(Reply(Room()));
        Assert.True(room.CheckLastPageAsWaiting());
        // The timer shows whole seconds of the room's lifetime: 60,000 ms reads 60 at once.
        Assert.Equal(("ABCD2345", "₹50", "₹90", "60"), (room.GameCode!.Value, room.Ammount!.Value, room.WinningPool!.Value, room.TimerText!.Value));
        // These keys let a restart find the room again. The fee is stored as text, the seat count
        // as an integer.
        Assert.Equal(("ABCD2345", "50", 2), (PlayerPrefs.GetString("RoomCode"), PlayerPrefs.GetString("EntryAmount"), PlayerPrefs.GetInt("Players")));
        Assert.Equal(90, GamesAssistant.Asset.CurrentlyJoinedContest!.wa);
        Assert.Equal(("Asha", "A"), (room.AllPlayerDetails[0].Name!.Value, room.AllPlayerDetails[0].FirstLetter!.Value));
        Assert.True(room.AllPlayerDetails[1].WaitingTextElement!.ActiveSelf);
        // The creator sees the start button while alone, but cannot press it until the room fills.
        Assert.True(room.StartButton!.ActiveSelf);
        Assert.False(room.StartButtonUI!.Interactable);
        Assert.True(room.PrivateCrossButton!.GameObject.ActiveSelf);
        bed.Host.StepSeconds(10);
        Assert.Equal("50", room.TimerText.Value);
        // 50 of 60 s are left, so the fill is about 0.833; the range allows for frame steps.
        Assert.InRange(room.Filler!.FillAmount, 0.8f, 0.86f);
    }

    [Theory]
    [InlineData(400, true)]   // an error status is a failure even with a room record
    [InlineData(200, false)]
    [InlineData(6, false)]
    public void Only_200_or_6_with_a_room_is_a_created_room(int status, bool leaves)
    {
        // The room record is the same in each row, so the status alone decides: 200 and 6 keep the
        // room and open the waiting page, 400 drops the code.
        Create("50");
        room.CreatePrivateRoomResponse(Reply(Room(), status));
        Assert.Equal(leaves, PrivateContestHandler.RoomCode is null);
        Assert.Equal(!leaves, room.CheckLastPageAsWaiting());
    }

    [Fact]
    public void A_501_sends_the_missing_amount_to_add_money_and_leaves()
    {
        Create("50");
        room.CreatePrivateRoomResponse(Reply(new ServerLudo.Data { balanceRequired = 12.5 }, 501));
        // Here the server names the shortfall, and that 12.5 is passed on instead of the fee of
        // 50.
        Assert.Equal(12.5f, bed.HostActivity.CallsOf("AddMoney").Single().Args[0]);
        Assert.Equal(0, room.GetPageCount());
        Assert.False(room.CreateContest!.ActiveSelf);
    }

    [Fact]
    public void A_full_room_counts_5_s_then_starts_repeating_each_second_and_gives_up_after_30()
    {
        Create("50");
        room.CreatePrivateRoomResponse(Reply(Room(state: 2, players: 2)));
        Assert.True(room.GameStartingPrivate!.ActiveSelf);
        // The cross is hidden during the count, so the player cannot leave a match that is about
        // to start.
        Assert.False(room.PrivateCrossButton!.GameObject.ActiveSelf);
        bed.Host.StepSeconds(4.5);
        Assert.Equal(0, joining.Count("startGame"));
        bed.Host.StepSeconds(0.6);
        Assert.Equal(1, joining.Count("startGame"));
        // The refusal does not end the tries; its text is kept and becomes the heading of the
        // retry panel at the end.
        room.OnPresenceRespReceived(new SubContest<PresenceResp> { statusCode = 400, error = "Invalid room state" });
        bed.Host.StepSeconds(3);
        // After 3 s more at about one try a second, three to five requests are expected in all;
        // the range absorbs frame timing and repeats.
        Assert.InRange(joining.Count("startGame"), 3, 5);
        bed.Host.StepSeconds(40);
        // One a second (the unanswered ones once more by the watchdog), then no more.
        var sent = joining.Count("startGame");
        Assert.InRange(sent, PrivateContestHandler.MaxStartAttempts, PrivateContestHandler.MaxStartAttempts + 8);
        bed.Host.StepSeconds(10);
        // An unchanged count over 10 s shows that the tries have really stopped and are not merely
        // slow.
        Assert.Equal(sent, joining.Count("startGame"));
        Assert.False(room.isGameCounter);
        Assert.True(bed.Overlay.RetryPanel!.ActiveSelf);
        Assert.Equal(("Invalid room state", "Go To Lobby"), (bed.Overlay.RetryTextHeading!.Value, bed.Overlay.RetryButtonText!.Value));
    }

    [Fact]
    public void The_first_page_slides_into_place_and_each_counter_second_pulses_then_settles()
    {
        var card = (Pelmora.Platform.UI.RectTransform)room.SelectGameMode!.Transform.GetChild(0);
        // The resting place is read before the page opens, since the slide moves the card away
        // from it.
        var rest = card.AnchoredPosition;
        room.OpenSelectGameMode(1);
        // A third of the slide leaves the card visibly lower, as a smaller Y is further down. The
        // next step brings the total to four thirds, past its end.
        bed.Host.StepSeconds(PrivateContestHandler.SlideInSeconds / 3);
        Assert.True(card.AnchoredPosition.Y < rest.Y - 10, "the card is still on its way up");
        bed.Host.StepSeconds(PrivateContestHandler.SlideInSeconds);
        Assert.Equal(rest, card.AnchoredPosition);
        // A later page changes in place.
        room.OpenSelectGameTypeOnline();
        var next = (Pelmora.Platform.UI.RectTransform)room.SelectGameTypeOnline!.Transform.GetChild(0);
        // No frame is stepped after the page change, so a slide on this page would show as a
        // different position.
        Assert.Equal(rest, next.AnchoredPosition);

        room.SetMaxPlayer(2);
        room.onEntryFeeEntered("50");
        room.CreatePrivateContest();
        bed.Host.Step();
        room.CreatePrivateRoomResponse(Reply(Room(state: 2, players: 2)));
        var number = room.GameStartCounter!.Transform;
        // 1.1 s is 0.1 s after the first counted second, early enough in the pulse to catch the
        // number enlarged.
        bed.Host.StepSeconds(1.1);
        Assert.True(number.LocalScale.X > 1.05f, "the number swells on its second");
        bed.Host.StepSeconds(PrivateContestHandler.CounterPulseSeconds);
        Assert.Equal(1f, number.LocalScale.X, 3);
        // The last second stops the pulse with the number at its size, however the frame fell.
        bed.Host.StepSeconds(3.5);
        // The single start request proves that the count has run out, so the scale is checked
        // after the last second. It must be exactly one on each axis, with no rounding as above.
        Assert.Equal(1, joining.Count("startGame"));
        Assert.Equal(System.Numerics.Vector3.One, number.LocalScale);
    }

    [Fact]
    public void A_player_leaving_during_the_count_brings_the_waiting_page_back_and_a_new_count_runs_5_s()
    {
        Create("50");
        room.CreatePrivateRoomResponse(Reply(Room(state: 2, players: 2)));
        bed.Host.StepSeconds(2.5);
        // State 1 with one player is how the server reports the departure; it has to stop the
        // count as well as change the page.
        room.CreatePrivateRoomResponse(Reply(Room(state: 1, players: 1)));
        Assert.False(room.GameStartingPrivate!.ActiveSelf);
        Assert.True(room.WaitingPageOnline!.ActiveSelf);
        Assert.True(room.PrivateCrossButton!.GameObject.ActiveSelf);
        bed.Host.StepSeconds(4);
        // 6.5 s have passed since the first count began, so a count left running would have sent
        // its request by now.
        Assert.Equal(0, joining.Count("startGame"));

        room.CreatePrivateRoomResponse(Reply(Room(state: 2, players: 2)));
        bed.Host.StepSeconds(4.5);
        // A resumed count would have had 2.5 s left and fired already; silence at 4.5 s proves the
        // new one began from 5.
        Assert.Equal(0, joining.Count("startGame"));
        bed.Host.StepSeconds(0.6);
        Assert.Equal(1, joining.Count("startGame"));
    }

    /// <summary>
    /// The user is the second player here, so the screen has to tell its own seat from the
    /// creator's.
    /// </summary>
    [Fact]
    public void A_joiner_of_a_full_room_reads_who_will_start()
    {
        PlayerPrefs.SetString("UserID", "USER-B");
        room.OpenSelectGameMode(2);
        room.OpenSelectGameTypeOnline();
        room.JoinPrivateRoomResponse(Reply(Room(state: 1, players: 2)));
        Assert.Equal("Waiting for your Friend's...", room.WaitingPlayerText!.Value);
        // The reply lists Asha first, but the user's own entry is moved to the first seat.
        Assert.Equal(("Bilal", "Asha"), (room.AllPlayerDetails[0].Name!.Value, room.AllPlayerDetails[1].Name!.Value));
        Assert.True(room.ShareButton.All(b => b.Interactable));
        // Later room updates reach a joiner through the create response too. State 2 locks
        // sharing, and the text names the player whose id equals createdBy.
        room.CreatePrivateRoomResponse(Reply(Room(state: 2, players: 2)));
        Assert.Equal("Asha will start the Game", room.WaitingPlayerText.Value);
        Assert.False(room.StartButton!.ActiveSelf);
        Assert.True(room.ShareButton.All(b => !b.Interactable));
        Assert.True(room.GameStartingPrivate!.ActiveSelf);
    }

    [Fact]
    public void The_lifetime_over_asks_for_the_room_once_and_a_gone_room_ends_with_waiting_time_over()
    {
        Create("50");
        room.CreatePrivateRoomResponse(Reply(Room(timeoutMs: 3000)));
        // The 3 s lifetime runs out within this step and leads to one getRoom; the next 3 s show
        // that the request is not repeated.
        bed.Host.StepSeconds(3.5);
        Assert.Equal(1, joining.Count("getRoom"));
        bed.Host.StepSeconds(3);
        Assert.Equal(1, joining.Count("getRoom"));
        // The server still answers for the room (its clock a little behind): the answer fills the room and
        // is not asked for again and again.
        var createdOn = ListingController.ServerNowMilliseconds - 6_500;
        // This room is 6.5 s old with a lifetime of 3 s, so it arrives already over. It must not
        // set off a new request, or each answer would cause the next.
        room.GetPrivateRoom(Reply(Room(timeoutMs: 3000, createdOn: createdOn)));
        bed.Host.StepSeconds(3);
        Assert.Equal(1, joining.Count("getRoom"));
        // The same error reads "Contest Expired" when no lifetime has run out; here the ended wait
        // changes the heading. The stored keys go too, so a restart does not ask for the dead
        // room.
        room.GetPrivateRoom(Reply(null, 400, "Invalid Room Code"));
        Assert.Equal(("Waiting Time is Over", "Go To Lobby"), (bed.Overlay.RetryTextHeading!.Value, bed.Overlay.RetryButtonText!.Value));
        Assert.False(PlayerPrefs.HasKey("RoomCode"));
        Assert.False(PlayerPrefs.HasKey("EntryAmount"));
        Assert.False(room.WaitingPageOnline!.ActiveSelf);
    }

    [Theory]
    [InlineData("Invalid Room Code", "Contest Expired", "Go To Lobby")]
    [InlineData("Server busy", "Server busy", "Close")]
    public void A_failed_room_refresh_names_the_reason(string error, string heading, string button)
    {
        // The code is set directly, with no waiting page and no lifetime counted. "Invalid Room
        // Code" is then mapped to its own heading and button, while another error is shown as it
        // came.
        PrivateContestHandler.RoomCode = "ABCD2345";
        room.GetPrivateRoom(Reply(null, 400, error));
        Assert.Equal((heading, button), (bed.Overlay.RetryTextHeading!.Value, bed.Overlay.RetryButtonText!.Value));
        Assert.Null(PrivateContestHandler.RoomCode);
    }

    /// <summary>A game socket that records what the room screen asks of it.</summary>
    private sealed class RecordingGameSocket : GameSocketBase
    {
        public readonly List<string> Seen = [];
        /// <summary>
        /// Connects at once, so the board id and the sync can follow within a few frames. The order
        /// in Seen is part of what the test checks.
        /// </summary>
        public override void ConnectToServer(string socketUrl) { Seen.Add("connect " + socketUrl); IsSocketConnected = true; }
        public override void SetBoardId(string id) { _boardId = id; Seen.Add("board " + id); }
        /// <summary>
        /// Recorded so that entering the match as a new join, instead of a sync, would show up as a
        /// difference.
        /// </summary>
        public override void JoinGame(long gameServerTimeoutIn) => Seen.Add("joinGame");
        public override void GameSync() => Seen.Add("gameSync");
        public override void OnConnected() { }
        public override void OnDisconnected() { }
        public override void CloseSocket() { }
        public override void CloseSocketStopPing() { }
        public override void OnError(Pelmora.Platform.Net.SocketIOEvent error) { }
        public override void UpdateScore(int value, bool fromLocal, int boardId, int eventId) { }
        public override void ExitGame() { }
        public override void SendGameEntry() { }
        public override void AppDisconnect(string reason) { }
        public override void SendEmojiEvent(int msgId) { }
    }

    /// <summary>
    /// Status 6 alone does not mean a running match: with state 2 the room still goes to its pages,
    /// and only the row with state 3 goes back into the match.
    /// </summary>
    [Theory]
    [InlineData(6, 3, true)]
    [InlineData(200, 1, false)]
    [InlineData(6, 2, false)]
    public void A_room_refresh_of_a_match_under_way_goes_back_into_the_match_not_the_waiting_room(int status, int state, bool rejoined)
    {
        // The restored room's "getRoom" after a crash: the room had started while the device was away.
        // The listing's own game sockets make way for one that records.
        foreach (var own in EngineObject.FindObjectsOfType<GameSocketBase>(true)) EngineObject.DestroyImmediate(own.GameObject);
        var game = new GameObject("GameSocket").AddComponent<RecordingGameSocket>();
        PrivateContestHandler.RoomCode = "ABCD2345";
        var data = Room(state: state, players: 2);
        data.gameId = "board-9";
        data.serverIp = "http://127.0.0.1:9";
        room.GetPrivateRoom(Reply(data, status));
        bed.Host.StepFrames(3);
        Assert.Equal(rejoined ? ["connect http://127.0.0.1:9", "board board-9", "gameSync"] : [], game.Seen);
        // A room not rejoined may show either the waiting page or the starting panel, depending on
        // its state.
        Assert.Equal(!rejoined, room.WaitingPageOnline!.ActiveSelf || room.GameStartingPrivate!.ActiveSelf);
    }

    /// <summary>
    /// The two rows lie on either side of the tolerance: a reply 11 s ahead moves the server clock,
    /// one 9 s ahead does not.
    /// </summary>
    [Theory]
    [InlineData(11, true)]
    [InlineData(9, false)]
    public void A_room_reply_well_ahead_of_the_server_clock_rebases_it(int aheadSeconds, bool rebased)
    {
        var now = ListingController.ServerNowMilliseconds;
        PrivateContestHandler.RoomCode = "ABCD2345";
        room.GetPrivateRoom(Reply(Room(createdOn: now), timestamp: now + aheadSeconds * 1000));
        // A rebased clock lies within 100 ms of the reply's timestamp; an untouched one stays
        // about 9000 ms away from it.
        Assert.Equal(rebased, Math.Abs(ListingController.ServerNowMilliseconds - (now + aheadSeconds * 1000)) < 100);
    }

    /// <summary>
    /// Seven and nine characters send nothing, keep the join button off and leave dashes for the
    /// amounts. Eight characters ask for the preview, whose reply fills both amounts.
    /// </summary>
    [Theory]
    [InlineData("ABCD234", false)]
    [InlineData("ABCD23456", false)]
    [InlineData("ABCD2345", true)]
    public void Only_an_8_character_code_asks_for_a_preview(string code, bool asked)
    {
        room.OpenSelectGameMode(2);
        room.OpenSelectGameTypeOnline();
        room.onJoiningCodeEntered(code);
        bed.Host.Step();
        Assert.Equal(asked ? 1 : 0, joining.Count("prizeBreakup"));
        Assert.Equal(asked, room.JoinButton!.Interactable);
        if (!asked) Assert.Equal(("-", "-"), (room.WinAmmountJoinPage!.Value, room.EntryAmmountJoinPage!.Value));
        else
        {
            room.PrizeBreakupGet(Reply(Room()));
            Assert.Equal(("₹90", "₹50"), (room.WinAmmountJoinPage!.Value, room.EntryAmmountJoinPage!.Value));
        }
    }

    [Theory]
    [InlineData("Invalid room state", "Room Full")]
    [InlineData("Room Code is expired", "Room Code expired")]
    [InlineData("Invalid Room Code", "Invalid Room Code")]
    public void A_refused_join_shows_the_mapped_text_for_2_s_and_gives_the_button_back(string error, string shown)
    {
        // Stored beforehand so the refusal has a fee to clear; the key must be gone after the
        // failed join.
        PlayerPrefs.SetString("EntryAmount", "50");
        room.OpenSelectGameMode(2);
        room.OpenSelectGameTypeOnline();
        room.onJoiningCodeEntered("ABCD2345");
        room.JoinPrivateContest();
        bed.Host.Step();
        Assert.Equal(1, joining.Count("joinRoom ABCD2345 False"));
        room.JoinPrivateRoomResponse(Reply(null, 400, error));
        // The first two errors are reworded for the player; the third is shown unchanged.
        Assert.Equal(shown, room.InvalidRoomCode!.Value);
        Assert.True(room.InvalidRoomCode.GameObject.ActiveSelf);
        Assert.True(room.JoinButton!.Interactable);
        Assert.False(bed.Overlay.LoaderObject!.ActiveSelf);
        Assert.False(PlayerPrefs.HasKey("EntryAmount"));
        bed.Host.StepSeconds(2.1);
        Assert.False(room.InvalidRoomCode.GameObject.ActiveSelf);
    }

    [Fact]
    public void Leaving_a_waiting_room_asks_the_server_and_closes_on_its_200()
    {
        Create("50");
        room.CreatePrivateRoomResponse(Reply(Room()));
        room.OnPressCloseButton();
        // The request alone closes nothing: the page stays until the server has answered.
        Assert.Equal(1, joining.Count("leaveRoom ABCD2345"));
        Assert.True(room.WaitingPageOnline!.ActiveSelf);
        room.LeaveRoom(Reply(null, 400));
        Assert.True(room.WaitingPageOnline.ActiveSelf);
        // Refused: the cross asks again; the room is not dropped on this side only.
        room.OnPressCloseButton();
        // A second request shows that the refusal released the button for another try.
        Assert.Equal(2, joining.Count("leaveRoom ABCD2345"));
        Assert.True(room.WaitingPageOnline.ActiveSelf);
        Assert.Equal("ABCD2345", PrivateContestHandler.RoomCode);
        // Reply defaults to status 200, which is what closes the page and removes the stored code,
        // so a restart will not resume the room.
        room.LeaveRoom(Reply(Room()));
        Assert.False(room.WaitingPageOnline.ActiveSelf);
        Assert.Null(PrivateContestHandler.RoomCode);
        Assert.False(PlayerPrefs.HasKey("RoomCode"));
    }

    [Fact]
    public void Sharing_sends_the_code_and_amounts_without_the_rupee_sign_on_the_channel()
    {
        Create("50");
        room.CreatePrivateRoomResponse(Reply(Room()));
        // The button's index is also the channel number, sent as the second argument of the host
        // call.
        room.ShareButton[2].OnClick.Invoke();
        var call = bed.HostActivity.CallsOf("shareRoomCode").Single();
        Assert.Equal("{\"RoomCode\":\"ABCD2345\",\"Ammount\":\"50\",\"Winning\":\"90\"}", call.Args[0]);
        Assert.Equal(2, call.Args[1]);
    }

    [Fact]
    public void A_bad_scan_shows_invalid_qr_keeps_the_room_code_and_closes_the_pages_after_1_s()
    {
        // Mode 2 is joining, where choosing offline opens the scanner; mode 1 is creating.
        room.OpenSelectGameMode(2);
        room.OpenSelectGameTypeOffline();
        Assert.Single(bed.HostActivity.CallsOf("openScanner"));
        // Seven characters make the code invalid, so it is not kept as the room code and paying
        // stays off.
        room.GetRoomCodeFromScanner("ABC1234");
        Assert.Null(PrivateContestHandler.RoomCode);
        Assert.Equal("Invalid QR, Please Scan Valid QR", room.InvalidRoomCodeOffline!.Value);
        Assert.False(room.PayNowButtonOffline!.Interactable);
        Assert.True(room.JoinContestPageOffline!.ActiveSelf);
        bed.Host.StepSeconds(1.1);
        Assert.False(room.JoinContestPageOffline.ActiveSelf);
        Assert.Empty(joining.Sent);

        // A code scanned but never joined is no room of this player: a room created afterwards is taken.
        room.GetRoomCodeFromScanner("QRCODE88");
        // Closing must drop the scanned code. If it were still held, the reply for ABCD2345 would
        // count as a second room and be ignored.
        room.OnPressCloseButton();
        Create("50");
        room.CreatePrivateRoomResponse(Reply(Room()));
        Assert.True(room.WaitingPageOnline!.ActiveSelf);
        Assert.Equal("ABCD2345", PrivateContestHandler.RoomCode);
    }

    [Fact]
    public void A_good_scan_previews_pays_and_tells_whose_phone_plays()
    {
        PlayerPrefs.SetString("UserID", "user-b");
        room.OpenSelectGameMode(2);
        room.OpenSelectGameTypeOffline();
        room.GetRoomCodeFromScanner("ABCD2345");
        bed.Host.Step();
        // A valid scan sets the room code before anything is paid, and the preview request follows
        // from it.
        Assert.Equal("ABCD2345", PrivateContestHandler.RoomCode);
        Assert.Equal(1, joining.Count("prizeBreakup ABCD2345"));
        room.PrizeBreakupGet(Reply(Room()));
        Assert.Equal("Joining Fees : ₹50", room.JoiningAmmountOffline!.Value);
        room.PayNowButtonOffline!.OnClick.Invoke();
        bed.Host.Step();
        Assert.Equal(1, joining.Count("joinRoom ABCD2345 True"));
        // Joining a room on another player's phone ends in the confirmation panel, not the waiting
        // page. It names the creator, Asha, and the joining socket is closed.
        room.JoinPrivateRoomResponse(Reply(Room(players: 2)));
        Assert.True(room.JoinOfflineConfirmationPanel!.ActiveSelf);
        Assert.Equal("Game starts on Asha's mobile", room.PlayerNamePayOffline!.Value);
        Assert.False(room.WaitingPageOffline2Player!.ActiveSelf);
        Assert.True(joining.Closes > 0);
    }

    [Fact]
    public void An_offline_room_full_sends_startOfflineGame_from_the_creator()
    {
        room.OpenSelectGameMode(1);
        room.OpenSelectGameTypeOffline();
        room.SetMaxPlayer(2);
        room.onEntryFeeEntered("50");
        room.CreatePrivateContest();
        bed.Host.Step();
        Assert.Equal(["createRoom 2 50 True"], joining.Sent);
        room.CreatePrivateRoomResponse(Reply(Room()));
        // The stored mode is what lets a restart ask for this room as an offline one.
        Assert.Equal("offline", PlayerPrefs.GetString("ludoGameModeOffline"));
        Assert.True(room.CheckLastPageAsWaitingOffline2Player());
        Assert.Equal("ABCD2345", room.GameCodeOffline!.Value);
        // The full room counts its 5 s as an online one does, but ends in the offline start
        // request.
        room.CreatePrivateRoomResponse(Reply(Room(state: 2, players: 2)));
        bed.Host.StepSeconds(5.1);
        Assert.Equal(1, joining.Count("startOfflineGame ABCD2345"));
    }

    [Fact]
    public void The_back_key_pops_a_choice_page_and_on_a_waiting_room_leaves_only_while_the_cross_shows()
    {
        room.OpenSelectGameMode(1);
        room.OpenSelectGameTypeOnline();
        Assert.Equal(2, room.GetPageCount());
        room.OnListingBackKey();
        Assert.Equal(1, room.GetPageCount());
        Assert.True(room.SelectGameMode!.ActiveSelf);

        room.SetMaxPlayer(2);
        // No room is held yet, so this reply is taken as the created room. State 2 hides the
        // cross, and the back key then must not send a leave request.
        room.CreatePrivateRoomResponse(Reply(Room(state: 2, players: 2)));
        room.OnListingBackKey();
        Assert.Equal(0, joining.Count("leaveRoom"));
        // Back to one player, the cross returns and the same key now asks the server to leave.
        room.CreatePrivateRoomResponse(Reply(Room(state: 1, players: 1)));
        room.OnListingBackKey();
        Assert.Equal(1, joining.Count("leaveRoom ABCD2345"));
    }

    [Fact]
    public void A_room_without_prize_rows_plays_for_no_money_and_an_offline_room_shares_its_own_amounts()
    {
        room.OpenSelectGameMode(1);
        room.OpenSelectGameTypeOffline();
        var data = Room();
        // Both the rows and the winning amount are emptied, so neither can supply a prize; the
        // contest then carries 0.
        data.prizeBreakup = [];
        data.winningAmount = 0;
        room.CreatePrivateRoomResponse(Reply(data));
        Assert.Equal(0, GamesAssistant.Asset.CurrentlyJoinedContest!.wa);
        // Called on an offline room, so the fee and the prize have to come from that room; a prize
        // of zero is sent as "0", not left out.
        room.SendRoomCode((int)SharePlat.Whatsapp);
        Assert.Equal("{\"RoomCode\":\"ABCD2345\",\"Ammount\":\"50\",\"Winning\":\"0\"}", bed.HostActivity.CallsOf("shareRoomCode").Single().Args[0]);
    }
}
