/*
 * Start works out the cache path and runs Open, which takes the bundle from the first source that
 * has it: the shared open bundle, the cache file, then the download address.
 * LoadImagesFromTheBundle fills the AllBundleTexture records by name and closes the bundle, then
 * ApplyTextureOnImage copies their sprites to the targets and raises BundleDownloaded. When no
 * source yields a bundle, the loader is hidden and the event is not raised. The two Remove methods
 * undo the filling.
 */
using System.Collections;
using Pelmora.Platform.Content;
using Pelmora.Platform.Device;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Net;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>
/// Fills a scene's listed pictures from one bundle, shared by every instance, opened from its cache file
/// or downloaded first, and raises <see cref="BundleDownloaded"/> when they are set.
/// </summary>
public sealed class AssetBundleManager : Component
{
    public static AssetBundle? Bundle { get => S.Bundle; set => S.Bundle = value; }

    // The static state above, one copy per engine (a fresh engine starts from these values).
    private sealed class StaticState
    {
        public AssetBundle? Bundle;
    }

    private static StaticState S => EngineScoped<StaticState>.Value;

    public List<Image> AddList = [];
    public List<ImageDetails> AllBundleTexture = [];
    public List<UIImage> AllImageToApplyTexureUpon = [];
    public GamesAssistant? GAInstance;
    public string FilePath = "";
    public string bundleUrl = "";
    public string bundleUrl_ios = "";
    public string BundlePath = "";
    public string BundleName = "";
    public UIEvent BundleDownloaded = new();

    protected override void Start()
    {
        if (string.IsNullOrEmpty(BundleName)) return;
        GAInstance ??= GamesAssistant.Asset;
        // The version replaces the placeholder in the name, so Ludo_-1 with version 7 is cached as
        // Ludo_7. A new version therefore gives a path with no file yet, which sends Open on to
        // the download.
        FilePath = BundleCacheFile.PathOf(BundleCacheFile.VersionedName(BundleName, GAInstance.bundleVersion));
        EngineLog.Info(FilePath);
        StartCoroutine(Open());
    }

    private IEnumerator Open()
    {
        LoaderManager.Instance?.EnableLoader();
        var address = bundleUrl;
        // The static reference is not cleared when the bundle is unloaded, so a null test alone is
        // not enough here.
        if (Bundle is { IsOpen: true })
        {
            LoadImagesFromTheBundle();
            yield break;
        }
        if (!string.IsNullOrEmpty(BundlePath)) Directory.CreateDirectory(BundleCacheFile.PathOf(Application.PersistentDataPath, BundlePath));
        if (File.Exists(FilePath))
        {
            Utility.myLog("FileExist");
            // OpenCached deletes a file that does not open, so this run ends without pictures and
            // a later one can download.
            Bundle = BundleCacheFile.OpenCached(FilePath);
            if (Bundle is not null) LoadImagesFromTheBundle();
            else EndWithoutPictures();
            yield break;
        }
        if (string.IsNullOrEmpty(address))
        {
            EndWithoutPictures();
            yield break;
        }
        Utility.myLog("File don't Exists --> Downloading");
        var request = WebRequest.Get(address);
        request.TimeoutSeconds = BundleCacheFile.DownloadTimeoutSeconds;
        yield return request.Send();
        // A failed request becomes an empty array and so meets the same null check as bytes that
        // are no bundle.
        var bytes = request.Success ? request.Bytes : [];
        Bundle = AssetBundle.LoadFromMemory(bytes, FilePath);
        if (Bundle is null)
        {
            EndWithoutPictures();
            yield break;
        }
        if (BundleCacheFile.TryKeep(FilePath, bytes)) EngineLog.Info("Write to path : " + FilePath);
        LoadImagesFromTheBundle();
    }

    // Nothing to show: the small loader must not stay over the screen for ever.
    private static void EndWithoutPictures() => LoaderManager.Instance?.DisableLoader();

    public void LoadImagesFromTheBundle()
    {
        EngineLog.Info("LoadImagesFromTheBundle");
        var bundle = Bundle!;
        foreach (var details in AllBundleTexture)
        {
            details.ImageTexture = bundle.LoadAsset<Texture2D>(details.Name);
            if (details.ImageTexture is not null) details.ImageSprite = BundleAssets.WholeTexture(details.ImageTexture, details.Name);
        }
        // Must follow the loop, which reads from the open bundle; false keeps the loaded textures
        // usable for the sprites applied next.
        bundle.Unload(false);
        ApplyTextureOnImage();
    }

    public void ApplyTextureOnImage()
    {
        EngineLog.Info("ApplyTextureOnImage");
        foreach (var target in AllImageToApplyTexureUpon)
        {
            // A name with no loaded texture gives null, which clears the target's pictures.
            var sprite = GetSprite(target.ImageToApply);
            foreach (var image in target.TextureToApplyUpon ?? [])
                if (image) image!.Sprite = sprite;
            foreach (var renderer in target.TextureToApplyUponSprite ?? [])
                if (renderer is SpriteRenderer world && world) world.Sprite = sprite;
        }
        EngineLog.Info("Done Loading....");
        BundleDownloaded.Invoke();
    }

    /// <summary>
    /// The texture test passes over a record whose last load found nothing, even if an older sprite
    /// is still in it.
    /// </summary>
    public Sprite? GetSprite(string name) =>
        AllBundleTexture.FirstOrDefault(d => d.ImageTexture is not null && d.Name == name)?.ImageSprite;

    public Texture2D? GetTexture(string name) =>
        AllBundleTexture.FirstOrDefault(d => d.ImageTexture is not null && d.Name == name)?.ImageTexture;

    public void RemoveTextureOnImage()
    {
        foreach (var target in AllImageToApplyTexureUpon)
            foreach (var image in target.TextureToApplyUpon ?? [])
                if (image) image!.Sprite = null;
    }

    /// <summary>
    /// Afterwards GetSprite and GetTexture return null for every name until the records are loaded
    /// again. Images that still show a sprite keep hold of it, so call RemoveTextureOnImage first
    /// if its memory is to be freed.
    /// </summary>
    public void RemoveAllTextureReference()
    {
        foreach (var details in AllBundleTexture)
        {
            details.ImageTexture = null;
            details.ImageSprite = null;
        }
        GC.Collect();
    }
}
