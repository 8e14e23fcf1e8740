using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pelmora.Platform.Device;
using Pelmora.Platform.Json;
using Pelmora.Platform.NativeUI;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

/// <summary>The launch record a host sends to play one game; missing keys leave their defaults, other keys are ignored.</summary>
public class GameDetail
{
    public string? EventCode;
    public int Version;
    public int GameID;
    public bool isLoggerEnabled;
    public bool isProd;
    public bool isFromVideo;
    public string? Auth;
    public string? UserName;
    public string? ReferCode;
    public string? UserID;
    public string? fcmtoken;
    public string? xToken;
}

/// <summary>
/// The launch screen of a host that starts the client to play one game: it takes the session, switches and
/// shared record from the host's launch record and opens the game: the spin wheel (game 7) at once, any other
/// game through its mode selection once its asset bundle is on the device, downloading it first when missing.
/// </summary>
public class GameSelection : Component
{
    public const string DownloadingHeader = "Downloading Game Assets";
    public const string NoGameMessage = "This game cannot be opened here.";
    public const int SpinWheelGameId = 7;

    /// <summary>The game of the last launch record applied in this run (the real-money lobby's second source).</summary>
    public static int? LaunchedGameId { get => S.LaunchedGameId; internal set => S.LaunchedGameId = value; }

    // The static state above, one copy per engine.
    private sealed class StaticState
    {
        public int? LaunchedGameId;
    }

    private static StaticState S => EngineScoped<StaticState>.Value;

    public GamesAssistant? GAInstance;
    public BundleDownloader? BDownloader;
    public GameObject? BlueFront;
    public LogViewer? Reporter;
    /// <summary>Shown for a game the download table does not know; its button asks the host to unload the client.</summary>
    public GameObject? NoGamePanel;

    private GamesAssistant Shared => GAInstance ??= GamesAssistant.Asset;

    protected override void Start() => Screen.neverSleep = true;

    /// <summary>The host's callback with the launch record as JSON text; text that does not parse applies nothing.</summary>
    public void RecivedDataFromIOSGames(string json)
    {
        if (Parse(json) is { } record) SaveData(record);
    }

    internal static GameDetail? Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return Json.ReadPlainFields<GameDetail>(json);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Utility.myLogWarning("launch record unreadable: " + e.Message);
            return null;
        }
    }

    public void SaveData(GameDetail record)
    {
        Utility.myLog("gamedataRecieved--> " + WithoutTokens(record));
        if (Reporter)
        {
            Reporter!.CirclesToOpen = 10;
            Reporter.Allowed = record.isLoggerEnabled;
            if (!record.isLoggerEnabled) Reporter.Hide();
        }
        PlayerPrefs.SetString(StringConstants.Pp_Authorization, record.Auth ?? "");
        PlayerPrefs.SetString(StringConstants.Pp_XToken, record.xToken ?? "");
        PlayerPrefs.SetString(StringConstants.Pp_UserID, (record.UserID ?? "").ToLowerInvariant());
        PlayerPrefs.Save();

        StaticUrlScript.isProd = record.isProd;
        StaticUrlScript.isLoggerEnabled = record.isLoggerEnabled;
        StaticUrlScript.isFromVideo = record.isFromVideo;
        StaticUrlScript.fcmtoken = record.fcmtoken;
        GamesAssistant.gameID = record.GameID;
        LaunchedGameId = record.GameID;

        Shared.version = record.Version;
        Shared.userID = record.UserID;
        Shared.referCode = record.ReferCode;
        Shared.Token = record.Auth;
        NativeFunction.EnablePortrait();
        Open(record.GameID, record.Version);
    }

    private void Open(int gameId, int version)
    {
        if (gameId == SpinWheelGameId)
        {
            LoadGame(StringConstants.SpinWheel, gameId);
            return;
        }
        var table = BDownloader?.AllAsset ?? [];
        if (gameId < 1 || gameId > table.Count)
        {
            // Nothing to open: the player is told and the host may unload the client.
            Utility.myLogWarning("no bundle entry for game " + gameId.ToString(CultureInfo.InvariantCulture));
            if (BlueFront) BlueFront!.SetActive(true);
            if (NoGamePanel) NoGamePanel!.SetActive(true);
            return;
        }
        var entry = table[gameId - 1];
        if (string.IsNullOrWhiteSpace(entry.bundleUrl_Android))
        {
            LoadGame(StringConstants.ModeSelection, gameId);
            return;
        }
        if (File.Exists(BundleCacheFile.PathOf(BundleCacheFile.VersionedName(entry.FileName, version))))
        {
            LoadGame(StringConstants.ModeSelection, gameId);
            Utility.myLog("PlayGame");
            return;
        }
        if (BlueFront) BlueFront!.SetActive(false);
        BDownloader!.GameObject.SetActive(true);
        BDownloader.LoadBundle(gameId, version);
        if (BDownloader.HeaderBox) BDownloader.HeaderBox!.Value = DownloadingHeader;
        Utility.myLog(DownloadingHeader);
    }

    private void LoadGame(string scene, int gameId)
    {
        if (BDownloader) StartCoroutine(BDownloader!.LoadGame(scene, gameId, true));
        else _ = ShellLoads.OpenScene(scene);
    }

    /// <summary>The record as JSON without its session tokens and the device's push token.</summary>
    internal static string WithoutTokens(GameDetail record)
    {
        var node = JsonNode.Parse(Json.WritePlainFields(record))!.AsObject();
        node.Remove(nameof(GameDetail.Auth));
        node.Remove(nameof(GameDetail.xToken));
        node.Remove(nameof(GameDetail.fcmtoken));
        return node.ToJsonString();
    }
}
