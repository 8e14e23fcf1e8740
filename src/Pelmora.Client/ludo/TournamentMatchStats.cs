using Pelmora.Platform.Scenes;
using Text = Pelmora.Platform.UI.Text;

namespace ServerLudo;

/// <summary>A league match's stats on the board, in place of the match clock: the moves left and the own score.</summary>
public class TournamentMatchStats : Component
{
    public Text? MovesLeft;
    public Text? ScoreValue;
}
