using System.Collections;
using System.Globalization;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;

namespace ServerLudo;

/// <summary>The header set a lobby request carries.</summary>
public enum LobbyHeaders
{
    /// <summary>No header at all.</summary>
    None,
    /// <summary>"Content-Type", "x-access-token" and "x-token", both tokens without "Bearer " (the contest server).</summary>
    ContestServer,
}

/// <summary>
/// The contest lobby's REST client: one copy per scene that needs it (the contest listing, the Ludo board).
/// This file holds what every request of the lobby shares: building a request with its header set, sending
/// it and waiting a frame at a time, and the retry panel. The requests live in the other parts of the class.
/// </summary>
public partial class ApiManager_ServerLudo : Component
{
    /// <summary>The scene's copy; looked up again when none is kept or the kept one went with its scene.</summary>
    public static ApiManager_ServerLudo? Instance => SingleInstance<ApiManager_ServerLudo>.Instance;

    /// <summary>A new request of the lobby with its header set and time-out (not sent yet). Tokens are read now.</summary>
    public static WebRequest NewRequest(string method, string url, string? body, LobbyHeaders headers, int timeoutSeconds)
    {
        var request = method == "POST" ? WebRequest.Post(url, body ?? "") : new WebRequest(method, url) { Body = body };
        if (headers == LobbyHeaders.ContestServer)
        {
            request.SetRequestHeader("Content-Type", "application/json");
            request.SetRequestHeader("x-access-token", ListingController.WithoutBearer(PlayerPrefs.GetString(StringConstants.Pp_Authorization)));
            request.SetRequestHeader("x-token", ListingController.WithoutBearer(PlayerPrefs.GetString(StringConstants.Pp_XToken)));
        }
        request.TimeoutSeconds = timeoutSeconds;
        return request;
    }

    /// <summary>Sends the request, waits frame by frame, then runs exactly one of the callbacks.</summary>
    public static IEnumerator Exchange(WebRequest request, Action<WebRequest> onSuccess, Action<WebRequest> onFailure)
    {
        request.Send();
        yield return request;
        if (request.Success) onSuccess(request);
        else onFailure(request);
    }

    /// <summary>The small loader goes down and the retry panel opens; its button runs <paramref name="again"/>.</summary>
    public static void OfferRetry(Action again, string? heading = null, string? body = null)
    {
        var overlay = LoaderManager.Instance;
        if (!overlay) return;
        overlay!.DisableLoader("");
        overlay.OpenRetryPanel(again, heading, body, null, -1);
    }

    /// <summary>The log line of a failed request: "Weberror", its body, then what went wrong (never a header).</summary>
    public static void LogFailure(WebRequest request, string prefix = "Weberror")
    {
        Utility.myLog(prefix + request.Text);
        Utility.myLog(FailureText(request));
    }

    public static string FailureText(WebRequest request) =>
        request.Error ?? request.Result + " " + request.ResponseCode.ToString(CultureInfo.InvariantCulture);
}
