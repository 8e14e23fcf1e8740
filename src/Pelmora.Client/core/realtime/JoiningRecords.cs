using Pelmora.Client.Realtime;

namespace ServerLudo;

/// <summary>
/// The joining server's contest and room record: the payload of the "presence" and "noOpponentFound"
/// pushes and the data of the subscription and private-room acknowledgements. Its logged form is its JSON.
/// </summary>
public class Data : IJoiningSlot
{
    public string? _id { get; set; }

    /// <summary>Contest id as the server sends it (text or number); sent back as its text.</summary>
    public object? contestId { get; set; }

    public string? roomCode { get; set; }

    /// <summary>Board (match) id.</summary>
    public string? gameId { get; set; }

    /// <summary>Address of the game server of this match.</summary>
    public string? serverIp { get; set; }

    /// <summary>The contest slot the player was placed in; stored on the joined contest and sent back in every presence.</summary>
    public long timeSlot { get; set; }

    public long startTime { get; set; }

    public long timeRemaining { get; set; }

    /// <summary>Room state; with status 6, 3 marks a room whose match is already under way.</summary>
    public int state { get; set; }

    public bool isPrivate { get; set; }

    public object? capacity { get; set; }

    public int matchMakingFunctionRun { get; set; }

    public List<PlayerBase>? players { get; set; }

    public List<Breakup>? prizeBreakup { get; set; }

    /// <summary>User id of the room's creator.</summary>
    public string? createdBy { get; set; }

    /// <summary>Creation of a private room, epoch milliseconds (0 when absent).</summary>
    public long createdOn { get; set; }

    /// <summary>Life of a private room, milliseconds.</summary>
    public long roomTimeoutMs { get; set; }

    /// <summary>Entry fee of the room.</summary>
    public double amount { get; set; }

    public double winningAmount { get; set; }

    /// <summary>The missing wallet amount of a 501 reply.</summary>
    public double balanceRequired { get; set; }

    public override string ToString() => EnvelopeText.Of(this);
}

/// <summary>The match hand-over of a presence acknowledgement, of the room "startGame" and of the "joinGame", "startGame" and "startCasualGame" pushes.</summary>
public class PresenceResp : IMatchHandOver
{
    /// <summary>Board (match) id given to the game socket.</summary>
    public string? gameId { get; set; }

    public object? capacity { get; set; }

    /// <summary>Address of the game server.</summary>
    public string? serverIp { get; set; }

    /// <summary>Milliseconds the game server waits for the match to fill.</summary>
    public long gameServerTimeoutIn { get; set; }

    public int playerPos { get; set; }

    public object? contestId { get; set; }

    public long timeSlot { get; set; }

    public override string ToString() => EnvelopeText.Of(this);
}

/// <summary>The league subscription record: the acknowledgement's data of "subToTournament" and the league presence's source.</summary>
public class TournamentSubData
{
    public string? _id { get; set; }

    public string? gameId { get; set; }

    public string? contestId { get; set; }

    /// <summary>Start of the league's games, epoch milliseconds.</summary>
    public long gameStartTime { get; set; }

    public long joinTime { get; set; }

    public int state { get; set; }

    public int capacity { get; set; }

    public int noOfRounds { get; set; }

    public long gameTimeInMs { get; set; }

    public string? serverIp { get; set; }

    public override string ToString() => EnvelopeText.Of(this);
}
