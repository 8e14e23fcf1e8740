/// <summary>Match state on the game server (an integer on the wire).</summary>
public enum GameState
{
    WAITING = 1,
    RUNNING = 2,
    FINISHED = 3,
    DESTROYED = 4,
    ROUND = 5,
}
