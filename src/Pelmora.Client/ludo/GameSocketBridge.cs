using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>
/// Base of a board scene's bridge to the Ludo game-socket client: finds the client of the match, reads its
/// own player and last state, binds the match events every board takes, and removes every listener the
/// bridge added when the bridge goes.
/// </summary>
public abstract class GameSocketBridge : Component
{
    public GameComSocketLudo? gamecomSocket;

    /// <summary>Every handler this bridge added, removed when the bridge goes.</summary>
    private readonly ScopedListeners listeners = new();

    public GameComSocketLudo? gameComSocket
    {
        get
        {
            if (gamecomSocket is not null && !EngineObject.IsAlive(gamecomSocket)) gamecomSocket = null;
            return gamecomSocket ??= EngineObject.FindObjectOfType<GameComSocketLudo>();
        }
    }

    public PlayerData? _mPlayer
    {
        get => gameComSocket?._mPlayer;
        set { if (gameComSocket is { } s) s._mPlayer = value; }
    }

    public GameSyncData? _gameSyncData
    {
        get => gameComSocket?._gameSyncData;
        set { if (gameComSocket is { } s) s._gameSyncData = value; }
    }

    /// <summary>Subscribes as the scene is created, so that the start of the match that loaded it is not missed.</summary>
    protected override void Awake()
    {
        var s = gameComSocket;
        if (s is null)
        {
            Utility.myLogWarning("No game socket in this run; the board gets no match");
            return;
        }
        On(s.GameInitializeEvent, GameInitialize);
        On(s.GameSyncDataEvent, OnGameSync);
        On(s.OnRollDiceEvent, OnRollDice);
        On(s.OnPawnMoveEvent, OnPawnMove);
        On(s.SetGameEvent, SetGameId);
        On(s.Disconnection, OnDisconnection);
        On(s.EnableTimeOutPanelEvent, EnableTimeOutPanel);
        On(s.SetGameOverDataEvent, SetGameOverData);
        BindBoardEvents(s);
    }

    /// <summary>The match events only this board takes; bound after the shared ones.</summary>
    protected virtual void BindBoardEvents(GameComSocketLudo socket) { }

    public abstract void GameInitialize(GameSyncResponseData response);

    protected abstract void OnGameSync(GameSyncResponseData response);

    public abstract void OnRollDice(GameSyncResponseData response);

    public abstract void OnPawnMove(GameSyncResponseData response);

    public abstract void SetGameId(string? roomId);

    public abstract void OnDisconnection(bool disconnected);

    public abstract void EnableTimeOutPanel();

    public abstract void SetGameOverData(GameSyncData state);

    protected void On<T>(UIEvent<T> e, Action<T> handler) => listeners.On(e, handler);

    protected void On(UIEvent e, Action handler) => listeners.On(e, handler);

    protected override void OnDestroy() => listeners.RemoveAll();
}
