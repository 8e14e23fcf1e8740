/*
 * Checks rules that need no server: how the joining socket treats presence replies and pushes, how
 * stored times survive a change of culture, how the ticker counts, and how the score queue is
 * stored, reloaded and closed. Components are created on a fresh ClientStatics in each test and
 * advanced by Step, so time moves only when the test says so. The queue tests use a bare Bridge
 * without a manager. Device joins it to a file-backed preference store and to NotingSocket, which
 * reads that file at the moment of each send, so the order of storing and sending becomes visible.
 */
using Pelmora.Client.Tests.Core.Services;
using Pelmora.Platform.Json;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Match;

/// <summary>The joining socket's presence-reply rules and the score queue's stored form and tick source, on the headless host.</summary>
[Collection("Engine")]
public sealed class JoiningAndQueueRulesTests
{
    /// <summary>
    /// Each row is the status, whether the reply has data, and whether the client must treat it as
    /// refused. No row is a 200 with data; the rows pin down the two other outcomes, waiting on and
    /// refusal.
    /// </summary>
    public static TheoryData<int, bool, bool> PresenceReplies => new()
    {
        { 7, false, false },   // still matching: nothing changes
        { 7, true, false },
        { 200, false, false }, // no board yet: nothing changes
        { 400, false, true },  // refused
        { 400, true, true },
        { 500, false, true },  // a server fault without data
        { 500, true, true },   // a server fault with data is no hand-over either
        { 6, true, true },
    };

    /// <summary>
    /// A refusal must clear both copies of the joined contest, in memory and in the preferences,
    /// and show the server's error. Every other row must leave both copies in place.
    /// </summary>
    [Theory]
    [MemberData(nameof(PresenceReplies))]
    public void Only_200_with_a_board_hands_the_match_over(int status, bool withData, bool fails)
    {
        using var statics = new ClientStatics();
        var overlay = LoaderManager.CreateOverlay();
        // The contest is set in memory and in the preferences, because the two are checked
        // separately below.
        GamesAssistant.Asset = new GamesAssistant { CurrentlyJoinedContest = new MatchContest { cid = "c1" } };
        PlayerPrefs.SetString(ServerLudo.NetworkConstant.JoinedContest, "{\"cid\":\"c1\"}");
        var joining = new GameObject("JoiningSocket").AddComponent<JoiningSocketLudo>();
        var reply = new SubContest<PresenceResp>
        {
            statusCode = status, error = fails ? "Slot closed" : null,
            data = withData ? new PresenceResp { gameId = "b1", serverIp = "http://127.0.0.1:1", gameServerTimeoutIn = 45500 } : null,
        };

        joining.OnPresenceRespReceived(reply);
        statics.Step(0.1);

        // The flag is also set by a refusal, so it means that an answer was final, not that a
        // match was won. While still matching it stays false.
        Assert.Equal(fails, joining.isPresenceResponseReceived);
        Assert.Equal(!fails, PlayerPrefs.HasKey(ServerLudo.NetworkConstant.JoinedContest));
        Assert.Equal(fails ? "" : "c1", GamesAssistant.Asset.CurrentlyJoinedContest!.cid ?? "");
        Assert.Equal(fails, overlay.ConfirmationPanel!.ActiveSelf);
        if (fails) Assert.Equal("Slot closed", overlay.NoOpponentInstruction!.Value);
        // Holds for every row: no reply leaves the waiting timeout scheduled.
        Assert.False(joining.IsInvoking(nameof(JoiningSocketLudo.OnWaitingTimeOutNoNetwork)));
    }

    /// <summary>
    /// The wait runs from the last answered push. The refused push at 6.4 does not restart it, so
    /// the one at 6.6 is answered, 3.1 s after the answer at 3.5.
    /// </summary>
    [Fact]
    public void Presence_pushes_are_answered_at_most_every_3_s_and_never_without_a_contest()
    {
        using var statics = new ClientStatics();
        var joining = new GameObject("JoiningSocket").AddComponent<JoiningSocketLudo>();
        var answered = new List<double>();
        // An answer is recognised by a changed lastPacketSentTime, so no server is needed to see
        // whether one went out.
        void Push(object? contestId)
        {
            var before = joining.lastPacketSentTime;
            joining.OnPresence(new ServerLudo.Data { contestId = contestId, timeSlot = 17 });
            if (joining.lastPacketSentTime != before) answered.Add(Math.Round(joining.lastPacketSentTime, 1));
        }

        Push(null);           // t = 0: no contest, not answered
        Push("c1");           // t = 0: answered
        statics.Step(2.0);
        // Another contest id, here a number instead of a string, does not get round the wait: the
        // limit is shared by all contests.
        Push(7);              // t = 2: too soon
        statics.Step(1.5);
        Push(7);              // t = 3.5: answered
        statics.Step(2.9);
        Push("c1");           // t = 6.4: too soon
        statics.Step(0.2);
        Push("c1");           // t = 6.6: answered
        Assert.Equal(3, answered.Count);
        // The expected gaps are 3.5 - 0 = 3.5 and 6.6 - 3.5 = 3.1, each with 0.1 to spare for the
        // frame steps.
        Assert.InRange(answered[1] - answered[0], 3.4, 3.6);
        Assert.InRange(answered[2] - answered[1], 3.0, 3.2);
    }

    /// <summary>
    /// Even a 200 with a board and address must not wake the game socket in this mode: it stays
    /// inactive without a board id, while the joining socket still counts the reply as received.
    /// </summary>
    [Fact]
    public void An_offline_classic_room_keeps_the_game_socket_inactive_and_sends_nothing()
    {
        using var statics = new ClientStatics();
        LoaderManager.CreateOverlay();
        GamesAssistant.Asset = new GamesAssistant { ludoGameMode = LudoGameMode.offline, ludoGameType = LudoGameType.classic };
        var game = new GameObject("GameSocket").AddComponent<GameComSocketLudo>();
        var joining = new GameObject("JoiningSocket").AddComponent<JoiningSocketLudo>();
        joining.OnPresenceRespReceived(new SubContest<PresenceResp> { statusCode = 200, data = new PresenceResp { gameId = "b1", serverIp = "http://127.0.0.1:1" } });
        statics.Step(0.1);
        Assert.False(game.GameObject.ActiveSelf);
        Assert.Null(game._boardId);
        Assert.True(joining.isPresenceResponseReceived);
    }

    /// <summary>
    /// Writes under one culture and reads under another, as when the device language changes
    /// between two launches.
    /// </summary>
    [Fact]
    public void A_stored_start_written_in_one_language_reads_back_the_same_in_another()
    {
        using var statics = new ClientStatics();
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            var start = ListingController.UnixTimeStampToDateTime(1_798_390_000_000);
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("en-US");
            var text = ListingController.LocalText(start);
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.True(ListingController.TryParseLocalText(text, out var read));
            Assert.Equal(start, read);
            var queued = EventQueueKnifeHit.TimeText(start.DateTime);
            // The default calendar of ar-SA is not Gregorian, so reading the time by the current
            // culture would give another date or fail.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
            Assert.Equal(start.DateTime, new EventQueueKnifeHit { EventDateTime = queued }.Time);
        }
        finally
        {
            // The culture belongs to the running thread, so it is put back even after a failure,
            // before other tests can use it.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Ten steps of 0.25 s make 2.5 s: ticks 1 and 2 are raised and 0.5 s stays in tickTimer.
    /// Resetting the timer to zero at each tick would lose time whenever a frame overshoots the
    /// second.
    /// </summary>
    [Fact]
    public void The_ticker_raises_one_numbered_tick_per_second_and_keeps_the_remainder()
    {
        using var statics = new ClientStatics();
        var ticker = new GameObject("Ticker").AddComponent<GlobalTimeTicker>();
        var ticks = new List<int>();
        ticker.OnTick += (sender, e) => { Assert.Same(ticker, sender); ticks.Add(e.Tick); };
        statics.Step(2.5, 0.25);
        Assert.Equal([1, 2], ticks);
        Assert.InRange(ticker.tickTimer, 0.49f, 0.51f);
    }

    /// <summary>
    /// The smallest concrete bridge: no manager to call and a board id of 0, so what is left to
    /// observe is the base class's own queue handling.
    /// </summary>
    private sealed class Bridge : CasualScoreBridge
    {
        protected override ICasualMatchManager? Manager => null;
        protected override int CurrentBoardId => 0;
        public override void OnDisconnection(bool status) { }
    }

    /// <summary>
    /// Has one event with a valid time and one with an unreadable time, so the reload is checked
    /// for both.
    /// </summary>
    [Fact]
    public void The_queue_is_read_back_field_for_field_and_an_unreadable_one_starts_empty()
    {
        using var statics = new ClientStatics();
        EventQueueKnifeHit[] queue =
        [
            new() { EventId = 7, EventDateTime = EventQueueKnifeHit.TimeText(new DateTime(2026, 12, 27, 17, 0, 5, 250)), BoardId = 3, Score = -2, isOffline = true, Status = EventStatusKnifeHit.Processing },
            new() { EventId = 8, EventDateTime = "not a time", BoardId = 0, Score = 5, Status = EventStatusKnifeHit.Pending },
        ];
        PlayerPrefs.SetString(CasualScoreBridge.QueueData, Json.WriteEveryMember(queue));
        PlayerPrefs.SetInt(CasualScoreBridge.LastEventId, 8);
        // The queue of the stored match board (a restart mid-match).
        PlayerPrefs.SetString(StringConstants.Pp_BoardId, "board-1");
        // Must equal the stored board id; a queue kept under another board would be dropped
        // instead of loaded.
        PlayerPrefs.SetString(CasualScoreBridge.QueueBoardKey, "board-1");
        var bridge = new GameObject("Bridge").AddComponent<Bridge>();
        statics.Step(0.05);
        Assert.Equal(8, bridge._id);
        // Compared as JSON text with every member written out, so a field lost on the way would
        // show.
        Assert.Equal(queue.Select(Json.WriteEveryMember), bridge._eventsQueue.Select(Json.WriteEveryMember));
        Assert.Equal(new DateTime(2026, 12, 27, 17, 0, 5, 250), bridge._eventsQueue[0].Time);
        Assert.Equal(DateTime.MinValue, bridge._eventsQueue[1].Time); // sent again at once rather than held
        // The status is stored as its number, not its name; Processing is 1.
        Assert.Contains("\"Status\":1", PlayerPrefs.GetString(CasualScoreBridge.QueueData), StringComparison.Ordinal);

        // Text cut off in the middle must not stop the bridge from starting; the second bridge
        // begins with an empty queue.
        PlayerPrefs.SetString(CasualScoreBridge.QueueData, "[{\"EventId\":");
        var fresh = new GameObject("Bridge2").AddComponent<Bridge>();
        statics.Step(0.05);
        Assert.Empty(fresh._eventsQueue);
    }

    /// <summary>
    /// Compares StoredQueueText with plain serialisation of the whole list after each change.
    /// Writer and list live through all the steps, so text kept from an earlier step would show up
    /// as a difference.
    /// </summary>
    [Fact]
    public void The_stored_queue_text_is_the_lists_own_json_through_every_kind_of_change()
    {
        var writer = new StoredQueueText();
        var queue = new List<EventQueueKnifeHit>();
        EventQueueKnifeHit New(int id) => new() { EventId = id, EventDateTime = "2026-12-27 17:00:05.250", BoardId = id % 3, Score = id - 2 };
        // The order matters, as each step changes what the last one left. Events 1 to 4 become 2,
        // 3, 4 after the acknowledgement, then 2, 4, then 2, 4, 5; removing all but the last
        // leaves 5.
        var steps = new (string what, Action change)[]
        {
            ("empty", () => { }),
            ("one added", () => queue.Add(New(1))),
            ("three more at once", () => queue.AddRange([New(2), New(3), New(4)])),
            ("nothing changed", () => { }),
            ("the first in flight", () => queue[0].Status = EventStatusKnifeHit.Processing),
            ("the first acknowledged", () => queue.RemoveAt(0)),
            ("one from the middle", () => queue.RemoveAt(1)),
            ("one added after removals", () => queue.Add(New(5))),
            ("the last changed", () => queue[^1].Score = 40),
            ("re-armed, all", () => queue.ForEach(e => e.EventDateTime = "2026-12-27 17:00:09.000")),
            ("a gap wider than the look-ahead", () => queue.RemoveRange(0, queue.Count - 1)),
            ("emptied", queue.Clear),
            ("filled again", () => queue.AddRange(Enumerable.Range(10, 30).Select(New))),
        };
        foreach (var (what, change) in steps)
        {
            change();
            // The step's name is the failure message, as a failed comparison of two long texts
            // would not tell which change caused it.
            Assert.True(Json.WriteEveryMember(queue) == writer.Write(queue), what);
        }
        // One added at the end: its own text joins the last one; anything else falls back to the whole list.
        foreach (var (what, change) in new (string, Action)[]
        {
            ("added", () => queue.Add(New(50))),
            ("added to a queue changed behind it", () => { queue.RemoveAt(0); queue.Add(New(51)); queue.Add(New(52)); }),
            ("added again", () => queue.Add(New(53))),
        })
        {
            change();
            Assert.True(Json.WriteEveryMember(queue) == writer.Appended(queue), what);
        }
    }

    /// <summary>A game socket that sends nothing: it notes each score event and what the disk held as it went.</summary>
    private sealed class NotingSocket : GameComSocketLudo
    {
        /// <summary>
        /// Set in the AddComponent callback in Device; UpdateScore cannot read the disk without it.
        /// </summary>
        public string? File;
        public readonly List<(int eventId, string stored)> Sent = [];
        /// <summary>
        /// Reads the file inside the send itself, so the stored text shows what a crash at that
        /// moment would leave behind.
        /// </summary>
        public override void UpdateScore(int value, bool fromLocal, int boardId, int eventId) => Sent.Add((eventId, System.IO.File.ReadAllText(File!)));
    }

    /// <summary>
    /// The queue is JSON text held as a value inside the preference file's own JSON, so it is
    /// parsed twice: first the file, then the string found in it.
    /// </summary>
    private static IEnumerable<(int, EventStatusKnifeHit)> OnDisk(string prefsFile) =>
        Json.Deserialize<List<EventQueueKnifeHit>>((string)System.Text.Json.Nodes.JsonNode.Parse(prefsFile)!["values"]![CasualScoreBridge.QueueData]!["v"]!)!
            .Select(e => (e.EventId, e.Status));

    /// <summary>
    /// Builds one launch of the client on the given file. The store is installed before any
    /// preference is written and before the bridge exists, so the bridge loads its queue from that
    /// file; the step at the end lets it do so.
    /// </summary>
    private static (FilePreferences prefs, NotingSocket socket, Bridge bridge) Device(ClientStatics statics, string file)
    {
        var prefs = new FilePreferences(file);
        statics.Engine.SetService<IPreferencesStore>(prefs);
        prefs.AttachTo(statics.Engine);
        PlayerPrefs.SetString(StringConstants.Pp_BoardId, "board-1");
        var socket = new GameObject("Socket").AddComponent<NotingSocket>(s => s.File = file);
        var bridge = new GameObject("Bridge").AddComponent<Bridge>(b => b.gameComSocket = socket);
        statics.Step(0.05);
        return (prefs, socket, bridge);
    }

    /// <summary>
    /// Plays two launches. The first queues and sends, and the file as it stood during the send
    /// becomes the starting state of the second, which must send the interrupted event again and
    /// then go on with the next.
    /// </summary>
    [Fact]
    public void A_score_event_reaches_the_disk_before_it_is_sent_and_a_crash_after_the_store_sends_it_once_after_the_restart()
    {
        var folder = Directory.CreateTempSubdirectory("pelmora-queue-");
        try
        {
            // Two files, because the first launch goes on writing to its own after the moment of
            // the crash has been copied.
            var file = Path.Combine(folder.FullName, "prefs.json");
            var crashed = Path.Combine(folder.FullName, "crashed.json");
            using (var statics = new ClientStatics())
            {
                var (prefs, socket, bridge) = Device(statics, file);
                bridge.AddToQueue(3);
                bridge.AddToQueue(4);
                // Both events are in the store at once, in the form every version reads; the disk gets them with the frame.
                Assert.Equal(Json.WriteEveryMember(bridge._eventsQueue), PlayerPrefs.GetString(CasualScoreBridge.QueueData));
                // The store has changed but the file has not; the next step writes it, so two
                // events in one frame need no write of their own.
                Assert.True(prefs.IsDirty);
                statics.Step(0.02);
                Assert.False(prefs.IsDirty);
                Assert.Equal([(1, EventStatusKnifeHit.Pending), (2, EventStatusKnifeHit.Pending)], OnDisk(File.ReadAllText(file)));

                // Called by hand, since nothing is sent by itself while the socket is
                // disconnected. Only event 1 goes, as event 2 has to wait for its acknowledgement.
                bridge.SendNextEvent();
                var (id, stored) = Assert.Single(socket.Sent);
                Assert.Equal(1, id);
                // On the disk before it went, marked in flight: the crash of this moment is the copy taken here.
                Assert.Equal([(1, EventStatusKnifeHit.Processing), (2, EventStatusKnifeHit.Pending)], OnDisk(stored));
                File.WriteAllText(crashed, stored);
            }

            using (var statics = new ClientStatics())
            {
                var (_, socket, bridge) = Device(statics, crashed);
                // Event 1 comes back as Processing: the reload alone does not arm it again, the
                // retry wait does.
                Assert.Equal([(1, EventStatusKnifeHit.Processing), (2, EventStatusKnifeHit.Pending)], bridge._eventsQueue.Select(e => (e.EventId, e.Status)));
                statics.Step(6, 0.25);      // past the retry wait: the event in flight at the crash is armed again
                Assert.Empty(socket.Sent);  // nothing goes while disconnected
                bridge.SendNextEvent();
                Assert.Equal([1], socket.Sent.Select(s => s.eventId));
                // The acknowledgement removes event 1 and sends event 2 at once, without another
                // call to SendNextEvent.
                bridge.UpdateQueue(1);
                Assert.Equal([1, 2], socket.Sent.Select(s => s.eventId));
            }
        }
        finally
        {
            folder.Delete(true);
        }
    }

    /// <summary>
    /// Once SetGameOverData has run, the queue is closed: a late hit is not added, and a late
    /// acknowledgement does not write the keys back.
    /// </summary>
    [Fact]
    public void After_the_result_no_score_event_is_queued_or_stored_for_the_next_match()
    {
        using var statics = new ClientStatics();
        var bridge = new GameObject("Bridge").AddComponent<Bridge>();
        statics.Step(0.05);
        bridge.AddToQueue(2);
        // Confirms that the queue was stored at all, so its absence at the end is the work of the
        // result.
        Assert.True(PlayerPrefs.HasKey(CasualScoreBridge.QueueData));

        bridge.SetGameOverData(new GameSyncData { players = [] });
        bridge.AddToQueue(5); // a last hit after the server's finish
        bridge.UpdateQueue(1);

        Assert.Empty(bridge._eventsQueue);
        Assert.False(PlayerPrefs.HasKey(CasualScoreBridge.QueueData));
        Assert.False(PlayerPrefs.HasKey(CasualScoreBridge.LastEventId));
    }
}
