namespace ServerLudo;

/// <summary>The game server's envelope of the match state.</summary>
public class GameSyncResponseData : ResponseBase<GameSyncData>, IMatchEnvelope<GameSyncData>
{
}

/// <summary>The game server's envelope of a league round record ("tournamentSync").</summary>
public class TournamentSyncData : ResponseBase<TournamentGameData>
{
}

/// <summary>The "matchUpdate" push: one ongoing match of the round.</summary>
public class OngoingMatcheSingle : ResponseBase<OngoingMatchesData>
{
}
