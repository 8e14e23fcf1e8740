/// <summary>Run-time switches, host event codes, asset-bundle addresses and the real-money service addresses.</summary>
public static class StaticUrlScript
{
    public static bool isProd = true;
    public static bool isFromVideo = false;
    public static bool isLoggerEnabled = false;
    public static bool isAdsEnabled = true;
    public static bool isRewardUpdated = false;
    public static string? fcmtoken;
    public static bool isTesting = false;
    public static string? shareMessage;

    public const int ErrorInDownloadingBundleEventCode = -3;
    public const int ErrorInJoiningRoomEventCode = -2;
    public const int NoOpponentFoundEventCode = -1;
    public const int BundleDownloadEventCode = 1;
    public const int GameFinishEventCode = 2;
    public const int RoomFullEventCode = 3;
    public const int LeaveGameEventCode = 4;
    public const int JoinRoomFailedEventCode = 5;

    public static string Ludo_BundleURL => ClientSettings.Address("BundleStorage") + "/gameassests/ludo_android";
    public static string FruitSlice_BundleURL => ClientSettings.Address("BundleStorage") + "/gameassests/fruit_android";
    public static string KnifeHit_BundleURL => ClientSettings.Address("BundleStorage") + "/gameassests/knifehit_android";
    public static string Rummy_BundleURL => ClientSettings.Address("BundleStorage") + "/gameassests/rummy_android";

    /// <summary>Carries an access token in its query: configuration only, and never logged.</summary>
    public static string Game2048_BundleURL => ClientSettings.Text("Game2048BundleUrl");

    /// <summary>Real-money auth service; callers append their relative paths.</summary>
    public static string AuthURL => ClientSettings.ServiceAddress("AuthService") + "/api/";

    /// <summary>Real-money transaction (wallet) service; callers append e.g. "Payment/getWalletBalance".</summary>
    public static string TransURL => ClientSettings.ServiceAddress("TransactionService") + "/api/";
}
