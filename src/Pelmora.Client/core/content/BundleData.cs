using Pelmora.Platform.Content;

/// <summary>A named bundle that the bundle manager opens on request.</summary>
public sealed class BundleData
{
    public string BundleGameName = "";
    public string BundleFileName = "";
    public string LoadingBundleURL = "";
    public bool BundleIsLoaded;
    public AssetBundle? DataBundle;
}
