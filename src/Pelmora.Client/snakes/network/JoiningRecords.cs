using Pelmora.Client.Realtime;

namespace NewSnakeAndLadder;

/// <summary>Contest or room record of the joining server ("presence", "noOpponentFound", subscription acknowledgements).</summary>
public class Data : IJoiningSlot
{
    public string? _id;

    /// <summary>Contest id, number or text; its text form goes back in "presence".</summary>
    public object? contestId;

    public string? roomCode;

    /// <summary>Board id.</summary>
    public string? gameId;

    /// <summary>Address of the game server for this contest.</summary>
    public string? serverIp;

    public long timeSlot;

    public long startTime;

    public long timeRemaining;

    public int state;

    public bool isPrivate;

    public object? capacity;

    public int matchMakingFunctionRun;

    public List<PlayerBase>? players;

    public List<Breakup>? prizeBreakup;

    public string? createdBy;

    public long createdOn;

    public long roomTimeoutMs;

    public double amount;

    public double winningAmount;

    public double balanceRequired;

    object? IJoiningSlot.contestId => contestId;

    long IJoiningSlot.timeSlot => timeSlot;

    string? IJoiningSlot.serverIp => serverIp;

    public override string ToString() => EnvelopeText.Of(this);
}

/// <summary>Data of the "presence" acknowledgement: the board to join and its server.</summary>
public class PresenceResp : IMatchHandOver
{
    public string? gameId;

    public object? capacity;

    public string? serverIp;

    /// <summary>How long the game server waits for the join, ms; sent back in "joinGame".</summary>
    public long gameServerTimeoutIn;

    public int playerPos;

    public object? contestId;

    public long timeSlot;

    string? IMatchHandOver.gameId => gameId;

    string? IMatchHandOver.serverIp => serverIp;

    long IMatchHandOver.gameServerTimeoutIn => gameServerTimeoutIn;
}

/// <summary>Server time, epoch milliseconds.</summary>
public class ServerTimer
{
    public long serverTime;

    public override string ToString() => EnvelopeText.Of(this);
}

/// <summary>A league round (no message is read into it).</summary>
public class TournamentGameData
{
    public string? gameId { get; set; }

    public string? contestId { get; set; }

    public long nextRoundTime { get; set; }

    public int currentRound { get; set; }

    public int noOfRounds { get; set; }

    public long nextRoundStartIn { get; set; }
}

/// <summary>The ongoing matches of a league round (no message is read into it).</summary>
public class OngoingMatches
{
    public List<OngoingMatchesData>? data { get; set; }

    public override string ToString() => EnvelopeText.Of(this);
}

public class OngoingMatchesData
{
    public string? gameId { get; set; }

    public GameState state { get; set; }

    public List<OngoingPlayerData>? player { get; set; }
}

public class OngoingPlayerData
{
    public string? name { get; set; }

    public int score { get; set; }

    public PlayerState state { get; set; }
}
