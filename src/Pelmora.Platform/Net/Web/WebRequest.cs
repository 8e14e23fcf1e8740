using System.Runtime.CompilerServices;
using System.Security.Authentication;
using System.Text;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Net;

/// <summary>
/// One HTTP(S) request. Build it, <see cref="Send"/> it, then either yield it from a frame-stepped routine
/// (it keeps the routine waiting until done) or await it. The outcome is a value (<see cref="Result"/>,
/// <see cref="ResponseCode"/>, <see cref="Text"/>, <see cref="Bytes"/>): a request never throws into the client.
/// Completion, <see cref="Completed"/> and await continuations always run on the main thread.
/// </summary>
public sealed class WebRequest : IYieldInstruction
{
    private readonly List<KeyValuePair<string, string>> headers = [];
    private readonly List<Action> continuations = [];
    private CancellationTokenSource? abort;
    private Dictionary<string, string>? responseHeaders;
    private byte[] bytes = [];
    private string? text;
    private Rendering.Texture2D? texture;
    private bool textureRead;
    private long downloaded;
    private long expectedLength = -1;
    private bool started;

    // Requests sent and not yet completed on the main thread, over the process: the window's screenshot waits
    // for them so a frame is not saved before the reply it shows has arrived.
    private static int inFlight;

    /// <summary>Requests of this process sent and not yet completed.</summary>
    public static int InFlight => Volatile.Read(ref inFlight);

    public WebRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public static WebRequest Get(string url) => new("GET", url);

    /// <summary>A GET that carries a JSON body (some services expect one).</summary>
    public static WebRequest Get(string url, string jsonBody) => new("GET", url) { Body = jsonBody };

    public static WebRequest Post(string url, string jsonBody) => new("POST", url) { Body = jsonBody };

    public static WebRequest Post(string url, MultipartForm form) => new("POST", url) { Form = form };

    public string Method { get; }
    public string Url { get; }

    /// <summary>Raw UTF-8 body (JSON), sent with the "Content-Type" header when one is set, else "application/json".</summary>
    public string? Body { get; set; }

    public MultipartForm? Form { get; set; }

    /// <summary>
    /// Whole seconds for the complete exchange; 0 = <see cref="DefaultTimeoutSeconds"/>. A request the
    /// service describes as having no time-out uses <see cref="LongTimeoutSeconds"/>: none waits for ever.
    /// </summary>
    public int TimeoutSeconds { get; set; }

    /// <summary>The time-out of a request that names none: setting "Web:TimeoutSeconds", 30 by default.</summary>
    public static int DefaultTimeoutSeconds => Math.Max(1, Configuration.AppSettings.Current.GetInt("Web:TimeoutSeconds", 30));

    /// <summary>The bound of requests that have no time-out of their own (ten minutes).</summary>
    public const int LongTimeoutSeconds = 600;

    /// <summary>
    /// The largest reply body kept, after decompression; a larger one fails as a
    /// <see cref="WebRequestResult.DataProcessingError"/>. 0 = the setting "Web:MaxResponseBytes" (256 MiB by default).
    /// </summary>
    public long MaxResponseBytes { get; set; }

    public static long DefaultMaxResponseBytes =>
        long.TryParse(Configuration.AppSettings.Current.Get("Web:MaxResponseBytes"), out var max) && max > 0 ? max : 256L * 1024 * 1024;

    /// <summary>Redirects followed before a request gives up.</summary>
    public const int MaxRedirects = 10;

    /// <summary>Certificate checks; null = the platform's validation.</summary>
    public CertificatePolicy? Certificates { get; set; }

    /// <summary>Where completion runs; null = the current engine's main-thread queue (taken at <see cref="Send"/>).</summary>
    public MainThreadQueue? MainThread { get; set; }

    /// <summary>
    /// The clock the time-out runs on; null = the current engine's web clock (taken at <see cref="Send"/>), which
    /// is the system's unless a host or a test installs one with <see cref="UseClock"/> (a fake one steps a
    /// time-out without waiting it out).
    /// </summary>
    public TimeProvider? TimeProvider { get; set; }

    /// <summary>Installs the clock that the time-outs of <paramref name="engine"/>'s requests run on.</summary>
    public static void UseClock(Engine engine, TimeProvider clock) =>
        engine.SetService(new WebClock(clock ?? throw new ArgumentNullException(nameof(clock))));

    private sealed record WebClock(TimeProvider Time);

    public WebRequest SetRequestHeader(string name, string value)
    {
        headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        headers.Add(new(name, value ?? ""));
        return this;
    }

    // ---- outcome (read on the main thread)

    public bool IsDone { get; private set; }
    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;
    public bool Success => Result == WebRequestResult.Success;
    /// <summary>HTTP status of the reply; 0 when none arrived.</summary>
    public long ResponseCode { get; private set; }
    /// <summary>Why it failed, for logs (never contains the request's headers).</summary>
    public string? Error { get; private set; }
    public byte[] Bytes => bytes;
    public string Text => text ??= Encoding.UTF8.GetString(bytes);

    /// <summary>The reply decoded as a picture (PNG, JPEG…), made once on first read; null when the request
    /// did not succeed or the body is no picture.</summary>
    public Rendering.Texture2D? Texture
    {
        get
        {
            if (!IsDone || textureRead) return texture;
            textureRead = true;
            return texture = Success ? Images.ImageCodec.DecodeTexture(bytes) : null;
        }
    }

    /// <summary>0…1 while the body arrives (0 until done when the server sends no length); 1 when done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone) return 1f;
            var length = Interlocked.Read(ref expectedLength);
            return length > 0 ? Math.Clamp((float)Interlocked.Read(ref downloaded) / length, 0f, 1f) : 0f;
        }
    }

    public long DownloadedBytes => Interlocked.Read(ref downloaded);

    public string? GetResponseHeader(string name) =>
        responseHeaders is not null && responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Raised once, on the main thread, when the request is done.</summary>
    public event Action<WebRequest>? Completed;

    /// <summary>Frame-stepped routines wait while this is true.</summary>
    public bool KeepWaiting => !IsDone;

    /// <summary>Starts the request (once). Returns itself, to yield or await.</summary>
    public WebRequest Send()
    {
        if (started) return this;
        started = true;
        Interlocked.Increment(ref inFlight);
        var queue = MainThread ?? Engine.Current.MainThread;
        TimeProvider ??= Engine.TryGetCurrent()?.TryGetService<WebClock>()?.Time ?? TimeProvider.System;
        abort = new CancellationTokenSource();
        // The time-out counts from here, on the request's clock.
        var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds > 0 ? TimeoutSeconds : DefaultTimeoutSeconds), TimeProvider);
        _ = Task.Run(() => RunAsync(queue, timeout, abort.Token));
        return this;
    }

    /// <summary>Stops a running request; it completes as a connection error.</summary>
    public void Abort()
    {
        try { abort?.Cancel(); } catch (ObjectDisposedException) { }
    }

    public Awaiter GetAwaiter()
    {
        if (!started) Send();
        return new Awaiter(this);
    }

    public readonly struct Awaiter(WebRequest request) : INotifyCompletion
    {
        public bool IsCompleted => request.IsDone;
        public WebRequest GetResult() => request;
        public void OnCompleted(Action continuation)
        {
            if (request.IsDone) continuation();
            else request.continuations.Add(continuation);
        }
    }

    private sealed record Outcome(WebRequestResult Result, long Code, string? Error, byte[] Body, Dictionary<string, string>? Headers);

    private async Task RunAsync(MainThreadQueue queue, CancellationTokenSource timeout, CancellationToken aborted)
    {
        Outcome outcome;
        using (timeout) outcome = await ExchangeAsync(timeout, aborted).ConfigureAwait(false);
        queue.Post(() => Complete(outcome));
    }

    private async Task<Outcome> ExchangeAsync(CancellationTokenSource timeout, CancellationToken aborted)
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
            return new Outcome(WebRequestResult.ConnectionError, 0, "invalid address", [], null);

        using var linked = CancellationTokenSource.CreateLinkedTokenSource(aborted, timeout.Token);
        var maxBytes = MaxResponseBytes > 0 ? MaxResponseBytes : DefaultMaxResponseBytes;
        long code = 0;
        Dictionary<string, string>? replyHeaders = null;
        try
        {
            var client = (Certificates ?? CertificatePolicy.Platform).Client;
            var method = new HttpMethod(Method);
            var keepHeaders = true;
            HttpResponseMessage response;
            for (var redirects = 0; ; redirects++)
            {
                using (var message = BuildMessage(uri, method, keepHeaders))
                    response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
                if (RedirectTarget(uri, response) is not { } target) break;
                var status = (int)response.StatusCode;
                response.Dispose();
                if (redirects >= MaxRedirects)
                    return new Outcome(WebRequestResult.ConnectionError, 0, "too many redirects", [], null);
                if (!MayFollow(uri, target))
                    return new Outcome(WebRequestResult.ConnectionError, 0, $"redirect to {target.Scheme}: not followed", [], null);
                // The session travels with the caller's headers: they never go to another origin.
                keepHeaders &= SameOrigin(uri, target);
                method = RedirectMethod(method, status);
                uri = target;
            }
            using var reply = response;
            code = (long)reply.StatusCode;
            replyHeaders = ReadHeaders(reply);
            if (reply.Content.Headers.ContentLength is { } length)
            {
                if (length > maxBytes) return TooLarge(code, maxBytes, replyHeaders);
                Interlocked.Exchange(ref expectedLength, length);
            }
            var body = await ReadBodyAsync(reply.Content, maxBytes, linked.Token).ConfigureAwait(false);
            if (body is null) return TooLarge(code, maxBytes, replyHeaders);
            if (code >= 400)
                return new Outcome(WebRequestResult.ProtocolError, code, $"HTTP/{response.Version} {code} {response.ReasonPhrase}", body, replyHeaders);
            return new Outcome(WebRequestResult.Success, code, null, body, replyHeaders);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested && !aborted.IsCancellationRequested)
        {
            return new Outcome(WebRequestResult.Timeout, code, "Request timeout", [], replyHeaders);
        }
        catch (OperationCanceledException)
        {
            return new Outcome(WebRequestResult.ConnectionError, code, "Request aborted", [], replyHeaders);
        }
        catch (HttpRequestException e) when (code == 0)
        {
            return new Outcome(WebRequestResult.ConnectionError, 0, Describe(e), [], null);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidDataException or AuthenticationException)
        {
            // The reply started but its body could not be read as sent.
            return new Outcome(code == 0 ? WebRequestResult.ConnectionError : WebRequestResult.DataProcessingError, code, Describe(e), [], replyHeaders);
        }
        catch (Exception e) // nothing escapes into the client
        {
            return new Outcome(WebRequestResult.DataProcessingError, code, Describe(e), [], replyHeaders);
        }
    }

    private static Outcome TooLarge(long code, long maxBytes, Dictionary<string, string>? headers) =>
        new(WebRequestResult.DataProcessingError, code, $"reply larger than {maxBytes} bytes", [], headers);

    /// <summary>Where a redirect reply points (absolute); null for any other reply or one without a location.</summary>
    private static Uri? RedirectTarget(Uri from, HttpResponseMessage response)
    {
        if ((int)response.StatusCode is not (301 or 302 or 303 or 307 or 308)) return null;
        var location = response.Headers.Location;
        if (location is null) return null;
        return location.IsAbsoluteUri ? location : Uri.TryCreate(from, location, out var resolved) ? resolved : null;
    }

    /// <summary>Only to http or https, and never from https down to http.</summary>
    internal static bool MayFollow(Uri from, Uri to) =>
        to.Scheme == Uri.UriSchemeHttps || (to.Scheme == Uri.UriSchemeHttp && from.Scheme == Uri.UriSchemeHttp);

    internal static bool SameOrigin(Uri a, Uri b) =>
        a.Scheme == b.Scheme && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;

    /// <summary>As browsers do: 303, and 301/302 after a POST, continue as a GET without the body; 307 and 308 keep both.</summary>
    private static HttpMethod RedirectMethod(HttpMethod method, int status) =>
        status == 303 && method != HttpMethod.Head || status is 301 or 302 && method == HttpMethod.Post ? HttpMethod.Get : method;

    private HttpRequestMessage BuildMessage(Uri uri, HttpMethod method, bool withHeaders)
    {
        var message = new HttpRequestMessage(method, uri);
        string? contentType = null;
        foreach (var (name, value) in headers)
        {
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) { contentType = value; continue; }
            if (withHeaders) message.Headers.TryAddWithoutValidation(name, value);
        }
        // A redirect that turned the request into a GET drops its body, unless the request was a GET with a body.
        if (method == HttpMethod.Get && !string.Equals(Method, "GET", StringComparison.OrdinalIgnoreCase)) return message;
        if (Form is not null)
        {
            message.Content = Form.ToContent();
        }
        else if (Body is not null)
        {
            message.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(Body));
            message.Content.Headers.TryAddWithoutValidation("Content-Type", contentType ?? "application/json");
        }
        return message;
    }

    /// <summary>The body as sent (decompressed); null once it grows past <paramref name="maxBytes"/>.</summary>
    private async Task<byte[]?> ReadBodyAsync(HttpContent content, long maxBytes, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var length = Interlocked.Read(ref expectedLength);
        using var buffer = new MemoryStream(length > 0 && length < 64 * 1024 * 1024 ? (int)length : 16 * 1024);
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBytes) return null;
            buffer.Write(chunk, 0, read);
            Interlocked.Add(ref downloaded, read);
        }
        return buffer.ToArray();
    }

    private static Dictionary<string, string> ReadHeaders(HttpResponseMessage response)
    {
        var all = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers) all[name] = string.Join(", ", values);
        foreach (var (name, values) in response.Content.Headers) all[name] = string.Join(", ", values);
        return all;
    }

    private static string Describe(Exception e)
    {
        var inner = e.InnerException;
        return inner is not null && inner.Message != e.Message ? $"{e.Message} ({inner.Message})" : e.Message;
    }

    private void Complete(Outcome outcome)
    {
        Interlocked.Decrement(ref inFlight);
        Result = outcome.Result;
        ResponseCode = outcome.Code;
        Error = outcome.Error;
        bytes = outcome.Body;
        text = null;
        texture = null;
        textureRead = false;
        responseHeaders = outcome.Headers;
        IsDone = true;
        abort?.Dispose();
        abort = null;
        try { Completed?.Invoke(this); }
        catch (Exception e) { Diagnostics.EngineLog.Exception(e, "web request completion"); }
        foreach (var c in continuations.ToArray()) c();
        continuations.Clear();
    }
}
