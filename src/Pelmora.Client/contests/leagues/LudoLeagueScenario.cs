using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>How far a scenario walks the league scene by itself.</summary>
public enum LeagueDevStep { List, Details, Confirmation, Leaderboard }

/// <summary>
/// The league scene's states: the list, the first shown league's details, its confirmation and a sample
/// leaderboard, reached as a player's taps would once the list has come in from the configured contest server.
/// Each state then publishes the points whose colour the scene's own parts give them, so the window tests
/// follow the layout.
/// </summary>
public static class LudoLeagueScenario
{
    /// <summary>Opens the league scene of <paramref name="gameId"/> and walks it to <paramref name="step"/>.</summary>
    public static TournamentListing Open(int gameId, LeagueDevStep step)
    {
        GamesAssistant.gameID = gameId;
        var listing = LudoLeagueScene.Build();
        listing.GameObject.AddComponent<Walk>(w => w.Step = step);
        return listing;
    }

    private static bool PublishList(TournamentListing listing)
    {
        var cards = listing.AllTournamentDetails.Where(c => c.GameObject.ActiveInHierarchy && c.m_Tournament is not null).ToList();
        var section = listing.AllContestType.FirstOrDefault(s => s.GameObject.ActiveInHierarchy);
        if (cards.Count < 2 || section is null) return false;
        ShowcaseProbes.Begin();
        ShowcaseProbes.AtFraction("header", listing.gameNameHeader!.Transform.Parent!.GameObject, new Vector2(0.55f, 0.05f), LudoLeagueScene.HeaderColor);
        ShowcaseProbes.AtFraction("section", section.GameObject, new Vector2(0.01f, 0.5f), ContestListingScene.SectionColor);
        // The list's order: the open league first, then the one whose joining has not begun.
        ShowcaseProbes.AtFraction("open league card", cards[0].GameObject, CardFoot, ContestListingScene.LeagueColor);
        ShowcaseProbes.AtFraction("open league's fee", cards[0].paymentButton!.GameObject, ButtonEdge, ListingController.ColorGreen);
        ShowcaseProbes.AtFraction("waiting league's fee", cards[1].paymentButton!.GameObject, ButtonEdge, TournamentContest_v2.Grey);
        return true;
    }

    private static bool PublishDetails(TournamentDetails details)
    {
        var row = details.prizeDistributionContainer?.GetComponentsInChildren<TournamentPrizeBreakup_v2>().FirstOrDefault(r => r.GameObject.ActiveInHierarchy);
        if (row is null) return false;
        ShowcaseProbes.Begin();
        ShowcaseProbes.AtFraction("header card", details.tournament!.GameObject, CardFoot, ContestListingScene.LeagueColor);
        ShowcaseProbes.AtFraction("live banner", details.tournamentStatus!.GameObject, new Vector2(0.5f, 0.95f), TournamentStatus.Green);
        // Between the rank on the left and the prize on the right.
        ShowcaseProbes.AtFraction("prize row", row.GameObject, new Vector2(0.5f, 0.5f), Color.White);
        ShowcaseProbes.AtFraction("play button", details.playNowButton!.GameObject, ButtonEdge, ListingController.ColorGreen);
        return true;
    }

    private static void PublishConfirmation(TournamentConfirmationDetails panel)
    {
        ShowcaseProbes.Begin();
        ShowcaseProbes.AtFraction("window", panel.ConfirmationWindow!, new Vector2(0.03f, 0.5f), ContestListingScene.CardColor);
        ShowcaseProbes.AtFraction("join button", panel.JoinContestButton!, ButtonEdge, ListingController.ColorGreen);
        ShowcaseProbes.AtFraction("close button", panel.ConfirmationWindow!.Transform.Find("CloseButton")!.GameObject, ButtonEdge, ContestListingScene.CloseColor);
    }

    private static bool PublishLeaderboard(TournamentDetails details)
    {
        var cells = EngineObject.FindObjectsOfType<LeaderboardElement>().Where(e => e.leaderboardPlayer is not null).ToList();
        var own = cells.FirstOrDefault(e => e.leaderboardPlayer!.isMyRank);
        var other = cells.FirstOrDefault(e => !e.leaderboardPlayer!.isMyRank);
        if (own is null || other is null) return false;
        ShowcaseProbes.Begin();
        ShowcaseProbes.AtFraction("leaderboard tab indicator", details.buttonManager!.leaderboardIndicatorImage!.GameObject, new Vector2(0.5f, 0.5f), ListingController.ColorBlue);
        // A cell's top margin, above its name.
        ShowcaseProbes.AtFraction("another entry", other.GameObject, new Vector2(0.5f, 0.06f), LeaderboardElement.highlightLeaderboardEntryColor);
        ShowcaseProbes.AtFraction("own entry", own.GameObject, new Vector2(0.5f, 0.06f), LeaderboardElement.normalLeaderboardEntryColor);
        ShowcaseProbes.AtFraction("winning zone marker", own.WinningZone!, new Vector2(0.1f, 0.15f), ListingController.ColorGreen);
        return true;
    }

    private static readonly Vector2 ButtonEdge = new(0.08f, 0.5f), CardFoot = new(0.5f, 0.97f);

    /// <summary>
    /// Once the list is in, opens the first shown league's details and, as asked, its confirmation or a sample
    /// leaderboard, as a player's taps would; then publishes the state's points.
    /// </summary>
    private sealed class Walk : Component
    {
        public LeagueDevStep Step;
        private bool asked, walked, published;

        protected override void Update()
        {
            if (published || GetComponent<TournamentListing>() is not { } listing || listing.tournamentDetails is not { } details) return;
            if (Step == LeagueDevStep.List)
            {
                published = PublishList(listing);
                return;
            }
            if (!asked)
            {
                var first = listing.AllTournamentDetails.FirstOrDefault(c => c.GameObject.ActiveSelf && c.m_Tournament is { IsStart: true });
                if (first?.m_Tournament is not { } league) return;
                asked = true;
                details.GetPrizeBreakup(league, GamesAssistant.gameID, false, null, null);
                return;
            }
            if (!walked)
            {
                if (!details.GameObject.ActiveSelf || GamesAssistant.Asset.SelectedTournament is not { } selected) return;
                walked = true;
                switch (Step)
                {
                    case LeagueDevStep.Confirmation when details.ConfirmationPanel is { } panel:
                        panel.SetData(selected, out _, out _);
                        panel.GameObject.SetActive(true);
                        PublishConfirmation(panel);
                        published = true;
                        return;
                    case LeagueDevStep.Leaderboard when details.leaderboardManager is { } board:
                        details.buttonManager?.SelectLeaderboard();
                        ListingController.SetActive(details.tournamentDetailsContainer, false);
                        board.SetLeaderboardData(new SubContest<LeaderdoardData> { statusCode = 200, data = Sample(selected) });
                        break;
                }
            }
            published = Step == LeagueDevStep.Leaderboard ? PublishLeaderboard(details) : PublishDetails(details);
        }
    }

    private static LeaderdoardData Sample(MatchTournament league) => new()
    {
        isUserJoined = true,
        contest = league,
        leaderboard = Enumerable.Range(1, 40).Select(i => new LeaderboardPlayer
        {
            rank = i, name = i == 3 ? "You" : i == 1 ? "Champion of the week" : "Player " + i, playerId = "p" + i,
            entryNo = i == 3 ? "2" : "1", score = (5000 - i * 37).ToString(System.Globalization.CultureInfo.InvariantCulture),
            isMyRank = i == 3, inWinningZone = i <= 10,
        }).ToList(),
    };
}
