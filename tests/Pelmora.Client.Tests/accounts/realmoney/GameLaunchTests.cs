/*
 * Sends launch records to the launch scene through the host bridge and checks which scene, panel
 * or host call follows. The constructor points the data folder at a new temporary one, scripts the
 * bundle route and loads the scene, so a test only has to Send a record. The game id in the record
 * picks the path: 7 opens the wheel, 5 goes straight to mode selection, 1 needs a bundle, and an
 * unknown id ends on a panel. The scripted route counts its requests in downloads, which is how a
 * cached start is told from a downloaded one.
 */
using Pelmora.Client.Tests.Core.Content;
using Pelmora.Platform.Device;
using Pelmora.Platform.Host;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;

namespace Pelmora.Client.Tests.Accounts.RealMoney;

/// <summary>The launch scene: the host's launch record applied, then the wheel, the cached game or its download.</summary>
[Collection("Engine")]
public sealed class GameLaunchTests : IDisposable
{
    /// <summary>
    /// The first segment matches the bundle storage address that RealMoneyBed sets. The rest must
    /// match what the client requests letter for letter, spelling included, or the route is not
    /// hit.
    /// </summary>
    private const string LudoPath = "/bundles/gameassests/ludo_android";
    private readonly RealMoneyBed bed = new();
    private readonly string folder = Directory.CreateTempSubdirectory("pelmora-launch-").FullName;
    /// <summary>
    /// Raised with Interlocked because the asynchronous handler may run off the test's thread.
    /// </summary>
    private int downloads;

    public GameLaunchTests()
    {
        // The bed already exists here, since field initializers run before the constructor's body.
        // The folder is set before the scene loads, so bundles are looked up and written there.
        Application.Services.DataFolderPath = folder;
        A.Server.On(LudoPath, async c =>
        {
            // Counted before the body is written, so a request that breaks off halfway still
            // counts.
            Interlocked.Increment(ref downloads);
            var bytes = BundleTestBed.Bundle("ludo");
            c.Response.ContentLength64 = bytes.Length;
            await c.Response.OutputStream.WriteAsync(bytes);
            c.Response.Close();
        });
        bed.Load(RealMoneyLobby.LaunchScene);
        A.Host.Step();
    }

    public void Dispose()
    {
        // The bed goes first, so the client is shut down before its folder is removed. A file
        // still held raises IOException, which is swallowed so that cleanup does not fail a passed
        // test.
        bed.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private AccountsBed A => bed.Accounts;

    /// <summary>
    /// Searched again at each use, because loading the launch scene a second time brings a new
    /// object. Inactive ones are included.
    /// </summary>
    private GameSelection Selection => EngineObject.FindObjectOfType<GameSelection>(includeInactive: true)!;

    /// <summary>
    /// Joined as plain text without escaping, so userId must not contain quotes or backslashes. The
    /// values isProd false and isFromVideo true are the reverse of those the bed restores, which
    /// makes their arrival visible.
    /// </summary>
    private static string Record(int gameId, int version = 3, string userId = "Ab12-CD34", bool logger = false) =>
        "{\"EventCode\":\"E1\",\"Version\":" + version + ",\"GameID\":" + gameId + ",\"isLoggerEnabled\":" + (logger ? "true" : "false")
        + ",\"isProd\":false,\"isFromVideo\":true,\"Auth\":\"Bearer SECRET-A\",\"UserName\":\"Asha\",\"ReferCode\":\"ASHA10\",\"UserID\":\"" + userId
        + "\",\"fcmtoken\":\"fcm-1\",\"xToken\":\"SECRET-X\",\"roomCode\":\"R1\",\"boardLinks\":\"x\"}";

    private void Send(string json) => A.Call(() => HostBridge.SendMessage(RealMoneyScenes.LaunchObject, HostCommandLine.LaunchRecordMethod, json));

    [Fact]
    public void A_record_sets_the_session_switches_and_shared_record_and_game_7_opens_the_wheel_without_a_bundle()
    {
        // Set to the opposite of the record's value, so the false checked below can only come from
        // the record.
        StaticUrlScript.isProd = true;
        Send(Record(7));
        A.Until(() => A.Loaded.LastOrDefault() == StringConstants.SpinWheel, "spin wheel");
        // The stored UserID is lower-cased, Ab12-CD34 becoming ab12-cd34, while the shared record
        // checked below keeps the host's casing.
        Assert.Equal(("Bearer SECRET-A", "SECRET-X", "ab12-cd34"), (A.Pref("Auth"), A.Pref("xToken"), A.Pref("UserID")));
        Assert.Equal((false, true, "fcm-1", 7), (StaticUrlScript.isProd, StaticUrlScript.isFromVideo, StaticUrlScript.fcmtoken, GamesAssistant.gameID));
        var shared = GamesAssistant.Asset;
        Assert.Equal((3, "Ab12-CD34", "ASHA10", "Bearer SECRET-A"), (shared.version, shared.userID, shared.referCode, shared.Token));
        Assert.Equal(0, downloads);
        // Single also demands that the record is logged exactly once. The line must still name the
        // game, while the next check searches the whole log for the tokens and the messaging
        // token.
        var line = A.LogLines.Single(l => l.StartsWith("gamedataRecieved--> ", StringComparison.Ordinal));
        Assert.Contains("\"GameID\":7", line);
        Assert.DoesNotContain(A.LogLines, l => l.Contains("SECRET", StringComparison.Ordinal) || l.Contains("fcm-1", StringComparison.Ordinal));
    }

    [Fact]
    public void An_uncached_game_downloads_first_and_a_cached_version_opens_at_once()
    {
        Send(Record(1, version: 3));
        A.Until(() => Selection.BDownloader!.GameObject.ActiveSelf, "download screen");
        Assert.Equal(GameSelection.DownloadingHeader, Selection.BDownloader!.HeaderBox!.Value);
        Assert.False(Selection.BlueFront!.ActiveSelf);
        A.Until(() => A.Loaded.LastOrDefault() == StringConstants.ModeSelection, "mode selection after the download");
        // The cache file is named from the bundle name and the record's version, here Ludo and 3.
        // The version is also stored as a float under the bare name.
        Assert.True(File.Exists(Path.Combine(folder, "Ludo_3")));
        Assert.Equal(3f, PlayerPrefs.GetFloat("Ludo"));
        Assert.Equal(1, downloads);

        // The same version again opens without a request.
        bed.Load(RealMoneyLobby.LaunchScene);
        A.Host.Step();
        Send(Record(1, version: 3));
        // Loaded still holds the first visit, so the second opening shows as a count of two. The
        // download count staying at 1 proves the file was reused.
        A.Until(() => A.Loaded.Count(n => n == StringConstants.ModeSelection) == 2, "mode selection from the cache");
        Assert.Equal(1, downloads);
        Assert.Contains("PlayGame", A.LogLines);
    }

    [Fact]
    public void A_game_without_a_bundle_address_opens_its_mode_selection_at_once()
    {
        Send(Record(5));
        A.Until(() => A.Loaded.LastOrDefault() == StringConstants.ModeSelection, "mode selection");
        Assert.Equal(5, GamesAssistant.gameID);
        Assert.Equal(0, downloads);
    }

    [Fact]
    public void The_download_screens_close_button_tells_the_host_how_the_download_stands_during_a_slow_download()
    {
        // Replaces the constructor's route, so the download stays open long enough for its close
        // button to be tapped.
        A.Server.Hang(LudoPath);
        Send(Record(1, version: 4));
        A.Until(() => Selection.BDownloader!.GameObject.ActiveSelf, "download screen");
        var close = RealMoneyBed.Button(Selection.BDownloader!.GameObject, "UnloadButton");
        Assert.Equal("Close", close.GetComponentInChildren<Pelmora.Platform.UI.Text>()!.Value);
        A.Tap(close);
        var call = Assert.Single(A.HostActivity.CallsOf("SendDataToAndroid"));
        Assert.Equal(StaticUrlScript.ErrorInDownloadingBundleEventCode, call.Args[0]);
        // Gives an unwanted scene change time to happen before the scene is checked.
        A.Settle(0.2);
        Assert.Equal(RealMoneyLobby.LaunchScene, bed.ActiveScene);
    }

    /// <summary>
    /// Zero, a negative number and 8, the number after the wheel's, all take the same path.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(8)]
    public void A_game_the_table_does_not_know_says_so_and_its_button_unloads_the_client(int gameId)
    {
        Send(Record(gameId));
        A.Settle(0.2);
        Assert.Equal(RealMoneyLobby.LaunchScene, bed.ActiveScene);
        // The session is stored even though the game is unknown: the record is applied before the
        // game is chosen or independently of it.
        Assert.Equal("Bearer SECRET-A", A.Pref("Auth"));
        Assert.True(Selection.NoGamePanel!.ActiveSelf);
        var close = RealMoneyBed.Button(Selection.NoGamePanel.Transform.Find("Card")!.GameObject, "CloseButton");
        A.Tap(close);
        Assert.Single(A.HostActivity.CallsOf("UnloadAppByNative"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{not json")]
    public void Text_that_is_no_record_applies_nothing(string text)
    {
        Send(text);
        A.Settle(0.1);
        Assert.False(PlayerPrefs.HasKey("Auth"));
        // The bed starts this at null, so null here means the text never reached the point of
        // choosing a game.
        Assert.Null(GameSelection.LaunchedGameId);
        Assert.Equal(RealMoneyLobby.LaunchScene, bed.ActiveScene);
    }

    [Fact]
    public void The_log_viewer_follows_the_records_switch_and_a_second_record_replaces_the_first()
    {
        Send(Record(9, logger: true));
        A.Host.Step();
        Assert.True(Selection.Reporter!.Allowed);
        // Record has no token parameter, so the token is swapped in the finished JSON. The logger
        // argument falls back to false, which must switch off what the first record switched on.
        Send(Record(5, userId: "ZZ-9").Replace("Bearer SECRET-A", "Bearer SECRET-B", StringComparison.Ordinal));
        A.Until(() => A.Loaded.LastOrDefault() == StringConstants.ModeSelection, "mode selection of the second record");
        Assert.Equal(("Bearer SECRET-B", "zz-9", 5), (A.Pref("Auth"), A.Pref("UserID"), GamesAssistant.gameID));
        Assert.False(StaticUrlScript.isLoggerEnabled);
    }
}
