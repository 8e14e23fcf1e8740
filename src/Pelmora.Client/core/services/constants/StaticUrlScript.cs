using Pelmora.Platform.Scenes;

/// <summary>Run-time switches, host event codes, asset-bundle addresses and the real-money service addresses.</summary>
public static class StaticUrlScript
{
    public static bool isProd { get => S.isProd; set => S.isProd = value; }
    public static bool isFromVideo { get => S.isFromVideo; set => S.isFromVideo = value; }
    public static bool isLoggerEnabled { get => S.isLoggerEnabled; set => S.isLoggerEnabled = value; }
    public static bool isAdsEnabled { get => S.isAdsEnabled; set => S.isAdsEnabled = value; }
    public static bool isRewardUpdated { get => S.isRewardUpdated; set => S.isRewardUpdated = value; }
    public static string? fcmtoken { get => S.fcmtoken; set => S.fcmtoken = value; }
    public static bool isTesting { get => S.isTesting; set => S.isTesting = value; }
    public static string? shareMessage { get => S.shareMessage; set => S.shareMessage = value; }

    // The switches of one engine (a fresh engine starts from these values).
    private sealed class Switches
    {
        public bool isProd = true;
        public bool isFromVideo;
        public bool isLoggerEnabled;
        public bool isAdsEnabled = true;
        public bool isRewardUpdated;
        public string? fcmtoken;
        public bool isTesting;
        public string? shareMessage;
    }

    private static Switches S => EngineScoped<Switches>.Value;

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
