using System.Collections;
using System.Globalization;
using Pelmora.Platform.Content;
using Pelmora.Platform.Net;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

namespace Rummy;

/// <summary>
/// The Rummy skin: opens the platform's bundle from the data folder (downloading and caching it under its
/// versioned name when missing), puts its sprites, clips and fonts on the scene and hands sprites out by name.
/// Every entry the scene lists carries a drawn fallback, so a skin only replaces what it holds.
/// </summary>
public sealed class ImageSetter : Component, ISpriteSource
{
    public AssetBundle? Bundle;
    public UIEvent AssetDownloaded = new();
    public ImageData[] AllImages = [];
    public AudioData[] AllAudios = [];
    public FontData[] AllFonts = [];
    public string bundleUrl = "";
    public string FileName = "Temp";

    /// <summary>Starts the lobby's first contest listing; the lobby sets it (none: nothing is listed).</summary>
    public Action? instance;

    /// <summary>Pause between the applied skin and the first listing.</summary>
    public const int ListingDelayMs = 1000;

    /// <summary>True once the skin's assets are in place.</summary>
    public bool Applied { get; private set; }

    protected override void Awake()
    {
        bundleUrl = StaticUrlScript.Rummy_BundleURL;
        FileName = VersionedFileName(FileName, PlayerPrefs.GetFloat(VersionKey(FileName), 0f));
    }

    protected override void Start() => StartCoroutine(DownloadAssetBundle());

    /// <summary>The preference key of the skin's version: the file name up to its first "_".</summary>
    public static string VersionKey(string fileName)
    {
        var first = fileName.IndexOf('_');
        return first < 0 ? fileName : fileName[..first];
    }

    /// <summary>
    /// The cache name of a version: a name ending in "_1" takes the version as that suffix in its shortest
    /// text form (skin_1 with 4 is skin_4, with 1.5 skin_1.5). Other digits of the name stay as they are.
    /// </summary>
    public static string VersionedFileName(string fileName, float version)
    {
        var last = fileName.LastIndexOf('_');
        if (last < 0 || fileName[(last + 1)..] != "1") return fileName;
        return fileName[..(last + 1)] + version.ToString(CultureInfo.InvariantCulture);
    }

    public string CachePath => BundleCacheFile.PathOf(FileName);

    public IEnumerator DownloadAssetBundle()
    {
        LoaderManager.Instance?.EnableLoader();
        var path = CachePath;
        if (File.Exists(path))
        {
            Utility.myLog("File Exist -> " + path);
            // A cached file that no longer opens is deleted by the cache and fetched again below.
            Bundle = BundleCacheFile.OpenCached(path);
            if (Bundle is not null)
            {
                yield return GetAssets();
                yield break;
            }
        }
        Utility.myLog("Bundle don't exists downloading  :  " + FileName);
        var request = WebRequest.Get(bundleUrl);
        request.TimeoutSeconds = BundleCacheFile.DownloadTimeoutSeconds;
        yield return request.Send();
        var bytes = request.Success ? request.Bytes : [];
        Utility.myLog(bytes.Length.ToString(CultureInfo.InvariantCulture));
        Bundle = bytes.Length == 0 ? null : AssetBundle.LoadFromMemory(bytes, FileName);
        if (Bundle is null)
        {
            Utility.myLog("failed to load bundle");
            // Without a skin the lobby has nothing to list: offer the download again rather than a loader for ever.
            LoaderManager.Instance?.OpenRetryPanel(() => StartCoroutine(DownloadAssetBundle()));
            yield break;
        }
        Utility.myLog("load bundle " + path);
        BundleCacheFile.TryKeep(path, bytes);
        yield return GetAssets();
    }

    public IEnumerator GetAssets()
    {
        Utility.myLog("Get Assets");
        var bundle = Bundle!;
        foreach (var entry in AllImages) entry.Apply(bundle);
        foreach (var entry in AllAudios) entry.Apply(bundle);
        foreach (var entry in AllFonts) entry.Apply(bundle);
        Applied = true;
        AssetDownloaded.Invoke();
        bundle.Unload(false);
        Utility.myLog("Load Completed");
        LoaderManager.Instance?.DisableLoader();
        yield return new WaitForSecondsRealtime(ListingDelayMs / 1000f);
        instance?.Invoke();
    }

    /// <summary>The sprite of the first entry named exactly so; none when no entry carries the name.</summary>
    public Sprite? GetImage(string ImageName)
    {
        foreach (var entry in AllImages)
            if (string.Equals(entry.m_SpriteName, ImageName, StringComparison.Ordinal)) return entry.m_Sprite;
        return null;
    }

    public Sprite? GetSprite(string name) => GetImage(name);

    protected override void OnDisable()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        GC.Collect();
    }
}
