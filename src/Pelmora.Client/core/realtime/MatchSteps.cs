namespace ServerLudo;

/// <summary>A pawn move.</summary>
public class MoveData
{
    public bool isValid { get; set; }

    /// <summary>Seat position of the mover.</summary>
    public int playerPos { get; set; }

    /// <summary>Index of the moved pawn in the mover's pawn stack.</summary>
    public int pawnIndex { get; set; }

    public int diceValue { get; set; }

    /// <summary>Spelled as the server spells it; carried, not read.</summary>
    public int resason { get; set; }
}

/// <summary>A skipped turn.</summary>
public class SkipTurn
{
    /// <summary>Seat position of the player who lost the turn.</summary>
    public int turnIndex { get; set; }

    /// <summary>1 the turn ran out of time; 2 a third six in a row.</summary>
    public int reason { get; set; }
}

/// <summary>One pawn of a capture.</summary>
public class Kill
{
    public int playerIndex { get; set; }

    public int pawnIndex { get; set; }
}

/// <summary>A capture: the capturing pawn and the pawn sent back to its base.</summary>
public class KillData
{
    public Kill? killer { get; set; }

    public Kill? killed { get; set; }
}

/// <summary>A pawn on a ladder (first Snake and Ladder only).</summary>
public class Ladder
{
    public int playerIndex { get; set; }

    public int pawnIndex { get; set; }
}

/// <summary>A ladder climb (first Snake and Ladder only).</summary>
public class LadderData
{
    public Ladder? up { get; set; }
}
