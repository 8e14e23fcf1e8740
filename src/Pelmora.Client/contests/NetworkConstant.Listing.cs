using Pelmora.Platform.Scenes;

namespace ServerLudo;

/// <summary>Addresses the contest listing learns from each listing reply, and the league banner picture.</summary>
public static partial class NetworkConstant
{
    /// <summary>The counter socket's address, the listing reply's <c>socket_url</c>.</summary>
    public static string? CounterServerIP { get => S.CounterServerIP; set => S.CounterServerIP = value; }

    /// <summary>The listing reply's <c>isUiBlocked</c>; read by the casual match screens.</summary>
    public static bool shouldBlockUI { get => S.shouldBlockUI; set => S.shouldBlockUI = value; }

    // What the client learnt, one copy per engine.
    private sealed class Learnt
    {
        public string? GameServerIP;
        public string? CounterServerIP;
        public bool shouldBlockUI;
        public string? bannerUrl;
    }

    private static Learnt S => EngineScoped<Learnt>.Value;

    /// <summary>
    /// The league banner picture on the static-content host, fixed on first use: the Ludo card while game 1
    /// is current at that moment, else the Snake and Ladder card.
    /// </summary>
    public static string BannerUrl => S.bannerUrl ??= ClientSettings.Address("StaticContent")
        + (GameCatalog.Current.League == LeagueLook.Ludo ? "/ludobranding/images/card.png" : "/ludobranding/images/SnakeLadderCard.png");

    /// <summary>For tests and a new run: the banner address is chosen again on next use.</summary>
    internal static void ResetBannerUrl() => S.bannerUrl = null;
}
