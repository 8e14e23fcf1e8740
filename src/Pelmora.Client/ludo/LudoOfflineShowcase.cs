using Pelmora.Platform.Scenes;

namespace ServerLudo;

/// <summary>
/// Two looks with no server behind them (the developers' look, and the window tests), set up by
/// <see cref="LudoOfflineScenario"/>: an offline room in play on one device, and the between-rounds panel of a
/// multi-round contest with its countdown and cards.
/// </summary>
public static class LudoOfflineShowcase
{
    public const string OfflineScene = "LudoOfflineShowcase";
    public const string LeagueScene = "LudoLeaguePanelShowcase";

    public static void Register()
    {
        SceneManager.Register(OfflineScene, LudoOfflineScenario.OpenOffline);
        SceneManager.Register(LeagueScene, LudoOfflineScenario.OpenLeaguePanel);
    }
}
