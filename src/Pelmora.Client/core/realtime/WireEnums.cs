namespace ServerLudo;

/// <summary>State of a player on the wire.</summary>
public enum PlayerState
{
    WAITING = 1,
    PLAYING = 2,
    WON = 3,
    LOST = 4,
    /// <summary>The player left the match.</summary>
    EXIT = 5,
    /// <summary>The server took the player out.</summary>
    AUTOEXIT = 6,
}

/// <summary>What the player on turn must do next.</summary>
public enum GamePhase
{
    ROLL_DICE = 1,
    MOVE_PAWN = 2,
}

/// <summary>A seat's colour.</summary>
public enum ColorGroup
{
    Red = 1,
    Green = 2,
    Yellow = 3,
    Blue = 4,
}

/// <summary>Money type of a contest.</summary>
public enum ModeType
{
    Free = 1,
    Coin = 2,
}
