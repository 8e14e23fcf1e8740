using System.Globalization;
using Pelmora.Platform.Json;
using Pelmora.Platform.Net;
using Pelmora.Platform.Storage;

/// <summary>
/// What every REST client of the app does the same way: building a request with its method, body and
/// time-out, adding the session headers read from the stored session, sending it (completion runs on the
/// main thread), reading the JSON envelope of a reply, and the text of a failure. The clients keep their own
/// addresses, header sets and log lines; nothing here logs, so no header, token or address reaches a log.
/// </summary>
public static class RestSender
{
    public const string JsonType = "application/json";

    /// <summary>A request not sent yet; <paramref name="timeoutSeconds"/> 0 takes the app's default.</summary>
    public static WebRequest Request(string method, string url, string? body = null, int timeoutSeconds = 0) =>
        new(method, url) { Body = body, TimeoutSeconds = timeoutSeconds };

    /// <summary>A form upload, not sent yet.</summary>
    public static WebRequest Upload(string url, MultipartForm form, int timeoutSeconds = 0) =>
        new("POST", url) { Form = form, TimeoutSeconds = timeoutSeconds };

    /// <summary>The "Content-Type" of a JSON body.</summary>
    public static WebRequest WithJsonType(this WebRequest request) => request.SetRequestHeader("Content-Type", JsonType);

    /// <summary>
    /// A header carrying the stored session value under <paramref name="key"/>, read now: exactly as stored,
    /// or with every "Bearer " removed for the services that take the bare token.
    /// </summary>
    public static WebRequest WithSession(this WebRequest request, string header, string key, bool withoutBearer = false)
    {
        var value = PlayerPrefs.GetString(key, "");
        return request.SetRequestHeader(header, withoutBearer ? WithoutBearer(value) : value);
    }

    /// <summary>A session value as the token-only services take it: every "Bearer " removed.</summary>
    public static string WithoutBearer(string? token) => (token ?? "").Replace("Bearer ", "", StringComparison.Ordinal);

    /// <summary>Sends <paramref name="request"/>; the await resumes on the main thread once it is done.</summary>
    public static async Task<WebRequest> Exchange(WebRequest request) => await request.Send();

    /// <summary>A complete reply below HTTP 400.</summary>
    public static bool Completed(WebRequest request) => request.Success && request.ResponseCode < 400;

    /// <summary>
    /// The reply's JSON as <typeparamref name="T"/>. An empty body is no envelope; an unreadable one (an error
    /// page, say) is none either and leaves a warning naming <paramref name="call"/> and why, never the body.
    /// </summary>
    public static bool TryEnvelope<T>(string? text, string call, out T envelope) where T : class
    {
        envelope = null!;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (Json.TryDeserialize<T>(text, out var value, out var error))
        {
            envelope = value;
            return true;
        }
        Utility.myLogWarning(string.Format(CultureInfo.InvariantCulture, "{0}: unreadable reply ({1})", call, error));
        return false;
    }

    /// <summary>What went wrong with a request, as text: the transport's error, else its result and HTTP status (never a header).</summary>
    public static string FailureText(WebRequest request) =>
        request.Error ?? request.Result + " " + request.ResponseCode.ToString(CultureInfo.InvariantCulture);
}
