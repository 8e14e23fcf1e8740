/*
 * Polls from Update until the listing on the same object has a visible league with IsStart set,
 * then walks in two stages tracked by asked and done. The first requests that league's prize
 * breakup; the second waits for an active details screen and a selected league, acts on Step once
 * and goes idle.
 */
using Pelmora.Platform.Scenes;

namespace ServerLudo;

/// <summary>How far a developer scene walks the league scene by itself.</summary>
public enum LeagueDevStep { List, Details, Confirmation, Leaderboard }

/// <summary>
/// Developer scenes only: once the list is in, opens the first shown league's details and, as asked, its
/// confirmation or a sample leaderboard, as a player's taps would.
/// </summary>
internal sealed class LeagueDevWalk : Component
{
    public LeagueDevStep Step;
    private bool asked, done;

    protected override void Update()
    {
        if (done || GetComponent<TournamentListing>() is not { } listing || listing.tournamentDetails is not { } details) return;
        if (!asked)
        {
            var first = listing.AllTournamentDetails.FirstOrDefault(c => c.GameObject.ActiveSelf && c.m_Tournament is { IsStart: true });
            if (first?.m_Tournament is not { } league) return;
            asked = true;
            details.GetPrizeBreakup(league, GamesAssistant.gameID, false, null, null);
            return;
        }
        if (!details.GameObject.ActiveSelf || GamesAssistant.Asset.SelectedTournament is not { } selected) return;
        // Set before the switch, so the walk ends here even when the step has no case or its panel
        // is missing.
        done = true;
        switch (Step)
        {
            case LeagueDevStep.Confirmation when details.ConfirmationPanel is { } panel:
                panel.SetData(selected, out _, out _);
                panel.GameObject.SetActive(true);
                break;
            case LeagueDevStep.Leaderboard when details.leaderboardManager is { } board:
                details.buttonManager?.SelectLeaderboard();
                ListingController.SetActive(details.tournamentDetailsContainer, false);
                board.SetLeaderboardData(new SubContest<LeaderdoardData> { statusCode = 200, data = Sample(selected) });
                break;
        }
    }

    /// <summary>
    /// Forty rows with scores falling by 37 a rank, from 4963 at rank 1 to 3520 at rank 40. Row 3
    /// is the player's own, and row 1 has a name long enough to be shortened. With isUserJoined
    /// true the board shows its list whatever the logging switch says.
    /// </summary>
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
