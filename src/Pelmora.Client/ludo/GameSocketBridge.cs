using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>
/// Base of a board scene's bridge to the Ludo game-socket client: finds the client of the match, reads its
/// own player and last state, and removes every listener the bridge added when the bridge goes.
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

    protected void On<T>(UIEvent<T> e, Action<T> handler) => listeners.On(e, handler);

    protected void On(UIEvent e, Action handler) => listeners.On(e, handler);

    protected override void OnDestroy() => listeners.RemoveAll();
}
