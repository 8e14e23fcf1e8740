using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using ServerLudo;

namespace Rummy;

/// <summary>
/// The Rummy lobby of a mode opened without the skin download and the sign-in, over the list its Rummy server
/// sends: the listing, or the listing with its first paid card tapped (the confirmation, or the not-enough
/// window when the wallet is short). The developer scenes and the window tests open the lobby from here; once
/// the listing shows, it publishes the points whose colour the lobby's own parts give it.
/// </summary>
public static class RummyLobbyScenario
{
    public static void Open(int mode, bool tapPaid)
    {
        GamesAssistant.gameID = 4;
        GamesAssistant.mode = mode;
        var parts = RummyScene.StartLobby(RummyScene.Build());
        // The drawn faces stand in for the skin: the listing follows at once.
        parts.Skin.Enabled = false;
        parts.Lobby.Root.AddComponent<Walk>(d =>
        {
            d.Parts = parts;
            d.Mode = mode;
            d.TapPaid = tapPaid;
        });
    }

    private static readonly Vector2 ButtonEdge = new(0.15f, 0.5f);

    private static void PublishListing(RummyScene.Parts parts, int mode, List<ContestDetails> cards)
    {
        var lobby = parts.Lobby;
        ShowcaseProbes.AtFraction("header", lobby.Root.Transform.Find("Header")!.GameObject, new Vector2(0.5f, 0.05f), RummyScene.LobbyHeader);
        var (chosen, other) = mode == 1 ? (lobby.PointButton, lobby.DealButton) : (lobby.DealButton, lobby.PointButton);
        ShowcaseProbes.AtFraction("chosen mode button", chosen.GameObject, new Vector2(0.5f, 0.26f), GameConfiguration.ColorBlue);
        ShowcaseProbes.AtFraction("other mode button", other.GameObject, new Vector2(0.5f, 0.26f), Color.White);
        ShowcaseProbes.AtFraction("selected All chip", lobby.FilterParent.GetChild(0).GameObject, new Vector2(0.32f, 0.5f), GameConfiguration.ColorBlue);
        ShowcaseProbes.AtFraction("first card", cards[0].GameObject, new Vector2(0.56f, 0.63f), ListingViews.CardColor);
        ShowcaseProbes.AtFraction("first card's zero-price button", cards[0].PayButton!.GameObject, new Vector2(0.1f, 0.5f), GameConfiguration.ColorOrange);
        // Point Rummy's second card opens the second section; Deal Rummy's is the first section's second.
        ShowcaseProbes.AtFraction("second card's paid button", cards[1].PayButton!.GameObject, new Vector2(0.1f, 0.5f), GameConfiguration.ColorGreen);
        ShowcaseProbes.AtFraction("second card's bonus or deals chip", cards[1].BonusObject!, new Vector2(0.13f, 0.5f), ScenarioParts.ColourOf(cards[1].BonusObject!));
    }

    // The confirmation and the not-enough window share their place: both are published, the wallet decides which shows.
    private static void PublishJoin(RummyScene.Parts parts)
    {
        var lobby = parts.Lobby;
        var confirmation = lobby.Confirmation;
        ShowcaseProbes.AtFraction("confirmation sheet", confirmation.ConfirmationWindowWith!, new Vector2(0.5f, 0.06f), RummyScene.Sheet);
        ShowcaseProbes.AtFraction("join button", lobby.JoinButton.GameObject, ButtonEdge, GameConfiguration.ColorGreen);
        ShowcaseProbes.AtFraction("close button", lobby.CloseButton.GameObject, ButtonEdge, ShellLook.Alert);
        ShowcaseProbes.AtFraction("no confirmation's join button", lobby.JoinButton.GameObject, ButtonEdge, RummyScene.Sheet);
        // Left of the cards, where the lobby's own background shows through the dimming.
        ShowcaseProbes.AtFraction("the dimmed lobby", confirmation.GameObject, new Vector2(0.0185f, 0.52f), Color.Black);
        var notEnough = confirmation.NotEnoughBalanceWindow!.Transform;
        ShowcaseProbes.AtFraction("not-enough sheet", notEnough.Find("Card")!.GameObject, new Vector2(0.5f, 0.1f), RummyScene.Sheet);
        ShowcaseProbes.AtFraction("add money button", lobby.AddMoneyButton.GameObject, ButtonEdge, GameConfiguration.ColorGreen);
        ShowcaseProbes.AtFraction("not-enough close button", notEnough.Find("Card/CloseButton")!.GameObject, ButtonEdge, ShellLook.Alert);
    }

    /// <summary>Asks for the mode's list, waits for its cards, then taps the first paid one if asked and publishes the points.</summary>
    private sealed class Walk : Component
    {
        public RummyScene.Parts? Parts;
        public int Mode;
        public bool TapPaid;
        private bool published;

        protected override void Start() => Parts?.Lobby.Menu.GetGameContests(GamesAssistant.gameID, Mode);

        protected override void Update()
        {
            if (published || Parts is null) return;
            var cards = Parts.Configuration.CardsInUse.Where(c => c.GameObject.ActiveInHierarchy).ToList();
            if (cards.Count < 2) return;
            if (TapPaid)
            {
                var card = cards.FirstOrDefault(c => c.m_Contest is { price: > 0, isactive: true } && c.LastState);
                if (card?.m_Contest is not { } contest) return;
                Parts.Configuration.EnableConfirmationPanel(contest);
            }
            published = true;
            ShowcaseProbes.Begin();
            if (TapPaid) PublishJoin(Parts);
            else PublishListing(Parts, Mode, cards);
        }
    }
}
