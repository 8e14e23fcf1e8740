using System.Collections;
using System.Text.Json;
using Pelmora.Platform.Json;
using Pelmora.Platform.Net;

namespace ServerLudo;

/// <summary>The header set a lobby request carries.</summary>
public enum LobbyHeaders
{
    /// <summary>No header at all (the contest prize breakup).</summary>
    None,
    /// <summary>"Content-Type", "x-access-token" and "x-token", both tokens without "Bearer " (the contest server).</summary>
    ContestServer,
    /// <summary>"Content-Type", "Authorization" with the stored session exactly as stored, "x-token" without "Bearer " (the wallet service).</summary>
    Wallet,
    /// <summary>"Content-Type", "Authorization" as stored, "x-access-token" and "x-token" without "Bearer " (the Rummy listing).</summary>
    RummyListing,
    /// <summary>"Content-Type" and "Authorization" as stored, nothing else (the Rummy wallet request).</summary>
    RummyWallet,
}

/// <summary>
/// What every lobby request shares (the contest lobby, its wallet, the Rummy and quiz lobbies): building a
/// request with its header set, sending it and waiting a frame at a time, a bounded retry that counts the
/// failures of one request only, the retry panel and the failure log. Main thread only.
/// </summary>
public static class LobbyRequests
{
    /// <summary>A new request of the lobby with its header set and time-out (not sent yet). Tokens are read now.</summary>
    public static WebRequest NewRequest(string method, string url, string? body, LobbyHeaders headers, int timeoutSeconds)
    {
        // A POST always carries a body, if only an empty one.
        var request = RestSender.Request(method, url, method == "POST" ? body ?? "" : body, timeoutSeconds);
        switch (headers)
        {
            case LobbyHeaders.ContestServer:
                request.WithJsonType()
                    .WithSession("x-access-token", StringConstants.Pp_Authorization, withoutBearer: true)
                    .WithSession("x-token", StringConstants.Pp_XToken, withoutBearer: true);
                break;
            case LobbyHeaders.Wallet:
                request.WithJsonType()
                    .WithSession("Authorization", StringConstants.Pp_Authorization)
                    .WithSession("x-token", StringConstants.Pp_XToken, withoutBearer: true);
                break;
            case LobbyHeaders.RummyListing:
                request.WithJsonType()
                    .WithSession("Authorization", StringConstants.Pp_Authorization)
                    .WithSession("x-access-token", StringConstants.Pp_Authorization, withoutBearer: true)
                    .WithSession("x-token", StringConstants.Pp_XToken, withoutBearer: true);
                break;
            case LobbyHeaders.RummyWallet:
                request.WithJsonType().WithSession("Authorization", StringConstants.Pp_Authorization);
                break;
        }
        return request;
    }

    /// <summary>
    /// Sends <paramref name="request"/> and waits one frame at a time until it is done; then exactly one of
    /// the callbacks runs: <paramref name="onSuccess"/> for a complete reply below HTTP 400, else
    /// <paramref name="onFailure"/> (no connection, time-out, an error status).
    /// </summary>
    public static IEnumerator Exchange(WebRequest request, Action<WebRequest> onSuccess, Action<WebRequest> onFailure)
    {
        request.Send();
        yield return request;
        if (request.Success) onSuccess(request);
        else onFailure(request);
    }

    /// <summary>
    /// One request tried again at once after each transport failure, <paramref name="tries"/> times at most;
    /// the count belongs to this request alone, so an earlier request's failures never shorten it.
    /// <paramref name="make"/> builds each try afresh; <paramref name="onFailedTry"/> sees every failure
    /// with its number (for the log); <paramref name="onGiveUp"/> runs after the last one.
    /// </summary>
    public static IEnumerator WithRetries(Func<WebRequest> make, int tries, Action<WebRequest> onSuccess,
        Action<WebRequest>? onGiveUp, Action<WebRequest, int>? onFailedTry = null)
    {
        for (var failures = 0; ;)
        {
            var request = make();
            var done = false;
            yield return Exchange(request, r => { done = true; onSuccess(r); }, _ => { });
            if (done) yield break;
            failures++;
            onFailedTry?.Invoke(request, failures);
            if (failures >= tries)
            {
                onGiveUp?.Invoke(request);
                yield break;
            }
        }
    }

    /// <summary>
    /// The lobby's retry panel: the small loader goes down and the overlay's retry panel opens (absent
    /// texts are its defaults); its button runs <paramref name="again"/>. Without an overlay nothing shows.
    /// </summary>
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

    /// <summary>What went wrong with a request, as text: the transport's error, else its result and HTTP status.</summary>
    public static string FailureText(WebRequest request) => RestSender.FailureText(request);

    /// <summary>The body as a wallet record: a JSON object with a <c>res</c> object; null for anything else.</summary>
    public static Balance? ReadBalance(string body)
    {
        try
        {
            using (var doc = JsonDocument.Parse(body))
                if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("res", out var res) || res.ValueKind != JsonValueKind.Object)
                    return null;
            var balance = Json.Deserialize<Balance>(body);
            return balance?.res is null ? null : balance;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
