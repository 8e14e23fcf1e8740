/// <summary>The quiz members of the shared game record, added beside the quiz records and kept with the record.</summary>
public static class GamesAssistantQuiz
{
    extension(GamesAssistant record)
    {
        public Quiz.MatchContest? SelectedQuizContest { get => M(record).SelectedQuizContest; set => M(record).SelectedQuizContest = value; }

        public Quiz.MatchContest? ProcessingQuizContest { get => M(record).ProcessingQuizContest; set => M(record).ProcessingQuizContest = value; }

        public Quiz.MatchContest? CurrentlyJoinedContestQuiz { get => M(record).CurrentlyJoinedContestQuiz; set => M(record).CurrentlyJoinedContestQuiz = value; }
    }

    private static Members M(GamesAssistant record) => record.Part<Members>();

    private sealed class Members
    {
        public Quiz.MatchContest? SelectedQuizContest;
        public Quiz.MatchContest? ProcessingQuizContest;
        public Quiz.MatchContest? CurrentlyJoinedContestQuiz;
    }
}
