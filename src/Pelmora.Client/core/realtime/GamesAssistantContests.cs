/// <summary>
/// The contest and league members of the shared game record. The record sits below the contest records,
/// so they are added here, beside those records, and kept with the record (<see cref="GamesAssistant.Part{T}"/>).
/// </summary>
public static class GamesAssistantContests
{
    extension(GamesAssistant record)
    {
        /// <summary>Prize breakup of the contest or room being joined.</summary>
        public GetContestResponse<ServerLudo.PrizeBreakups>? PrizeBreakup { get => M(record).PrizeBreakup; set => M(record).PrizeBreakup = value; }

        public ServerLudo.MatchTournament? SelectedTournament { get => M(record).SelectedTournament; set => M(record).SelectedTournament = value; }

        public ServerLudo.MatchTournament? CurrentlyJoinedTournament { get => M(record).CurrentlyJoinedTournament; set => M(record).CurrentlyJoinedTournament = value; }

        public ServerLudo.MatchTournament? CurrentlyJoinedTournament_v2 { get => M(record).CurrentlyJoinedTournament_v2; set => M(record).CurrentlyJoinedTournament_v2 = value; }

        /// <summary>Breakup of the league being played.</summary>
        public List<Tournament_v2Breakup>? TournamentPrizeBreakup { get => M(record).TournamentPrizeBreakup; set => M(record).TournamentPrizeBreakup = value; }

        public ServerLudo.MatchContest? SelectedContest { get => M(record).SelectedContest; set => M(record).SelectedContest = value; }

        public ServerLudo.MatchContest? ProcessingContest { get => M(record).ProcessingContest; set => M(record).ProcessingContest = value; }

        public ServerLudo.MatchContest? CurrentlyJoinedContest { get => M(record).CurrentlyJoinedContest; set => M(record).CurrentlyJoinedContest = value; }
    }

    private static Members M(GamesAssistant record) => record.Part<Members>();

    private sealed class Members
    {
        public GetContestResponse<ServerLudo.PrizeBreakups>? PrizeBreakup;
        public ServerLudo.MatchTournament? SelectedTournament;
        public ServerLudo.MatchTournament? CurrentlyJoinedTournament;
        public ServerLudo.MatchTournament? CurrentlyJoinedTournament_v2;
        public List<Tournament_v2Breakup>? TournamentPrizeBreakup;
        public ServerLudo.MatchContest? SelectedContest;
        public ServerLudo.MatchContest? ProcessingContest;
        public ServerLudo.MatchContest? CurrentlyJoinedContest;
    }
}
