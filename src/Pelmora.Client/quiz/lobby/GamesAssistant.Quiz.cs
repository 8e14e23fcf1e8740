/// <summary>The quiz members of the shared game record.</summary>
public partial class GamesAssistant
{
    public Quiz.MatchContest? SelectedQuizContest;
    public Quiz.MatchContest? ProcessingQuizContest;
    public Quiz.MatchContest? CurrentlyJoinedContestQuiz;
}
