/// <summary>The contest and league members of the shared game record, beside their records.</summary>
public partial class GamesAssistant
{
    /// <summary>Prize breakup of the contest or room being joined.</summary>
    public GetContestResponse<ServerLudo.PrizeBreakups>? PrizeBreakup;

    public ServerLudo.MatchTournament? SelectedTournament;
    public ServerLudo.MatchTournament? CurrentlyJoinedTournament;
    public ServerLudo.MatchTournament? CurrentlyJoinedTournament_v2;

    /// <summary>Breakup of the league being played.</summary>
    public List<Tournament_v2Breakup>? TournamentPrizeBreakup;

    public ServerLudo.MatchContest? SelectedContest;
    public ServerLudo.MatchContest? ProcessingContest;
    public ServerLudo.MatchContest? CurrentlyJoinedContest;
}
