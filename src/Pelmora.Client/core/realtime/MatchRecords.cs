namespace ServerLudo;

/// <summary>A game server's envelope of a match state, as the match session reads it.</summary>
public interface IMatchEnvelope<out TState> where TState : class
{
    int statusCode { get; }

    string? error { get; }

    TState? data { get; }
}

/// <summary>
/// What every game's match state holds, the quiz's among them: its board, its room, its state in the wire's
/// numbering and its seats. Each game's record keeps its own shape and enums.
/// </summary>
public interface IMatchRecord<TPlayer> where TPlayer : class, IMatchPlayer
{
    string? _id { get; }

    object? roomId { get; }

    /// <summary>The match's state in the wire's numbering, which every game shares.</summary>
    GameState state { get; }

    List<TPlayer>? players { get; }
}

/// <summary>A turn game's match state, as the match session reads it: the record and what the turns add.</summary>
public interface IMatchState<TPlayer> : IMatchRecord<TPlayer> where TPlayer : class, IMatchPlayer
{
    List<TPlayer>? remainingPlayers { get; }

    bool isMegaContest { get; }

    int round { get; }

    string? tournamentId { get; }

    string? msg { get; }

    int gameTurnRemaining { get; }

    bool isExtraTurn { get; set; }
}

/// <summary>One seat of a turn game's match, as the match session reads it.</summary>
public interface IMatchPlayer
{
    string? userId { get; }

    string? name { get; }

    /// <summary>The seat's state in the wire's numbering, which every turn game shares.</summary>
    PlayerState Seat { get; }
}
