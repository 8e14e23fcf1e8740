using System.Globalization;
using Pelmora.Platform.Json;
using Pelmora.Platform.Net;
using Pelmora.Platform.Storage;

namespace ServerLudo;

/// <summary>
/// The three requests of an offline room, made by the board's referee when the game ends or is left:
/// upload the game log, declare the result and cancel the room. Each is an awaited routine on the main thread.
/// </summary>
public partial class ApiManager_ServerLudo
{
    public const string SaveLogPath = "/api/offlineRoom/saveLog";
    public const string DeclareResultPath = "/api/offlineRoom/declareResult";
    public const string CancelPath = "/api/offlineRoom/cancel";
    public const int OfflineTimeoutSeconds = 5;
    public const string OfflineHeading = "You are offline";
    public const string ResultRetryText = "Check internet & try after sometime To See Your Result";
    public const string CancelRetryText = "Check internet & try after sometime";

    /// <summary>Time-out of the last offline-room request, in seconds; informative only.</summary>
    public int Webrequesttimeout = OfflineTimeoutSeconds;

    /// <summary>The board's game manager (board scene only).</summary>
    public LudoGameManager? ludoGameManager;

    /// <summary>The board's bridge to the game socket (board scene only).</summary>
    public SocketCommunication? socketCommunication;

    private static string OfflineUrl(string path) => NetworkConstant.socketUrl + path;

    /// <summary>
    /// Uploads the offline log. The file is read at once, before this returns. The upload only logs its
    /// failures; <paramref name="done"/> runs when it has ended, with whether the server took the log.
    /// </summary>
    public void SendLogsToServer(string? roomCode, int RoomId, Action<bool>? done = null)
    {
        var path = ludoGameManager?.savePath is { Length: > 0 } p ? p : OfflineGameLog.DefaultPath;
        var body = new DeclarationData { RoomCode = roomCode, RoomId = RoomId, participantScores = null, logs = OfflineGameLog.ReadForUpload(path) };
        Webrequesttimeout = OfflineTimeoutSeconds;
        var request = NewRequest("POST", OfflineUrl(SaveLogPath), Json.Serialize(body), LobbyHeaders.ContestServer, OfflineTimeoutSeconds);
        StartCoroutine(Exchange(request, r =>
        {
            if (ReadReply(r) is { statusCode: 200 })
            {
                Utility.myLog("LogsUploaded SuccessFully");
                OfflineGameLog.DeleteFile(path);
                done?.Invoke(true);
                return;
            }
            Utility.myLog("Error in LogsUploaded" + r.ResponseCode.ToString(CultureInfo.InvariantCulture));
            done?.Invoke(false);
        }, r =>
        {
            Utility.myLog("Weberror LogsUploaded" + r.Text);
            done?.Invoke(false);
        }));
    }

    /// <summary>
    /// The end of an offline room: the log is uploaded and, once the server has it, the result is declared.
    /// An accepted declaration deletes the log file, so the declaration never goes out before the server took
    /// the log: an upload refused or lost offers the result's retry panel, whose button uploads again.
    /// </summary>
    public void UploadLogAndDeclare(string? roomCode, int RoomId, List<WinnerData> WinData, List<PlayerData>? playerData)
    {
        SendLogsToServer(roomCode, RoomId, uploaded =>
        {
            if (uploaded) DeclareResultOffline(roomCode, RoomId, WinData, playerData, true);
            else OfferRetry(() => UploadLogAndDeclare(roomCode, RoomId, WinData, playerData), OfflineHeading, ResultRetryText);
        });
    }

    /// <summary>
    /// Declares the result. Accepted (200): the server's final state goes to the result screen and the room is
    /// cleared. Any other reply, or none, takes the loader down and offers the retry panel, whose button
    /// declares again; the room's keys and log stay until a declaration is accepted.
    /// </summary>
    public void DeclareResultOffline(string? roomCode, int RoomId, List<WinnerData> WinData, List<PlayerData>? playerData, bool showLoader)
    {
        if (showLoader) LoaderManager.Instance?.EnableLoader();
        foreach (var row in WinData) Utility.myLog("Result row " + row.UserId + " : " + row.Score.ToString(CultureInfo.InvariantCulture));
        var body = new DeclarationData { RoomCode = roomCode, RoomId = RoomId, participantScores = WinData, logs = null };
        Settled(DeclareResultPath, body, "Weberror", ResultRetryText, () => DeclareResultOffline(roomCode, RoomId, WinData, playerData, true), reply =>
        {
            if (reply.data is not { } final) return false;
            if (showLoader) LoaderManager.Instance?.DisableLoader();
            ludoGameManager?.SetGameOverData(final);
            ludoGameManager?.Delete_Keys();
            PlayerPrefs.Save();
            return true;
        });
    }

    /// <summary>
    /// Cancels the room. Accepted (200): the board leaves for the lobby and the room is cleared. Any other
    /// reply, or none, takes the loader down and offers the retry panel, whose button cancels again.
    /// </summary>
    public void LeaveRoomOffline(int RoomId, bool showLoader)
    {
        if (showLoader) LoaderManager.Instance?.EnableLoader();
        Utility.myLog(" data.roomid" + RoomId.ToString(CultureInfo.InvariantCulture));
        var body = new DeclarationData { RoomCode = "", RoomId = RoomId, participantScores = [], logs = [] };
        Settled(CancelPath, body, "Weberror response code", CancelRetryText, () => LeaveRoomOffline(RoomId, true), _ =>
        {
            if (showLoader) LoaderManager.Instance?.DisableLoader();
            socketCommunication?.ReloadScene();
            ludoGameManager?.Delete_Keys();
            return true;
        });
    }

    /// <summary>
    /// A request whose outcome the player must see: a 200 reply goes to <paramref name="accept"/>; a reply it
    /// does not accept, another status or no reply at all take the loader down and offer the retry panel
    /// ("You are offline" with <paramref name="retryText"/>), whose button runs <paramref name="again"/>.
    /// </summary>
    private void Settled(string path, DeclarationData body, string refusedLog, string retryText, Action again, Func<GameSyncResponseData, bool> accept)
    {
        Webrequesttimeout = OfflineTimeoutSeconds;
        var request = NewRequest("POST", OfflineUrl(path), Json.Serialize(body), LobbyHeaders.ContestServer, OfflineTimeoutSeconds);
        StartCoroutine(Exchange(request, r =>
        {
            var reply = ReadReply(r);
            if (reply is { statusCode: 200 } && accept(reply)) return;
            Utility.myLog(refusedLog + (reply?.statusCode ?? r.ResponseCode).ToString(CultureInfo.InvariantCulture));
            OfferRetry(again, OfflineHeading, retryText);
        }, r =>
        {
            LogFailure(r);
            Utility.myLog("webRequest.responseCode : " + r.ResponseCode.ToString(CultureInfo.InvariantCulture));
            OfferRetry(again, OfflineHeading, retryText);
        }));
    }

    /// <summary>The reply as the game server's envelope; null (with a warning) when it is none.</summary>
    private static GameSyncResponseData? ReadReply(WebRequest request)
    {
        if (Json.TryDeserialize<GameSyncResponseData>(request.Text, out var reply, out var error)) return reply;
        Utility.myLogWarning("An offline-room reply that is no game state (" + error + ")");
        return null;
    }
}
