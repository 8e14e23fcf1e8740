// Temporary: the shared game record's match state, until the core services land; removed then.
public enum GameState
{
    WAITING = 1,
    RUNNING = 2,
    FINISHED = 3,
    DESTROYED = 4,
    ROUND = 5,
}
