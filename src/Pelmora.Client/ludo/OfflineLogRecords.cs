namespace ServerLudo;

/// <summary>One step of an offline room's log, as the contest server takes it.</summary>
public class LogData
{
    /// <summary>"StartGame", "OnRollDice", "OnMovePawn", "OnRollingTimeout", "EndGame" or "OnGameExit".</summary>
    public string? evName { get; set; }
    public int roomId { get; set; }

    /// <summary>UTC ticks since 0001-01-01 with the UTC kind in the top two bits (ticks + 2^62).</summary>
    public long evTimestamp { get; set; }
    public LogsDetailsLudoOffline? data { get; set; }
}

/// <summary>The game at one logged step.</summary>
public class LogsDetailsLudoOffline
{
    public string? id { get; set; }
    public int capacity { get; set; }
    public int turnIndex { get; set; }
    public long gameStartTime { get; set; }
    public GamePhase phase { get; set; }
    public List<int>? rolledValues { get; set; }
    public string? playedBy { get; set; }
    public int contestId { get; set; } = -3;
    public int gameType { get; set; } = 1;
    public int gameMode { get; set; } = 1;
    public List<PlayerDetailsLudoOffline>? players { get; set; }
}

/// <summary>One player at one logged step.</summary>
public class PlayerDetailsLudoOffline
{
    public string? userId { get; set; }
    public string? name { get; set; }
    public PlayerState state { get; set; }
    public int skip { get; set; }
    public int score { get; set; }
}

/// <summary>A result row of an offline room: the player's record id and its score.</summary>
public class WinnerData
{
    public string? UserId { get; set; }
    public int Score { get; set; }
}

/// <summary>The body of the offline-room requests (log upload, result, cancel).</summary>
public class DeclarationData
{
    public string? RoomCode { get; set; }
    public int RoomId { get; set; }
    public List<WinnerData>? participantScores { get; set; }
    public List<LogData>? logs { get; set; }
}

/// <summary>Result rows in an envelope; part of the family, filled nowhere.</summary>
public class GameLogsData
{
    public List<WinnerData>? data { get; set; }
}

/// <summary>Log records in an envelope; part of the family, filled nowhere.</summary>
public class LogsData
{
    public List<LogsData>? data { get; set; }
}
