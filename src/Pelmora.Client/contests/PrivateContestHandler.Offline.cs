using System.Collections;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Host;
using Pelmora.Platform.Json;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;

namespace ServerLudo;

/// <summary>
/// The offline road of the room screen: one device, the creator's, plays the match for everyone. The other
/// player scans the creator's code, pays and is told on whose phone the game starts; the creator's start
/// hands the starting state to the board, and a restart during the match goes straight back to it.
/// </summary>
public partial class PrivateContestHandler
{
    public const string InvalidQrText = "Invalid QR, Please Scan Valid QR";
    public const float CloseAfterBadScanSeconds = 1f;

    public void OpenSelectGameTypeOffline()
    {
        SetOfflineMode();
        if (isCreating) AddPage(SelectGameTypeOffline);
        else OpenScannerOfAndroid();
    }

    public void OpenScannerOfAndroid()
    {
        try { HostBridge.Activity.Call("openScanner"); }
        catch (Exception e) { Utility.myLog("openScanner Error - " + e.Message); }
    }

    /// <summary>The host's scanner read a text.</summary>
    public void GetRoomCodeFromScanner(string roomCode)
    {
        Interactable(PayNowButtonOffline, false);
        Utility.myLog("RoomCode Recieved From Scanner =>" + roomCode);
        // Only a text that can be a room code becomes the current room: a bad scan must not leave a code
        // behind that the next connection would ask for.
        if (roomCode.Length == CodeLength) RoomCode = roomCode;
        EnteredOffline(roomCode);
    }

    private void EnteredOffline(string text)
    {
        JoiningCode = text;
        AddPage(JoinContestPageOffline);
        if (PayNowButtonOffline is not null)
        {
            PayNowButtonOffline.Enabled = true;
            PayNowButtonOffline.Interactable = false;
        }
        if (text == RoomCode && text.Length == CodeLength)
        {
            GetprizeBreakup();
            if (PayNowButtonOffline is not null) PayNowButtonOffline.Interactable = true;
            return;
        }
        SetText(WinAmmountJoinPageOffline, "-");
        SetText(EntryAmmountJoinPageOffline, "-");
        ShowText(InvalidRoomCodeOffline, InvalidQrText);
        Interactable(PayNowButtonOffline, false);
        StartCoroutine(CloseAfterBadScan());
    }

    private IEnumerator CloseAfterBadScan()
    {
        yield return new WaitForSeconds(CloseAfterBadScanSeconds);
        if (!isDestroyed) HideRoomPages();
    }

    /// <summary>The offline join was accepted: this device's part ends with the note of whose phone plays.</summary>
    private void JoinedOffline(SubContest<Data> reply)
    {
        if (reply.statusCode != 200) return;
        AddPage(JoinOfflineConfirmationPanel);
        var first = reply.data?.players is { Count: > 0 } players ? players[0].name : "";
        SetText(PlayerNamePayOffline, "Game starts on " + first + "'s mobile");
        JoiningSocketIns?.CloseSocket();
    }

    /// <summary>The "startOfflineGame" acknowledgement: the starting state of the match on this device.</summary>
    public void OnPresenceRespReceivedOffline(SubContest<GameSyncData> reply)
    {
        UncheckEvent(nameof(StartPrivateGame));
        Utility.myLog("OnPresenceRespReceivedOffline-->   " + reply);
        if (reply.statusCode != 200 || reply.data is not { } state)
        {
            lastStartError = ErrorText(reply.error);
            return;
        }
        if (handingOver) return;
        handingOver = true;
        StartCoroutine(HandOverOffline(state));
    }

    private IEnumerator HandOverOffline(GameSyncData state)
    {
        ResetStartTime();
        CloseCounterWanted();
        JoiningSocketIns?.CloseSocket();
        yield return WaitJoiningClosed();
        CancelInvoke();
        ListingController.SendNativeData(GamesAssistant.gameID, true);
        SetOfflineMode();
        OpenOfflineBoard(state);
    }

    /// <summary>The listing opened while an offline match was running: back to the board with the stored state.</summary>
    private void ResumeRunningOfflineMatch()
    {
        SetOfflineMode();
        RestorePrizeBreakup();
        var text = PlayerPrefs.GetString(GameLogsOfflineKey);
        Utility.myLog(" saved Gmelogs  => " + text);
        GameSyncResponseData? stored = null;
        if (!string.IsNullOrWhiteSpace(text) && !Json.TryDeserialize(text, out stored, out var error))
            Utility.myLogWarning("the stored offline match cannot be read: " + error);
        if (stored?.data is not { } state)
        {
            // Without a readable state the room is asked for again, as a room not yet started.
            ListingController.SetActive(LisitingControllerIns?.GameSyncingPanel, true);
            JoiningSocketIns?.ConnectToJoiningServer();
            return;
        }
        Utility.myLog(" gameData offline deserialize => " + stored);
        ListingController.SetActive(LisitingControllerIns?.GameSyncingPanel, false);
        OpenOfflineBoard(state);
    }

    private void OpenOfflineBoard(GameSyncData state)
    {
        if (GameSocket is { } game) game.GameObject.SetActive(true);
        StartOfflineBoard(state);
    }

    /// <summary>The game socket takes the state, loads the board and raises its game-initialise event.</summary>
    partial void StartOfflineBoard(GameSyncData state);
}
