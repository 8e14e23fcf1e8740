using System.Text.Json;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Host;
using Pelmora.Platform.Json;
using Pelmora.Platform.Scenes;
using Rummy;
using ServerLudo;

namespace Pelmora.Client.Tests.Rummy.Joining;

/// <summary>
/// The Rummy scene's joining and counter sockets against the stand-in's Rummy server, with the test in the
/// lobby's place: the contest's slot window is open now, the lobby clock follows the server, the joining socket
/// is connected, <c>JoinSuccessfully</c> and <c>JoiningFailed</c> are counted and the subscription sent.
/// </summary>
internal sealed class RummyJoiningBed : IDisposable
{
    public readonly RummyBed Bed;
    public readonly RummyJoiningSocket Joining;
    public readonly RummyCounterSocket Counter;
    public readonly RecordingLobby Lobby;
    public readonly MatchContest Contest;
    public readonly RecordingHostActivity Host = new();
    public int Successes;
    public int Failures;

    /// <summary>
    /// <paramref name="options"/> go to the stand-in's joining options (after a reset); by default a joined window
    /// ends 200 ms after the subscription, presence is pushed every 400 ms and the first answer gets the table.
    /// </summary>
    public RummyJoiningBed(LocalPlatformFixture platform, string templateid = "rp-2", object? options = null)
    {
        Bed = new RummyBed(platform);
        HostBridge.Activity = Host;
        var control = Bed.Control;
        control.ClearAckRules();
        EndTables();
        control.Post("/rummy/joining/reset", new { });
        control.Post("/rummy/joining/options", options ?? new { slotEndsInMs = 200, presenceEveryMs = 400, matchAfterMs = 0 });
        control.Post("/rummy/joining/counter", new { botsOff = true });
        control.SetState("players.u1001.balance", 500);
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var contest = control.Post("/rummy/joining/contest", new { templateid, StartTime = now - 1000, WaitingTime = 600000, DelayTime = 1000 });
        Contest = Json.ReadPlainFields<MatchContest>(contest.GetRawText())!;
        var record = GamesAssistant.Asset;
        record.ProcessingContest = Contest;
        record.Token = "Bearer " + RummyBed.Session;
        record.JoinedContestStart = null;
        ListingController.RebaseServerClock(now, ListingController.MonotonicNow);
        Lobby = new GameObject("RecordingLobby").AddComponent<RecordingLobby>();
        var client = Bed.Client;
        Joining = client.joiningSocket!;
        Counter = client.counterSocket!;
        Joining.lisitingController = Lobby;
        Joining.counterSocket = Counter;
        Joining.socketCommunication = client;
        Counter.lisitingController = Lobby;
    }

    public PlatformControl Control => Bed.Control;

    /// <summary>The lobby's join: handlers attached, the joining socket connected, then "subToContest".</summary>
    public void Subscribe()
    {
        Joining.JoinSuccessfully.RemoveAllListeners();
        Joining.JoinSuccessfully.AddListener(() => Successes++);
        Joining.JoiningFailed.RemoveAllListeners();
        Joining.JoiningFailed.AddListener(() => Failures++);
        Connect();
        Joining.SubscribeToContest();
    }

    public void Connect()
    {
        Joining.ConnectToJoiningServer();
        Bed.Until(() => Joining.IsSocketConnected, "the joining socket connected");
    }

    /// <summary>The client's emits on the joining socket since <paramref name="mark"/>.</summary>
    public IReadOnlyList<Received> Emits(string eventName, long mark) =>
        Bed.Emits(eventName, mark).Where(e => e.Path == RummyJoiningSocket.JoiningRoute.Path).ToList();

    public JsonElement Subscription => Control.Get("/rummy/joining/subs/" + RummyBed.UserId);

    /// <summary>
    /// Moves the clocks on by <paramref name="seconds"/> in frames of a quarter second: game time (the re-checks, the
    /// game-server wait) moves at most a third of a second a frame, so one long jump would not reach them.
    /// </summary>
    public void Advance(double seconds)
    {
        const double frame = 0.25;
        for (var left = seconds; left > 1e-9; left -= frame) Bed.Jump(Math.Min(frame, left));
    }

    /// <summary>How many times the lobby was called with <paramref name="operation"/>.</summary>
    public int LobbyCalls(string operation) => Lobby.Calls.Count(c => c == operation);

    /// <summary>Every table of the stand-in ends: an earlier test's bots push to the same player no more.</summary>
    private void EndTables()
    {
        var tables = Control.State("rummy.tables");
        if (tables.ValueKind != JsonValueKind.Object) return;
        foreach (var table in tables.EnumerateObject())
            if (table.Value.GetProperty("gameState").GetInt32() != 3) Control.Post($"/rummy/tables/{table.Name}/state", new { state = 3 });
    }

    public void Dispose()
    {
        EndTables();
        Joining.CloseSocket();
        Counter.CloseSocket();
        Control.ClearAckRules();
        Bed.Dispose();
    }
}

/// <summary>The lobby's side of the Rummy sockets, recording each call by its name.</summary>
internal sealed class RecordingLobby : Component, IRummyLobby
{
    public readonly List<string> Calls = [];
    public readonly List<ServerLudo.SubContest<List<ServerLudo.CounterData>>> Counts = [];

    public void SetPlayerCounterData(ServerLudo.SubContest<List<ServerLudo.CounterData>> responseData)
    {
        Calls.Add(nameof(SetPlayerCounterData));
        Counts.Add(responseData);
    }

    public void HideGameStartingPanel() => Calls.Add(nameof(HideGameStartingPanel));

    public void HideGameSyncingPanel() => Calls.Add(nameof(HideGameSyncingPanel));

    public void Quit() => Calls.Add(nameof(Quit));
}
