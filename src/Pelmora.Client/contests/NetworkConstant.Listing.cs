namespace ServerLudo;

/// <summary>Addresses the contest listing learns from each listing reply, and the league banner picture.</summary>
public static partial class NetworkConstant
{
    /// <summary>The counter socket's address, the listing reply's <c>socket_url</c>.</summary>
    public static string? CounterServerIP;

    /// <summary>The listing reply's <c>isUiBlocked</c>; read by the casual match screens.</summary>
    public static bool shouldBlockUI;

    private static string? bannerUrl;

    /// <summary>
    /// The league banner picture on the static-content host, fixed on first use: the Ludo card while game 1
    /// is current at that moment, else the Snake and Ladder card.
    /// </summary>
    public static string BannerUrl => bannerUrl ??= ClientSettings.Address("StaticContent")
        + (GamesAssistant.gameID == 1 ? "/ludobranding/images/card.png" : "/ludobranding/images/SnakeLadderCard.png");

    /// <summary>For tests and a new run: the banner address is chosen again on next use.</summary>
    internal static void ResetBannerUrl() => bannerUrl = null;
}
