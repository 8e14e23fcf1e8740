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

    /// <summary>
    /// The launch table for game ids 1 to 7, in order. Only the three games the host launches with their own
    /// art have a bundle; their addresses come from the settings.
    /// </summary>
    public static List<DownAssetBundleInfo> DefaultTable() =>
    [
        new() { GameID = 1, GameName = "Ludo", FileName = "Ludo_-1", bundleUrl_Android = StaticUrlScript.Ludo_BundleURL },
        new() { GameID = 2, GameName = "FruitSlice", FileName = "Fruit_-1", bundleUrl_Android = StaticUrlScript.FruitSlice_BundleURL },
        new() { GameID = 3, GameName = "KnifeHit", FileName = "Knife_-1", bundleUrl_Android = StaticUrlScript.KnifeHit_BundleURL },
        new() { GameID = 4, GameName = "Rummy", FileName = "Rummy_-1" },
        new() { GameID = 5, GameName = "SnakeAndLadder", FileName = "Snake_-1" },
        new() { GameID = 6, GameName = "Quiz", FileName = "Quiz_-1" },
        new() { GameID = 7, GameName = "SpinWheel", FileName = "Spin_-1" },
    ];
}
