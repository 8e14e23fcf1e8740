/*
 * Builds the world a Rummy lobby test runs in and the JSON it is served. The constructor points
 * the settings at a local server, clears stored leftovers and writes a skin file; a test then
 * registers its replies, and Open builds the scene and steps it until cards appear. Parts is null
 * until Open has run, so Lobby, Menu and Card may be used only after it. Settings, stored values
 * and call logs are static, so two beds must not be alive at once.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Pelmora.Client.Tests.Contests;
using Pelmora.Client.Tests.Core.Content;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Content;
using Pelmora.Platform.Device;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using Rummy;
using ServerLudo;

namespace Pelmora.Client.Tests.Rummy.Lobby;

/// <summary>
/// The "Rummy" scene as it opens (skin cached, lobby started) on the headless host, its Rummy server and wallet
/// on a local HTTP server that records every request, the device clock following the stepped clock.
/// </summary>
internal sealed class RummyLobbyBed : IDisposable
{
    public const string Session = "Bearer lobby-session";
    public const string XToken = "Bearer x-lobby";

    public readonly ListingBed Listing = new(4);
    /// <summary>
    /// Concurrent, because the server's handler fills the queue while the test reads it.
    /// </summary>
    public readonly ConcurrentQueue<ListingBed.SeenRequest> Wallet = new();
    public readonly ConcurrentQueue<(ListingBed.SeenRequest Request, string Body)> WalletBodies = new();
    private readonly string folder = Directory.CreateTempSubdirectory("pelmora-rummy-lobby-").FullName;
    public RummyScene.Parts? Parts;

    public RummyLobbyBed()
    {
        Application.Services.DataFolderPath = folder;
        AppSettings.Current.Set("Client:RummyServer:Production", Listing.Server.Url(""));
        AppSettings.Current.Set("Client:TransactionService:Production", Listing.Server.Url("/wallet"));
        // Stored values outlive a bed, so a contest or redirect left by an earlier test would
        // change how this lobby opens.
        PlayerPrefs.DeleteKey("Rummy");
        PlayerPrefs.DeleteKey(global::Rummy.SocketCommunication.JoinedContest);
        PlayerPrefs.DeleteKey("clickUrl");
        PlayerPrefs.SetString("Auth", Session);
        PlayerPrefs.SetString("xToken", XToken);
        // A skin already in the data folder lets the lobby start from its cached copy, without a
        // download.
        File.WriteAllBytes(Path.Combine(folder, "Rummy_0"), new AssetBundleBuilder("skin")
            .Add("ic_joker", AssetKinds.Texture, Texture2D.Solid(6, 4, Color.White).EncodeToPng()).Build());
        Listing.Host.SetScreenSize(1080, 1920);
        TableCalls.Log = Calls;
    }

    /// <summary>
    /// Field initialisers run before the constructor's body, so the list already exists when the
    /// constructor hands it to TableCalls.
    /// </summary>
    public readonly List<string> Calls = [];

    public Pelmora.Platform.Startup.HeadlessHost Host => Listing.Host;

    public LoaderManager Overlay => Listing.Overlay;

    public GameConfiguration Lobby => Parts!.Configuration;

    public MyNetworkMenuManager_RMG Menu => Parts!.Lobby.Menu;

    /// <summary>Opens the scene as the "Rummy" scene does; the first listing follows the skin after a second.</summary>
    public void Open(bool untilListed = true)
    {
        Parts = RummyScene.StartLobby(RummyScene.Build());
        Host.Step();
        // Pass false to look at the lobby before its first listing; the scene has then had a
        // single step.
        if (untilListed) Until(() => Lobby.CardsInUse.Any(), "the first listing laid out");
    }

    public void ServeListing(Func<int, object> listing) => Listing.ServeListing(query =>
    {
        // A query without gameMode=2 counts as mode 1. The listing is built again for each
        // request, so its timestamp can follow the clock.
        var mode = query.Contains("gameMode=2", StringComparison.Ordinal) ? 2 : 1;
        return (200, JsonSerializer.Serialize(listing(mode)));
    });

    public void ServeWallet(Func<(int status, string body)> reply) => Listing.Server.On("/wallet/api/Payment/getWalletBalance", async c =>
    {
        var headers = c.Request.Headers.AllKeys.Where(k => k is not null).ToDictionary(k => k!, k => c.Request.Headers[k] ?? "", StringComparer.OrdinalIgnoreCase);
        using var reader = new StreamReader(c.Request.InputStream);
        var body = await reader.ReadToEndAsync();
        var seen = new ListingBed.SeenRequest(c.Request.Url!.PathAndQuery, headers);
        // Both queues are filled before the answer is sent, so a client that has its balance has
        // certainly been recorded. The reply is asked for on each request, which lets a test
        // switch from failure to success midway.
        Wallet.Enqueue(seen);
        WalletBodies.Enqueue((seen, body));
        var (status, text) = reply();
        var bytes = Encoding.UTF8.GetBytes(text);
        c.Response.StatusCode = status;
        c.Response.ContentLength64 = bytes.Length;
        await c.Response.OutputStream.WriteAsync(bytes);
        c.Response.Close();
    });

    /// <summary>
    /// The balance is the sum without the bonus: 10, 5 and 20 give 35 whatever the bonus is. The
    /// parameter names become the JSON keys, so renaming one, even to mend its spelling, changes
    /// the reply.
    /// </summary>
    public static string WalletReply(double winning, double networkEarned, double deoposited, double bonus) =>
        JsonSerializer.Serialize(new { res = new { balance = winning + networkEarned + deoposited, networkEarned, winning, deoposited, gatewayId = 1, mwa = 0, fwa = 0, bonus, totalEarning = 0, totalWining = 0, totalReffral = 0, totalTDS = 0 } });

    /// <summary>
    /// The limit is in real seconds and not in stepped ones, so a condition that never comes true
    /// fails the test instead of hanging it.
    /// </summary>
    public void Until(Func<bool> condition, string what, double realSeconds = 10) =>
        Assert.True(Listing.StepUntil(condition, realSeconds), "timed out waiting for " + what);

    /// <summary>
    /// Throws when the contest has no card or more than one, so a lookup also checks that it is
    /// laid out exactly once.
    /// </summary>
    public ContestDetails Card(string templateid) => Lobby.CardsInUse.Single(c => c.m_Contest?.templateid == templateid);

    public static string Text(Button button) => button.GetComponentInChildren<Text>(includeInactive: true)!.Value;

    /// <summary>
    /// Resets the static values first, so the next test starts clean. The folder goes last, once
    /// the listing bed is closed, and a file still in use only leaves a temporary folder behind.
    /// </summary>
    public void Dispose()
    {
        TableCalls.Log = null;
        GamesAssistant.gameID = 0;
        GamesAssistant.mode = 0;
        Listing.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

/// <summary>Listing replies of the lobby's tests.</summary>
internal static class RummyListings
{
    public static object Category(string catid, string cn, string cm, int sort) => new { catid, cn, cm, SortOrder = sort };

    /// <summary>A contest on a slot of 60 s joining and 20 s pause that opened <paramref name="openedAgoMs"/> before <paramref name="now"/>.</summary>
    public static Dictionary<string, object?> Contest(string templateid, string catid, long now, int mode = 1, float pointsvalue = 0, long maxpoints = 80,
        double ja = 0, double wa = 0, int players = 2, int round = 0, float bonus = 0, float discount = 0, int sort = 0, bool active = true, long openedAgoMs = 10000,
        int joined = 0) => new()
    {
        ["cid"] = "c-" + templateid, ["templateid"] = templateid, ["catid"] = catid, ["cn"] = "contest " + templateid, ["GameMode"] = mode,
        ["pointsvalue"] = pointsvalue, ["maxpoints"] = maxpoints, ["ja"] = ja, ["wa"] = wa, ["noofplayers"] = players, ["noofdecks"] = 1, ["round"] = round,
        ["bonuspercent"] = bonus, ["discountpercent"] = discount, ["commisionpercent"] = 10, ["SortOrder"] = sort, ["isactive"] = active, ["total_joined"] = joined,
        ["StartTime"] = now - openedAgoMs, ["WaitingTime"] = 60000, ["DelayTime"] = 20000,
    };

    /// <summary>
    /// The status inside the body is separate from the HTTP status, and the timestamp should come
    /// from the same clock reading as the contests' start times.
    /// </summary>
    public static object Envelope(long now, IEnumerable<object> categories, IEnumerable<object> contests, string banner = "") => new
    {
        statusCode = 200, error = (object?)null, gameId = 4, timestamp = now, msgUuid = "m",
        data = new { categorisation = categories, match_contest = contests, socket_url = "http://127.0.0.1:9/counter", bannerRedirectUrl = banner },
    };
}
