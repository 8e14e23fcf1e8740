namespace NewSnakeAndLadder;

/// <summary>
/// The Snake and Ladder match state of every game-server push and acknowledgement. Numbers are read
/// leniently (a fraction is truncated, a value beyond the type saturates), so an epoch-ms `timestamp` or a
/// fractional fee never drops the whole state.
/// </summary>
public class GameSyncData : System.Text.Json.Serialization.IJsonOnDeserialized, ServerLudo.IMatchState<PlayerData>
{
    /// <summary>A null entry in a player list is no player: left out, so no handler meets it.</summary>
    void System.Text.Json.Serialization.IJsonOnDeserialized.OnDeserialized() => PlayerLists.DropNullEntries(players, remainingPlayers);

    public int gameMode { get; set; }

    /// <summary>Turns left in the match; unchanged between two states means the mover keeps the turn.</summary>
    public int gameTurnRemaining { get; set; }

    /// <summary>Board (match) id.</summary>
    public string? _id { get; set; }

    /// <summary>Room id, number or text; used through its text form.</summary>
    public object? roomId { get; set; }

    public List<PlayerData>? players { get; set; }

    /// <summary>Players who still have a final move (last-round push).</summary>
    public List<PlayerData>? remainingPlayers { get; set; }

    /// <summary>Total game time, ms.</summary>
    public int gameTime { get; set; }

    public int timestamp { get; set; }

    public int capacity { get; set; }

    public bool isFull { get; set; }

    public GameState state { get; set; }

    public bool isRunning { get; set; }

    /// <summary>Game time left, ms.</summary>
    public int gameTimeRemaining { get; set; }

    /// <summary>Seat position (<see cref="PlayerData.pos"/>) of the player on turn.</summary>
    public int turnIndex { get; set; }

    public GamePhase phase { get; set; }

    /// <summary>Length of a turn, ms.</summary>
    public int turnTime { get; set; }

    public int rollTime { get; set; }

    public int moveTime { get; set; }

    /// <summary>The turn passes to <see cref="turnIndex"/> once the move is shown.</summary>
    public bool changeTurn { get; set; }

    /// <summary>Value of the last roll, 1 to 6; 0 none.</summary>
    public int rolledValue { get; set; }

    public SkipTurn? skip { get; set; }

    /// <summary>Time left in the current turn, ms.</summary>
    public int timeRemaining { get; set; }

    public long gameStartIn { get; set; }

    /// <summary>While the match waits, the client asks for the state again every syncAfter / 1000 whole seconds.</summary>
    public int syncAfter { get; set; }

    public MoveData? move { get; set; }

    public KillData? kill { get; set; }

    public List<object?>? SnakeHead { get; set; }

    public List<object?>? SnakeTail { get; set; }

    public List<object?>? LadderHead { get; set; }

    public List<object?>? LadderTail { get; set; }

    public int reason { get; set; }

    public long gameStartTime { get; set; }

    /// <summary>A multi-round contest.</summary>
    public bool isMegaContest { get; set; }

    /// <summary>A league match, played on "League_NewSnakeAndLadder".</summary>
    public bool isTournament { get; set; }

    public long nextRoundStartIn { get; set; }

    public int round { get; set; }

    public string? tournamentId { get; set; }

    public bool isFinalRound { get; set; }

    /// <summary>Text of a super turn.</summary>
    public string? msg { get; set; }

    public int tournamentRank { get; set; }

    /// <summary>League entries the player has left.</summary>
    public int attemptLeft { get; set; }

    /// <summary>Time left until the league's result, ms.</summary>
    public long resultOutIn { get; set; }

    public int maxTournamentScore { get; set; }

    /// <summary>The player's own league row.</summary>
    public PlayerDetails? currentPlayer { get; set; }

    public PlayerDetails? firstPlayer { get; set; }

    public PlayerDetails? secondPlayer { get; set; }

    public ModeType contestType { get; set; }

    /// <summary>Entry fee, coins.</summary>
    public int ja { get; set; }

    /// <summary>Prize pool, coins.</summary>
    public int wa { get; set; }

    /// <summary>Set by the client on every move push: the mover keeps the turn. The server's value is overwritten.</summary>
    public bool isExtraTurn { get; set; }
}

/// <summary>The turn that was skipped and why (1 timed out, 2 a third six in a row).</summary>
public class SkipTurn
{
    public int turnIndex { get; set; }

    public int reason { get; set; }
}

/// <summary>The move just made.</summary>
public class MoveData
{
    public bool isValid { get; set; }

    /// <summary>Seat of the mover.</summary>
    public int playerPos { get; set; }

    public int pawnIndex { get; set; }

    public int diceValue { get; set; }

    public PawnMoveType moveType { get; set; }
}

/// <summary>The capture made by a move.</summary>
public class KillData
{
    public Kill? killer { get; set; }

    public Kill? killed { get; set; }
}

/// <summary>A pawn of a seat.</summary>
public class Kill
{
    public int playerIndex { get; set; }

    public int pawnIndex { get; set; }
}
