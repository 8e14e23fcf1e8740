/*
 * Writes a result page's picture, texts and instruction colour into whichever widgets are
 * assigned; an unassigned one is skipped, so a page may carry only some of them.
 */
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>The header of a result page; the callers fill <see cref="PlayerDetails"/> themselves.</summary>
public class FinalPageDetails : Component
{
    public Image? Win_Loss;
    public Text? InstructionText;
    public Text? WinnerName;
    public Text? GameId;
    public List<PlayerStats> PlayerDetails = [];

    public void SetResultPageData(Sprite? picture, string instruction, string winnerText, Color instructionColor, string gameId)
    {
        Utility.myLog("SetResultPageData -- " + instruction + " - " + winnerText + " - " + gameId);
        // A null picture leaves the sprite already showing, so a reused page keeps its last one.
        if (picture is not null && Win_Loss) Win_Loss!.Sprite = picture;
        if (InstructionText)
        {
            InstructionText!.Value = instruction;
            InstructionText.Color = instructionColor;
        }
        if (WinnerName) WinnerName!.Value = winnerText;
        if (GameId) GameId!.Value = "Game Id : #" + gameId;
    }
}
