/// <summary>Connection state of the developer test socket.</summary>
public sealed class ConnectionStates
{
    /// <summary>
    /// BaseConnectionScript itself sets just CONNECTED and DISCONNECTED; NO_STATE differs from
    /// both, so either event counts as a change.
    /// </summary>
    public enum States
    {
        NO_STATE = 0,
        CONNECTING = 1,
        CONNECTED = 2,
        PAUSE = 3,
        DISCONNECTED = 4,
    }

    public States state = States.NO_STATE;

    public States State
    {
        get => state;
        set => state = value;
    }
}
