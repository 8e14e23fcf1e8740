namespace NewSnakeAndLadder;

/// <summary>State of a player on the Snake and Ladder wire.</summary>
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

/// <summary>How a pawn's last move ended; carried only (the board takes snakes and ladders from its own squares).</summary>
public enum PawnMoveType
{
    SNAKE_BITE = 1,
    LADDER = 2,
    KILL = 3,
    NORMAL = 4,
}

/// <summary>A seat's pawn colour.</summary>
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
