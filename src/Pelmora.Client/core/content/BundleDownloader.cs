using System.Collections;
using System.Globalization;
using Pelmora.Platform.Content;
using Pelmora.Platform.Host;
using Pelmora.Platform.Net;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

/// <summary>
/// The launch scene's download screen: downloads one game's asset bundle with a progress bar, keeps it in
/// the persistent data folder under its versioned name, downloads again (at most five times) when the bytes
/// do not open as a bundle, and then opens the game's first scene.
/// </summary>
public sealed class BundleDownloader : Component
{
    /// <summary>Repetitions after the first download when the bytes do not open.</summary>
    public const int MaxRepetitions = 5;

    public bool IsDone;
    public bool Output;
    public Slider? progressBar;
    public Text? HeaderBox;
    public Text? ExtraMessage;
    public Text? MessageBox;
    public AssetBundle? Bundle;
    public Image? GameLogo;
    public Image? CompanyLogo;
    public GameObject? PelmoraDownloader;
    public GameObject? MorvikDownloader;
    public int counter;
    public List<DownAssetBundleInfo> AllAsset = [];

    public void Init() { }

    public void LoadBundle(int gameId, int version)
    {
        Utility.myLog("Load Bundle for Game ID " + gameId.ToString(CultureInfo.InvariantCulture));
        ShowLogo(gameId);
        SetProgress(0);
        var entry = AllAsset.FirstOrDefault(a => a.GameID == gameId);
        if (entry is null) return;
        IsDone = false;
        counter = 0;
        StartCoroutine(DownloadBundle(BundleCacheFile.VersionedName(entry.FileName, version), entry.bundleUrl_Android,
            entry.GameName, version, gameId));
    }

    /// <summary>Opens the cached game at once, or downloads it first; a game without a bundle address is left alone.</summary>
    public void CheckForBundles(int gameId, int version)
    {
        var entry = AllAsset.FirstOrDefault(a => a.GameID == gameId);
        if (entry is null || string.IsNullOrEmpty(entry.bundleUrl_Android)) return;
        if (File.Exists(BundleCacheFile.PathOf(BundleCacheFile.VersionedName(entry.FileName, version))))
            StartCoroutine(LoadGame(StringConstants.ModeSelection, gameId, true));
        else
            LoadBundle(gameId, version);
    }

    public IEnumerator LoadGame(string sceneName, int gameId, bool showLogo)
    {
        Utility.myLog("LoadGame --> " + sceneName + " " + gameId.ToString(CultureInfo.InvariantCulture));
        if (showLogo) ShowLogo(gameId);
        else GameLogo?.GameObject.SetActive(false);
        yield return SceneManager.LoadSceneAsync(sceneName);
    }

    /// <summary>Tells the host how the download ended.</summary>
    public void UnloadApp()
    {
        Utility.myLog("Unload App");
        HostBridge.Activity.Call("SendDataToAndroid",
            Output ? StaticUrlScript.BundleDownloadEventCode : StaticUrlScript.ErrorInDownloadingBundleEventCode);
    }

    private IEnumerator DownloadBundle(string fileName, string address, string gameName, int version, int gameId)
    {
        if (GameLogo is not null) GameLogo.PreserveAspect = true;
        Utility.myLog("Download Bundle");
        var path = BundleCacheFile.PathOf(fileName);
        BundleCacheFile.TryDelete(path);

        if (string.IsNullOrEmpty(fileName) || string.IsNullOrEmpty(address))
        {
            ShowProgressBar(false);
            StartCoroutine(LoadGame(StringConstants.ModeSelection, gameId, true));
            yield break;
        }

        ShowProgressBar(true);
        var request = WebRequest.Get(address);
        request.TimeoutSeconds = BundleCacheFile.DownloadTimeoutSeconds;
        request.Send();
        while (!request.IsDone)
        {
            SetProgress(request.DownloadProgress);
            yield return null;
        }
        SetProgress(request.DownloadProgress);

        // Only a complete reply can become a bundle; a failed or timed-out request counts as bytes that do not open.
        var bytes = request.Success ? request.Bytes : [];
        if (!request.Success) Utility.myLogError("bundle download failed: " + request.Error);
        yield return new WaitForSeconds(0.3f);
        if (progressBar is not null && progressBar.Value >= 1f) yield return new WaitForSeconds(1f);

        Bundle = AssetBundle.LoadFromMemory(bytes, fileName);
        if (Bundle is null)
        {
            Utility.myLog("failed to load bundle");
            if (counter < MaxRepetitions)
            {
                counter++;
                StartCoroutine(DownloadBundle(fileName, address, gameName, version, gameId));
                yield break;
            }
            Output = false;
            Utility.myLog("failed to load bundle");
            NativeFunction.UnloadApp();
        }
        else
        {
            Utility.myLog("load bundle");
            if (MessageBox is not null) MessageBox.Value = "Download Completed.";
            Keep(path, bytes, fileName, gameName);
            // The bundle opened, so the download succeeded even when the cache file cannot be written
            // (that is logged, and the game scene downloads the bundle again).
            Output = true;
            Bundle.Unload(true);
            Bundle = null;
        }

        if (HeaderBox is not null) HeaderBox.Value = "";
        Utility.myLog(path);
        IsDone = true;
        ExtraMessage?.GameObject.SetActive(false);
        ShowProgressBar(false);
        StartCoroutine(LoadGame(StringConstants.ModeSelection, gameId, true));
    }

    /// <summary>Writes the cache file and stores its version; a file that cannot be written stores no version.</summary>
    private static void Keep(string path, byte[] bytes, string fileName, string gameName)
    {
        Utility.myLog(path);
        if (!BundleCacheFile.TryKeep(path, bytes)) return;
        Utility.myLog("Write to Path :   " + path);
        if (BundleCacheFile.TryReadVersion(fileName, out var stored))
        {
            PlayerPrefs.SetFloat(gameName, stored);
            PlayerPrefs.Save();
        }
    }

    // The table is in game-id order; an id outside it has no logo to show.
    private void ShowLogo(int gameId)
    {
        if (GameLogo is null) return;
        GameLogo.GameObject.SetActive(true);
        if (gameId >= 1 && gameId <= AllAsset.Count) GameLogo.Sprite = AllAsset[gameId - 1].GameImage;
    }

    private void SetProgress(float value)
    {
        if (progressBar is not null) progressBar.Value = value;
    }

    private void ShowProgressBar(bool shown) => progressBar?.GameObject.SetActive(shown);
}
