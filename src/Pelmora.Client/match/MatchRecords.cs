namespace ServerLudo;

/// <summary>A game server's envelope of a match state, as the match session reads it.</summary>
public interface IMatchEnvelope<out TState> where TState : class
{
    int statusCode { get; }

    string? error { get; }

    TState? data { get; }
}

/// <summary>A turn game's match state, as the match session reads it; each game's record keeps its own shape.</summary>
public interface IMatchState<TPlayer> where TPlayer : class, IMatchPlayer
{
    string? _id { get; }

    object? roomId { get; }

    GameState state { get; }

    List<TPlayer>? players { get; }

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
