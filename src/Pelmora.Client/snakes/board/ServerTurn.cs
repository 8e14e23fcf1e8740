namespace NewSnakeAndLadder;

/// <summary>
/// The server's turn, kept apart from the turn a Snake and Ladder board shows (both versions use it). Each
/// state the board receives is one step. A roll push names the seat that rolled it only through the turn
/// the server gave before it (a passed turn already names the next seat), so that seat is read from here. A
/// board shows some turn changes late, once a walk or the pause before a passed turn has finished on screen;
/// such a late change is shown only while no later step has shown a turn of its own, so the next seat's push
/// never waits for an animation and a finished animation never takes the turn back.
/// </summary>
public sealed class ServerTurn
{
    private int shownAt;

    /// <summary>The seat (`pos`) on turn at the server after the last state received; -1 before the first.</summary>
    public int Seat { get; private set; } = -1;

    /// <summary>The number of the last step received.</summary>
    public int Step { get; private set; }

    /// <summary>A full state (the seating or a resynchronisation): the board shows its turn at once.</summary>
    public int Seated(int turnIndex)
    {
        Seat = turnIndex;
        shownAt = ++Step;
        return Step;
    }

    /// <summary>
    /// A roll push: the seat that rolled it (the turn's seat when the turn stays, else the skipped seat or the
    /// seat the server gave the turn to before) and the push's step.
    /// </summary>
    public (int roller, int step) Rolled(int turnIndex, bool changeTurn, int? skippedSeat)
    {
        var roller = !changeTurn ? turnIndex : skippedSeat ?? (Seat >= 0 ? Seat : turnIndex);
        Seat = turnIndex;
        return (roller, ++Step);
    }

    /// <summary>A move push; returns its step.</summary>
    public int Moved(int turnIndex)
    {
        Seat = turnIndex;
        return ++Step;
    }

    /// <summary>Whether the turn of <paramref name="step"/> may still be shown: no later step has shown one.</summary>
    public bool MayShow(int step) => step >= shownAt;

    /// <summary>The board shows the turn of <paramref name="step"/> now.</summary>
    public void Shown(int step) => shownAt = Math.Max(shownAt, step);
}
