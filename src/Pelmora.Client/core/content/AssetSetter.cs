using System.Collections;
using System.Globalization;
using Pelmora.Platform.Audio;
using Pelmora.Platform.Content;
using Pelmora.Platform.Net;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

/// <summary>
/// Puts a game's art on its scene: opens the game's cached bundle (downloading it first when the file is
/// missing), fills the configured images, sprite renderers, materials, audio sources, texts and data files by
/// asset name, fills the sound service's clips and raises <see cref="AssetLoaded"/>.
/// </summary>
public sealed class AssetSetter : Component
{
    public AssetBundle? Bundle;
    public ImageData[] AllImages = [];
    public AudioData[] AllAudios = [];
    public FontData[] AllFonts = [];
    public ByteData[] ByteArray = [];
    public UIEvent AssetLoaded = new();
    public GamesAssistant? GAInstance;
    public string bundleUrl = "";
    public string FileName = "Temp";

    private string cacheName = "";

    protected override void Awake()
    {
        GAInstance ??= GamesAssistant.Asset;
        cacheName = BundleCacheFile.VersionedName(FileName, GAInstance.bundleVersion);
        var first = cacheName.IndexOf('_');
        var prefix = first < 0 ? cacheName : cacheName[..first];
        if (prefix.Contains("Ludo", StringComparison.Ordinal)) bundleUrl = StaticUrlScript.Ludo_BundleURL;
        else if (prefix.Contains("Fruit", StringComparison.Ordinal)) bundleUrl = StaticUrlScript.FruitSlice_BundleURL;
        else if (prefix.Contains("Knife", StringComparison.Ordinal)) bundleUrl = StaticUrlScript.KnifeHit_BundleURL;
    }

    // Opened when the scene starts, not when created: a cached bundle is applied at once, and a listener
    // added right after creation, or a sound service created later in the scene, must not miss it.
    protected override void Start() => StartCoroutine(Open());

    private IEnumerator Open()
    {
        var path = BundleCacheFile.PathOf(cacheName);
        if (File.Exists(path))
        {
            Utility.myLog("File Exist -> " + path);
            Bundle = BundleCacheFile.OpenCached(path);
            if (Bundle is not null) GetAssets();
            yield break;
        }
        var request = WebRequest.Get(bundleUrl);
        request.TimeoutSeconds = BundleCacheFile.DownloadTimeoutSeconds;
        yield return request.Send();
        var bytes = request.Success ? request.Bytes : [];
        Utility.myLog("received bundle of " + bytes.Length.ToString(CultureInfo.InvariantCulture) + " bytes");
        Bundle = AssetBundle.LoadFromMemory(bytes, cacheName);
        if (Bundle is null)
        {
            Utility.myLog("failed to load bundle");
            yield break;
        }
        Utility.myLog("load bundle " + path);
        if (BundleCacheFile.TryKeep(path, bytes) && BundleCacheFile.TryReadVersion(cacheName, out var version))
        {
            PlayerPrefs.SetFloat(cacheName, version);
            PlayerPrefs.Save();
        }
        GetAssets();
    }

    private void GetAssets()
    {
        var bundle = Bundle!;
        foreach (var entry in AllImages) entry.Apply(bundle);
        foreach (var entry in AllAudios) entry.Apply(bundle);
        var sounds = SoundManager.instance;
        if (sounds is not null)
            foreach (var stored in sounds.AllClips)
                if (bundle.LoadAsset<AudioClip>(stored.m_ClipName.ToString()) is { } clip) stored.m_AudioClip = clip;
        foreach (var entry in AllFonts) entry.Apply(bundle);
        foreach (var entry in ByteArray)
            if (!string.IsNullOrEmpty(entry.m_FileName) && bundle.LoadAsset<TextAsset>(entry.m_FileName) is { } asset)
                entry.m_Bytes = asset.Bytes;
        bundle.Unload(false);
        sounds?.AddClipsToDictionary();
        AssetLoaded.Invoke();
    }

    public Sprite? GetSprite(string name) => AllImages.FirstOrDefault(i => i.m_SpriteName == name)?.m_Sprite;

    public AudioClip? GetAudioClip(string name) => AllAudios.FirstOrDefault(a => a.m_AudioName == name)?.m_Clip;

    public byte[]? GetByteData(string fileName)
    {
        Utility.myLog("File To Load---->  " + fileName);
        foreach (var entry in ByteArray)
        {
            Utility.myLog("File name in list - > " + entry.m_FileName);
            if (entry.m_FileName == fileName) return entry.m_Bytes;
        }
        return null;
    }

    protected override void OnDisable()
    {
        GC.Collect();
        AssetBundle.UnloadAllAssetBundles(true);
    }
}
