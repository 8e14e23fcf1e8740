using Pelmora.Client.Realtime;

namespace Rummy;

/// <summary>
/// The Rummy server's room record: the bare payload of the "presence" and "noOpponentFound" pushes. The
/// client reads only <see cref="contestId"/> and <see cref="timeSlot"/>; the rest is carried for the log.
/// </summary>
public class Data
{
    public string? _id { get; set; }

    /// <summary>The contest, text or number; sent back as text.</summary>
    public object? contestId { get; set; }

    public string? roomCode { get; set; }

    /// <summary>The contest's time slot; sent back as it is.</summary>
    public long timeSlot { get; set; }

    public long startTime { get; set; }

    public long timeRemaining { get; set; }

    public int state { get; set; }

    public int capacity { get; set; }

    public int matchMakingFunctionRun { get; set; }

    public List<ServerLudo.PlayerBase>? players { get; set; }

    public List<Breakup>? prizeBreakup { get; set; }

    public string? createdBy { get; set; }

    public long createdOn { get; set; }

    public long roomTimeoutMs { get; set; }

    public double amount { get; set; }

    public double winningAmount { get; set; }

    public double balanceRequired { get; set; }

    public override string ToString() => EnvelopeText.Of(this);
}

/// <summary>The table a presence acknowledgement hands over: table id, game server and the wait for the game to start.</summary>
public class PresenceResp
{
    /// <summary>The table id, text or number; used as text.</summary>
    public object? gameId { get; set; }

    public int capacity { get; set; }

    /// <summary>The game server's address.</summary>
    public string? serverIp { get; set; }

    /// <summary>Milliseconds the client waits for the game to start before it asks the game server for the table.</summary>
    public long gameServerTimeoutIn { get; set; }

    public int playerPos { get; set; }

    public string? contestId { get; set; }

    public long timeSlot { get; set; }

    public override string ToString() => EnvelopeText.Of(this);
}

/// <summary>
/// The resume presence the lobby sends itself for a joined contest whose start has passed; written in
/// this member order. It carries the session token: its text form leaves the token out.
/// </summary>
public class EventData
{
    public string? jwt { get; set; }

    public string? eventName { get; set; }

    public string? contestId { get; set; }

    public long? timeSlot { get; set; }

    public int? gameId { get; set; }

    public int? gameMode { get; set; }

    /// <summary>The logged form: every member but the token.</summary>
    public override string ToString() =>
        EnvelopeText.Of(new { eventName, contestId, timeSlot, gameId, gameMode });
}

/// <summary>The resume presence as sent (no member of its own).</summary>
public class EventWrapper : EventData
{
}

/// <summary>
/// What the Rummy sockets ask of the Rummy lobby: the live counts and its waiting panels, and leaving
/// the lobby after maintenance. The lobby implements it and is set on both sockets.
/// </summary>
public interface IRummyLobby
{
    /// <summary>Live joined counts of the contest cards (a counter message for this game, not older than the last).</summary>
    void SetPlayerCounterData(ServerLudo.SubContest<List<ServerLudo.CounterData>> responseData);

    /// <summary>Hides the panel shown while the joined slot ends and the table is being found.</summary>
    void HideGameStartingPanel();

    /// <summary>Hides the panel shown while a joined contest is being resumed.</summary>
    void HideGameSyncingPanel();

    /// <summary>The maintenance panel's way out: the lobby leaves (the host is told, the app unloads).</summary>
    void Quit();
}
