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

    /// <summary>Unsubscribes every handler this bridge added; run when the bridge goes.</summary>
    private readonly List<Action> unsubscribe = [];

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

    protected void On<T>(UIEvent<T> e, Action<T> handler)
    {
        e.AddListener(handler);
        unsubscribe.Add(() => e.RemoveListener(handler));
    }

    protected void On(UIEvent e, Action handler)
    {
        e.AddListener(handler);
        unsubscribe.Add(() => e.RemoveListener(handler));
    }

    protected override void OnDestroy()
    {
        foreach (var off in unsubscribe) off();
        unsubscribe.Clear();
    }
}
