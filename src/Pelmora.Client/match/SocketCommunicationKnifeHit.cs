using ServerLudo;

/// <summary>The knife-hit scene's bridge to the game socket; score events carry the knife stage as their board.</summary>
public class SocketCommunicationKnifeHit : CasualScoreBridge
{
    public IKnifeMatchManager? knifeHitNetworkInstance;

    protected override ICasualMatchManager? Manager => knifeHitNetworkInstance;

    protected override int CurrentBoardId => knifeHitNetworkInstance?.Stage ?? 0;

    protected override void ListenMore(GameComSocketLudo s, bool add)
    {
        if (add) s.OnCancelCasualRoomEvent.AddListener(SetCancelCasualGameData);
        else s.OnCancelCasualRoomEvent.RemoveListener(SetCancelCasualGameData);
    }

    public override void OnDisconnection(bool status)
    {
        Utility.myLog("shouldBlockUI ---> " + (ServerLudo.NetworkConstant.shouldBlockUI ? "True" : "False"));
        if (status) RearmAll();
        else CloseOverlayPanels();
        ShowDropPanels(status);
    }

    /// <summary>The server cancelled the room: its text on the confirmation panel, then back to the dashboard.</summary>
    public void SetCancelCasualGameData(GameSyncResponseData r)
    {
        var game = gameComSocket;
        game?.CloseSocketStopPing();
        Overlay?.OpenConfirmationPanel(null, () => game?.ReloadScene(), r.error);
    }
}
