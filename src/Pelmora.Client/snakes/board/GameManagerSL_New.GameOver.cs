using Pelmora.Platform.Scenes;
using ServerLudo;
using Text = Pelmora.Platform.UI.Text;

namespace NewSnakeAndLadder;

/// <summary>The end of the match on the board: the turn stops and the end panel covers the board.</summary>
public partial class GameManagerSL_New
{
    /// <summary>The end panel's line. Scene data.</summary>
    public Text? GameOverText;

    /// <summary>
    /// The board stops at the final state: rings hidden, pawns disabled, the clock sound stopped, and the end
    /// panel, with its way back to the lobby, shown. The result rows follow with the result screen.
    /// </summary>
    public Task SetGameOverDataAsync(GameSyncData state)
    {
        LeaveGamePanel?.SetActive(false);
        foreach (var seat in AllPlayer)
        {
            seat.DisableTimer();
            foreach (var pawn in seat.m_Pawns) pawn.DisablePawn();
        }
        ServerLudo.SoundManager.instance?.StopPlayingSound(ServerLudo.ClipsName.Timer);
        var own = state.players?.FirstOrDefault(p => string.Equals(p.userId, OwnPlayer?.userId, StringComparison.OrdinalIgnoreCase));
        if (GameOverText) GameOverText!.Value = own?.state == PlayerState.WON ? "You won" : "Match over";
        WinnerScreen?.SetActive(true);
        return Task.CompletedTask;
    }
}
