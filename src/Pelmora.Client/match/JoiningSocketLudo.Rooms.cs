using System.Globalization;
using Pelmora.Client.Realtime;

namespace ServerLudo;

/// <summary>
/// The private-room requests of the lobby's room screen. Each starts from an empty payload, sends it as
/// one JSON object and hands the acknowledgement to the screen; a request that gets no usable reply is
/// logged and left to the screen's own repeat.
/// </summary>
public partial class JoiningSocketLudo
{
    public override void CreatePrivateRoom(int NumberOfPlayer, double Ammount, bool isOffline)
    {
        Utility.myLog("CreatePrivateRoom-->" + NumberOfPlayer.ToString(CultureInfo.InvariantCulture) + " " + Amount.Text(Ammount) + "  " + (isOffline ? "True" : "False"));
        var payload = NewPayload();
        payload["amount"] = Ammount;
        payload["noOfPlayer"] = NumberOfPlayer;
        payload["isOffline"] = isOffline;
        Room<Data>(NetworkConstant.CreateRoom, payload, s => s.CreatePrivateRoomResponse);
    }

    public override void JoinPrivateRoom(string roomCode, bool isOffline)
    {
        var payload = NewPayload();
        payload["roomCode"] = roomCode;
        payload["isOffline"] = isOffline;
        Room<Data>(NetworkConstant.JoinRoom, payload, s => s.JoinPrivateRoomResponse);
    }

    public override void LeavePrivateRoom(string roomCode)
    {
        Utility.myLog("leavePrivateRoom--> roomCode" + roomCode);
        Room<Data>(NetworkConstant.LeaveRoom, CodePayload(roomCode), s => s.LeaveRoom);
    }

    public override void StartPrivateGame(string roomCode)
    {
        var payload = CodePayload(roomCode);
        Utility.myLog("startPrivateGame");
        Room<PresenceResp>(NetworkConstant.StartGame, payload, s => s.OnPresenceRespReceived);
    }

    public override void StartPrivateGameOffline(string roomCode) =>
        Room<GameSyncData>(NetworkConstant.StartOfflineGame, CodePayload(roomCode), s => s.OnPresenceRespReceivedOffline);

    public override void GetPrivateRoom(string roomCode, bool IsOffline)
    {
        var payload = CodePayload(roomCode);
        payload["isOffline"] = IsOffline;
        Room<Data>(NetworkConstant.GetRoom, payload, s => s.GetPrivateRoom);
    }

    public override void GetPrizeBreakup(string roomCode) =>
        Room<Data>(NetworkConstant.PrizeBreakup, CodePayload(roomCode), s => s.PrizeBreakupGet);

    private Dictionary<string, object?> CodePayload(string roomCode)
    {
        var payload = NewPayload();
        payload["roomCode"] = roomCode;
        return payload;
    }

    /// <summary>Emits a room request; the acknowledgement goes to the screen's handler, looked up when it arrives.</summary>
    private void Room<T>(string eventName, Dictionary<string, object?> payload, Func<IPrivateRoomScreen, Action<SubContest<T>>> handler)
    {
        Request<SubContest<T>>(eventName, payload, reply =>
        {
            if (PrivateContest is { } screen) handler(screen)(reply);
            else Utility.myLogWarning($"\"{eventName}\" acknowledged without a room screen: " + reply);
        });
        obj = [];
    }
}
