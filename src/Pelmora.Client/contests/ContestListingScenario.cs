using System.Numerics;
using Pelmora.Platform.Json;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>
/// The contest listing's states: a game's listing (Ludo in a mode, or a game without modes), the first paid
/// card's prize panel opened over it, and a listing locked by a joined contest whose game is starting. The
/// listing fetches its contests from the configured contest server; once its cards are laid out each state
/// publishes the points whose colour the listing's own parts give them, so the window tests follow the layout.
/// </summary>
public static class ContestListingScenario
{
    /// <summary>The listing of <paramref name="gameId"/> in <paramref name="mode"/> (1 time, 2 turn, 0 a game without modes).</summary>
    public static ListingController Open(int gameId, int mode)
    {
        var c = Build(gameId, mode);
        c.GameObject.AddComponent<PublishesOnceReady>(p => p.Publish = mode == 0 ? PublishChipsAndCards : PublishModesAndLeagues);
        return c;
    }

    /// <summary>Knife hit's listing with the first paid card's prize panel opened once the cards are laid out.</summary>
    public static ListingController OpenPrizePanel()
    {
        var c = Build(3, 0);
        c.GameObject.AddComponent<PublishesOnceReady>(p => p.Publish = OpenFirstPrizePanel);
        return c;
    }

    /// <summary>Knife hit's listing locked by joined contest "c1", whose joining window ends within a minute.</summary>
    public static ListingController OpenJoined()
    {
        var start = ListingController.LocalText(DeviceClock.Current.Now.AddMinutes(1));
        PlayerPrefs.SetString(ListingController.JoinedContestKey, Json.WritePlainFields(new MatchContest { cid = "c1", ja = 12.5, JoinedContestStart = start }));
        var c = Build(3, 0);
        // Only the look: no joining server is asked.
        c.joiningSocket = null;
        c.GameObject.AddComponent<PublishesOnceReady>(p => p.Publish = PublishStartingPanel);
        return c;
    }

    private static ListingController Build(int gameId, int mode)
    {
        GamesAssistant.gameID = gameId;
        GamesAssistant.mode = mode;
        return ContestListingScene.Build();
    }

    private static bool PublishModesAndLeagues(ListingController c)
    {
        if (c.AllTournamentDetails.FirstOrDefault(t => t.GameObject.ActiveInHierarchy) is not { } league) return false;
        ShowcaseProbes.Begin();
        PublishHeader(c, ContestListingScene.HeaderColor);
        ShowcaseProbes.AtFraction("ludo logo, red quarter", c.HeaderGameLogo!.GameObject, new Vector2(0.25f, 0.25f), ListingArt.LudoRed);
        var (selected, other) = GamesAssistant.mode == 1 ? (c.TimeModeButton!, c.TurnModeButton!) : (c.TurnModeButton!, c.TimeModeButton!);
        ShowcaseProbes.AtFraction("selected mode button", selected.GameObject, ButtonEdge, ListingController.ColorBlue);
        ShowcaseProbes.AtFraction("other mode button", other.GameObject, ButtonEdge, Color.White);
        ShowcaseProbes.AtFraction("league card", league.GameObject, CardFoot, ContestListingScene.LeagueColor);
        ShowcaseProbes.AtFraction("league fee button", league.paymentButton!.GameObject, ButtonEdge, ListingController.ColorGreen);
        return true;
    }

    private static bool PublishChipsAndCards(ListingController c)
    {
        var cards = ShownCards(c);
        var practice = cards.FirstOrDefault(d => d.m_Contest is { ja: 0, wa: 0 });
        var paid = cards.FirstOrDefault(d => d.m_Contest is { ja: > 0 });
        if (c.AllFilter.Count < 2 || practice is null || paid is null) return false;
        ShowcaseProbes.Begin();
        ShowcaseProbes.AtFraction("selected All chip", c.AllFilter[0].GameObject, ButtonEdge, ListingController.ColorBlue);
        ShowcaseProbes.AtFraction("Practice chip", c.AllFilter[1].GameObject, ButtonEdge, Color.White);
        ShowcaseProbes.AtFraction("practice card", practice.GameObject, CardFoot, ContestListingScene.CardColor);
        ShowcaseProbes.AtFraction("practice pay button", practice.PayButton!.GameObject, ButtonEdge, ListingController.ColorOrange);
        ShowcaseProbes.AtFraction("paid pay button", paid.PayButton!.GameObject, ButtonEdge, ListingController.ColorGreen);
        ShowcaseProbes.AtFraction("bonus chip", paid.BonusObject!, new Vector2(0.97f, 0.1f), ContestListingScene.BonusColor);
        // The cup, a third down the trophy picture.
        ShowcaseProbes.AtFraction("trophy of the practice contest", practice.Trophy!, new Vector2(0.5f, 0.3f), ListingArt.TrophyGold);
        return true;
    }

    private static bool OpenFirstPrizePanel(ListingController c)
    {
        if (ShownCards(c).FirstOrDefault(d => d.m_Contest is { ja: > 0 }) is not { PrizeDistibution: { } button }) return false;
        button.OnClick.Invoke();
        var panel = c.DistributionDetails!;
        ShowcaseProbes.Begin();
        ShowcaseProbes.AtFraction("panel card", panel.Transform.Find("Card")!.GameObject, PanelEdge, ContestListingScene.CardColor);
        ShowcaseProbes.AtFraction("close button", panel.CloseButton!.GameObject, ButtonEdge, ContestListingScene.CloseColor);
        PublishHeader(c, Dimmed(ContestListingScene.HeaderColor), "dimmed header");
        return true;
    }

    private static bool PublishStartingPanel(ListingController c)
    {
        var cards = ShownCards(c);
        if (c.GameStartingPanel is not { ActiveInHierarchy: true } panel || cards.Count == 0) return false;
        ShowcaseProbes.Begin();
        ShowcaseProbes.AtFraction("starting panel card", panel.Transform.Find("Card")!.GameObject, PanelEdge, ContestListingScene.CardColor);
        // A pay button outside the panel, dimmed: grey (locked), not orange.
        ShowcaseProbes.AtFraction("locked pay button", cards[0].PayButton!.GameObject, ButtonEdge, Dimmed(ListingController.ColorGrey));
        return true;
    }

    private static void PublishHeader(ListingController c, Color expected, string name = "header") =>
        ShowcaseProbes.AtFraction(name, c.HeaderGameName!.Transform.Parent!.GameObject, new Vector2(0.01f, 0.05f), expected);

    private static List<ContestDetails> ShownCards(ListingController c) =>
        c.AllContestDetails.Where(d => d.GameObject.ActiveInHierarchy && d.m_Contest is not null).ToList();

    /// <summary>A colour as it shows under the veil of a notice or panel.</summary>
    private static Color Dimmed(Color below) => Color.Lerp(below, ContestListingScene.PanelDim with { A = 1 }, ContestListingScene.PanelDim.A);

    // Inside a button, left of its centred caption; a card's bottom margin below its last row; a panel card's left margin.
    private static readonly Vector2 ButtonEdge = new(0.08f, 0.5f), CardFoot = new(0.5f, 0.97f), PanelEdge = new(0.03f, 0.5f);

    /// <summary>Runs the state's step each frame until the listing is ready for it.</summary>
    private sealed class PublishesOnceReady : Component
    {
        public Func<ListingController, bool>? Publish;
        private bool done;

        protected override void Update()
        {
            if (done || Publish is null || GetComponent<ListingController>() is not { } listing) return;
            done = Publish(listing);
        }
    }
}
