using Pelmora.Platform.Scenes;
using ServerLudo;

namespace Rummy;

/// <summary>
/// Developer scenes (with --dev) that open the Rummy lobby of a mode without the skin download and the sign-in:
/// the listing straight away, and one that also taps the first paid card (the confirmation, or the not-enough
/// window when the wallet is short). For trying the lobby and for its window shots.
/// </summary>
public static class RummyLobbyDevScenes
{
    public const string Point = DevTestScenes.Prefix + "RummyLobby_Point";
    public const string Deal = DevTestScenes.Prefix + "RummyLobby_Deal";
    public const string Join = DevTestScenes.Prefix + "RummyLobby_Join";

    public static void Register(SceneLoader scenes)
    {
        scenes.Register(Point, () => Open(1, tapPaid: false));
        scenes.Register(Deal, () => Open(2, tapPaid: false));
        scenes.Register(Join, () => Open(1, tapPaid: true));
    }

    private static void Open(int mode, bool tapPaid)
    {
        GamesAssistant.gameID = 4;
        GamesAssistant.mode = mode;
        var parts = RummyScene.StartLobby(RummyScene.Build());
        // The drawn faces stand in for the skin: the listing follows at once.
        parts.Skin.Enabled = false;
        parts.Lobby.Root.AddComponent<DevLobbyDriver>(d =>
        {
            d.Parts = parts;
            d.Mode = mode;
            d.TapPaid = tapPaid;
        });
    }

    private sealed class DevLobbyDriver : Component
    {
        public RummyScene.Parts? Parts;
        public int Mode;
        public bool TapPaid;
        private bool tapped;

        protected override void Start() => Parts?.Lobby.Menu.GetGameContests(GamesAssistant.gameID, Mode);

        protected override void Update()
        {
            if (!TapPaid || tapped || Parts is null) return;
            var card = Parts.Configuration.CardsInUse.FirstOrDefault(c => c.m_Contest is { price: > 0, isactive: true } && c.LastState);
            if (card?.m_Contest is not { } contest) return;
            tapped = true;
            Parts.Configuration.EnableConfirmationPanel(contest);
        }
    }
}
