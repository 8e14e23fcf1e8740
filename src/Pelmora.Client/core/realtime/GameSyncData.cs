namespace ServerLudo;

/// <summary>
/// The match state the game server sends in every push and acknowledgement of the game socket.
/// Shared by Ludo, the casual games and the first Snake and Ladder; the offline room builds it on the device.
/// </summary>
public class GameSyncData : System.Text.Json.Serialization.IJsonOnDeserialized, IMatchState<PlayerData>
{
    /// <summary>A null entry in a player list is no player: left out, so no handler meets it.</summary>
    void System.Text.Json.Serialization.IJsonOnDeserialized.OnDeserialized() => PlayerLists.DropNullEntries(players, remainingPlayers);

    /// <summary>User id of the player whose request produced this state.</summary>
    public string? playedBy { get; set; }

    /// <summary>Id of the casual score event that a score broadcast acknowledges; passed on, never interpreted.</summary>
    public object? eventId { get; set; }

    public int gameMode { get; set; }

    /// <summary>Moves left in a move-limited match.</summary>
    public int gameTurnRemaining { get; set; }

    /// <summary>Board (match) id.</summary>
    public string? _id { get; set; }

    /// <summary>Room id; its text is shown as the match's game id.</summary>
    public object? roomId { get; set; }

    public List<PlayerData>? players { get; set; }

    /// <summary>Players still to move in the last round.</summary>
    public List<PlayerData>? remainingPlayers { get; set; }

    /// <summary>Length of the match clock, milliseconds.</summary>
    public int gameTime { get; set; }

    /// <summary>Time left on the match clock, milliseconds.</summary>
    public int gameTimeRemaining { get; set; }

    public int capacity { get; set; }

    public GameState state { get; set; }

    /// <summary>Seat position (<see cref="PlayerData.pos"/>) of the player on turn.</summary>
    public int turnIndex { get; set; }

    public GamePhase phase { get; set; }

    /// <summary>Milliseconds per turn.</summary>
    public int turnTime { get; set; }

    public bool changeTurn { get; set; }

    /// <summary>Dice values of the current turn.</summary>
    public List<int>? rolledValues { get; set; }

    public SkipTurn? skip { get; set; }

    public int timeRemaining { get; set; }

    /// <summary>Milliseconds after which a waiting client asks for the state again.</summary>
    public int syncAfter { get; set; }

    public MoveData? move { get; set; }

    public KillData? kill { get; set; }

    public LadderData? ladder { get; set; }

    public List<int>? SnakeHead { get; set; }

    public List<int>? LadderTail { get; set; }

    public List<object?>? PowerCardPath { get; set; }

    public List<string?>? movePath { get; set; }

    public long gameStartTime { get; set; }

    /// <summary>A round of a multi-round contest: game over leads to the next round.</summary>
    public bool isMegaContest { get; set; }

    /// <summary>A league match.</summary>
    public bool isTournament { get; set; }

    /// <summary>Milliseconds until the next round of a multi-round contest.</summary>
    public long nextRoundStartIn { get; set; }

    public int round { get; set; }

    public string? tournamentId { get; set; }

    public bool isFinalRound { get; set; }

    /// <summary>Text of a "superTurn" push.</summary>
    public string? msg { get; set; }

    public int tournamentRank { get; set; }

    public int attemptLeft { get; set; }

    public ModeType contestType { get; set; }

    /// <summary>Entry fee of the contest.</summary>
    public int ja { get; set; }

    /// <summary>Prize pool of the contest.</summary>
    public int wa { get; set; }

    public long resultOutIn { get; set; }

    /// <summary>Set by the client on every move push (the mover keeps the turn); the server's value is overwritten.</summary>
    public bool isExtraTurn { get; set; }
}
