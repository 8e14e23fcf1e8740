using Pelmora.Platform.Scenes;

namespace Rummy;

/// <summary>
/// Developer scenes (with --dev) that open the Rummy lobby of a mode without the skin download and the sign-in,
/// set up by <see cref="RummyLobbyScenario"/>: the listing straight away, and one that also taps the first paid
/// card (the confirmation, or the not-enough window when the wallet is short). For trying the lobby and for its
/// window shots.
/// </summary>
public static class RummyLobbyDevScenes
{
    public const string Point = DevTestScenes.Prefix + "RummyLobby_Point";
    public const string Deal = DevTestScenes.Prefix + "RummyLobby_Deal";
    public const string Join = DevTestScenes.Prefix + "RummyLobby_Join";

    public static void Register(SceneLoader scenes)
    {
        scenes.Register(Point, () => RummyLobbyScenario.Open(1, tapPaid: false));
        scenes.Register(Deal, () => RummyLobbyScenario.Open(2, tapPaid: false));
        scenes.Register(Join, () => RummyLobbyScenario.Open(1, tapPaid: true));
    }
}
