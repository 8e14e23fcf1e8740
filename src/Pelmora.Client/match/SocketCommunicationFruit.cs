using ServerLudo;

/// <summary>The fruit-slicing scene's bridge to the game socket; its spawning stops while the screen is blocked by a drop.</summary>
public class SocketCommunicationFruit : CasualScoreBridge
{
    /// <summary>Spawning resumes this long after a resynchronisation.</summary>
    public const int RespawnDelayMs = 1500;

    public IFruitMatchManager? gameManagerInstance;

    protected override ICasualMatchManager? Manager => gameManagerInstance;

    protected override int CurrentBoardId => 0;

    public override void OnDisconnection(bool status)
    {
        Utility.myLog("shouldBlockUI ---> " + (ServerLudo.NetworkConstant.shouldBlockUI ? "True" : "False"));
        ShowDropPanels(status);
        if (ServerLudo.NetworkConstant.shouldBlockUI) gameManagerInstance?.StopFruitSpawning();
        if (status)
        {
            RearmAll();
            return;
        }
        CloseOverlayPanels();
        var state = gameComSocket?._gameSyncData?.state;
        if (state is not (GameState.FINISHED or GameState.DESTROYED) && gameManagerInstance is { SpawnFruits: false } manager)
            manager.StartFruitSpawning(RespawnDelayMs);
    }

    protected override void OnGameOverShown() => gameManagerInstance?.SetGameOver();
}
