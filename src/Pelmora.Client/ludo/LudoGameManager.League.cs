namespace ServerLudo;

/// <summary>The board's hooks of the league panels: the round's matches, one match's end, the next round's countdown.</summary>
public partial class LudoGameManager
{
    public TournamentFinalPanelStats? finalPanelStats;
    public Tournament_v2Result? tournamentV2Result;

    public void SetOngoingMatchesData(OngoingMatches matches) => finalPanelStats?.SetOngoingMatchesData(matches);

    public void UpdateOngoingMatchesData(OngoingMatcheSingle match) => finalPanelStats?.UpdateOngoingMatchesState(match);

    /// <summary>
    /// The next round starts in <paramref name="ms"/>: the waiting view shows its countdown (low 32 bits, in
    /// seconds) and the round's matches are asked for, so that their cards fill the view.
    /// </summary>
    public void OnTournamentSyncData(long ms)
    {
        if (finalPanelStats is not { } panel) return;
        panel.WaitingObject?.SetActive(true);
        panel.SetTime(unchecked((int)ms) / 1000);
        if (socketCommunicationInstance?.gameComSocket is { IsSocketConnected: true } socket) socket.GetOngoingMatches();
    }
}
