/*
 * Runs the wallet balance call of ApiManager_ServerLudo against a local HTTP route. Each test gets
 * a bed from Bed, which points the wallet address at the test server, stores the session tokens
 * and queues what arrives; the test then starts the request and steps the engine until the done
 * flag, the callback or the retry panel changes. Address and tokens are process-wide state, so the
 * bed is set up before the manager asks, and the "Engine" collection keeps these tests from
 * running in parallel with others in it.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Contests;

/// <summary>The wallet request: its exact headers and body, the playable sum, and every failure on the retry panel.</summary>
[Collection("Engine")]
public sealed class WalletRequestTests
{
    private const string Path = "/wallet/api/Payment/getWalletBalance";

    private sealed record Seen(string Body, IReadOnlyDictionary<string, string> Headers);

    /// <summary>
    /// `reply` is called once per request, so a test can change a captured variable and get another
    /// answer on the next call. The caller disposes the returned bed.
    /// </summary>
    private static ListingBed Bed(Func<(int status, string body)> reply, ConcurrentQueue<Seen> seen)
    {
        var bed = new ListingBed(1);
        Pelmora.Platform.Configuration.AppSettings.Current.Set("Client:TransactionService:Production", bed.Server.Url("/wallet"));
        bed.Server.On(Path, async c =>
        {
            using var reader = new StreamReader(c.Request.InputStream, Encoding.UTF8);
            var headers = c.Request.Headers.AllKeys.Where(k => k is not null).ToDictionary(k => k!, k => c.Request.Headers[k] ?? "", StringComparer.OrdinalIgnoreCase);
            // Queued before the answer is written, so once the client has its reply the request is
            // already in `seen`.
            seen.Enqueue(new Seen(await reader.ReadToEndAsync(), headers));
            var (status, body) = reply();
            var bytes = Encoding.UTF8.GetBytes(body);
            c.Response.StatusCode = status;
            c.Response.ContentLength64 = bytes.Length;
            await c.Response.OutputStream.WriteAsync(bytes);
            c.Response.Close();
        });
        PlayerPrefs.SetString("Auth", "Bearer wallet-session");
        // The scheme stands here twice, yet the request must carry plain "second" in x-token,
        // while Auth goes out with its single scheme intact.
        PlayerPrefs.SetString("xToken", "Bearer Bearer second");
        return bed;
    }

    /// <summary>
    /// "deoposited" is the key as the reply spells it. Invariant formatting keeps 2.5 from turning
    /// into "2,5" under some cultures, which would break the JSON. The fixed balance of 99 matches
    /// no expected sum, so a manager that read it would fail.
    /// </summary>
    private static string Wallet(double winning, double networkEarned, double deposited, double bonus) =>
        FormattableString.Invariant($"{{\"res\":{{\"balance\":99,\"networkEarned\":{networkEarned},\"winning\":{winning},\"deoposited\":{deposited},\"bonus\":{bonus}}}}}");

    private static ApiManager_ServerLudo NewManager() => new GameObject("ApiManager").AddComponent<ApiManager_ServerLudo>();

    [Theory]
    // winning, networkEarned, deoposited, bonus, playable
    [InlineData(10, 2.5, 0, 4, 12.5)]
    [InlineData(0.1, 0.2, 0, 0, 0.3)]
    [InlineData(0, 0, 0, 0, 0)]
    public void The_wallet_sends_its_exact_request_and_sums_the_playable_balance(double winning, double earned, double deposited, double bonus, double playable)
    {
        var seen = new ConcurrentQueue<Seen>();
        using var bed = Bed(() => (200, Wallet(winning, earned, deposited, bonus)), seen);
        var api = NewManager();
        var called = 0;
        api.GetWalletBalance(() => called++);
        Assert.False(api.GetWalletBalanceDone);
        Assert.True(bed.StepUntil(() => api.GetWalletBalanceDone));

        Assert.Equal(1, called);
        // Playable is winning + networkEarned + deposited, with the bonus kept apart: 10 + 2.5 + 0
        // = 12.5 beside a bonus of 4. The 0.1 + 0.2 row must give exactly 0.3, which plain double
        // addition misses.
        Assert.Equal((playable, bonus), (api.PlayableBalance, api.Bonus));
        Assert.Equal((decimal)playable, api.PlayableAmount);
        var request = Assert.Single(seen);
        // Compared as text, so the space before the closing brace counts.
        Assert.Equal("{\"version\":\"\" }", request.Body);
        Assert.Equal(("Bearer wallet-session", "second", "application/json"), (request.Headers["Authorization"], request.Headers["x-token"], request.Headers["Content-Type"]));
        Assert.False(request.Headers.ContainsKey("x-access-token"));
        Assert.False(bed.Overlay.RetryPanel!.ActiveSelf);
    }

    [Fact]
    public void Without_a_callback_the_figures_still_update()
    {
        using var bed = Bed(() => (200, Wallet(5, 0, 1, 2)), new());
        var api = NewManager();
        api.GetWalletBalance();
        Assert.True(bed.StepUntil(() => api.GetWalletBalanceDone));
        // 5 + 0 + 1 = 6: deposited money is part of the playable sum.
        Assert.Equal((6d, 2d), (api.PlayableBalance, api.Bonus));
    }

    public static TheoryData<int, string> Failures => new()
    {
        { 500, Wallet(1, 1, 1, 1) },
        // A reply that is not a wallet record is a failure too: nothing is called, the panel asks again.
        { 200, "<html>gateway</html>" },
        { 200, "{\"res\":null}" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_wallet_opens_the_default_retry_panel_and_retry_asks_again_with_the_same_callback(int status, string body)
    {
        var failing = true;
        var seen = new ConcurrentQueue<Seen>();
        using var bed = Bed(() => failing ? (status, body) : (200, Wallet(3, 0, 0, 1)), seen);
        var api = NewManager();
        // A marker value: a failed request must leave it at 7.
        api.PlayableBalance = 7;
        var called = 0;
        bed.Overlay.EnableLoader();
        api.GetWalletBalance(() => called++);
        Assert.True(bed.StepUntil(() => bed.Overlay.RetryPanel!.ActiveSelf));
        bed.Host.StepSeconds(1);
        Assert.True(api.GetWalletBalanceDone);
        Assert.Equal((0, 7d), (called, api.PlayableBalance));
        Assert.False(bed.Overlay.LoaderObject!.ActiveSelf);
        Assert.Equal((LoaderManager.DefaultRetryHeading, LoaderManager.DefaultRetryBody, LoaderManager.DefaultRetryButton),
            (bed.Overlay.RetryTextHeading!.Value, bed.Overlay.RetryText!.Value, bed.Overlay.RetryButtonText!.Value));

        failing = false;
        bed.Overlay.RetryButton!.OnClick.Invoke();
        // Retry keeps the callback of the first call, so `called` reaches 1 through the second
        // request, and 3 + 0 + 0 replaces the 7.
        Assert.True(bed.StepUntil(() => called == 1));
        Assert.Equal(2, seen.Count);
        Assert.Equal(3d, api.PlayableBalance);
        Assert.False(bed.Overlay.RetryPanel!.ActiveSelf);
    }

    [Fact]
    public void The_session_token_never_reaches_the_log()
    {
        // Capturing starts before the bed is built, so lines logged during setup are searched too.
        // "second" is the x-token value without its scheme.
        using var capture = new LogCapture();
        using var bed = Bed(() => (500, "{}"), new());
        var api = NewManager();
        api.GetWalletBalance();
        Assert.True(bed.StepUntil(() => bed.Overlay.RetryPanel!.ActiveSelf));
        Assert.False(capture.Contains("wallet-session") || capture.Contains("second"));
    }
}
