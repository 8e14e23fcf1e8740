using Pelmora.Platform.Rendering;

/// <summary>
/// One game's entry in the launch download table: entry n - 1 belongs to game id n. <see cref="GameName"/>
/// is also the preference key of the downloaded version; <see cref="FileName"/> holds "-1" where the version goes.
/// </summary>
public sealed class DownAssetBundleInfo
{
    public int GameID;
    public string GameName = "";
    public Sprite? GameImage;
    public string bundleUrl_Android = "";
    public string bundleUrl_IOS = "";
    public string FileName = "";
}
