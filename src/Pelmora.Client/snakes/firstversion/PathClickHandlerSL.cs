/*
 * Turns a press on a board square into the use of the selected power card. OnPointerDown gathers
 * the pawns directly under the pressed object, clears the previous choice and hands them to
 * SelectPawn, which moves one pawn or fills the manager's PawnsToScale with pop-up copies. Only
 * pawns already enabled are acted on. The two small classes at the end close the pop-up or keep it
 * open.
 */
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace SnakeAndLadder;

/// <summary>
/// A square's press while a power card is selected: one target is played at once; pawns of both colours
/// open the choose-pawn pop-up, whose copies are then tapped.
/// </summary>
public class PathClickHandlerSL : Component, IPointerDownHandler
{
    public SocketCommunicationSL? bridge;
    public GameManagerSL? manager;
    public GameObject? choosePanel, choosePopup;
    public int SelectedpawnIndex, SelectedPlayerIndex;

    protected override void Awake() => bridge ??= FindObjectOfType<SocketCommunicationSL>();

    public void OnPointerDown(PointerEventData e)
    {
        if (!Enabled) return;
        var pressed = e.PointerCurrentRaycast.GameObject ?? GameObject;
        Utility.myLog("Path ClickHandler On Pointer Down ####### " + pressed.Name);
        var pawns = pressed.Transform.Children.Select(c => c.GetComponent<PawnSL>()).OfType<PawnSL>().ToList();
        if (manager is not null)
        {
            // Copies from an earlier press are hidden and forgotten, so they cannot mix with this
            // square's pawns.
            foreach (var seat in manager.AllPlayer)
                foreach (var copy in seat.m_PawnsChoose) copy.GameObject.SetActive(false);
            manager.PawnsToScale.Clear();
        }
        SelectPawn(pawns);
    }

    public void SelectPawn(IReadOnlyList<PawnSL> pawns)
    {
        Utility.myLog("SelectPawn");
        if (bridge is null || !IsAlive(bridge))
        {
            Utility.myLogError("Socket can't be null!!");
            return;
        }
        if (manager is not { isPowerCardSelected: true } board) return;
        if (pawns.Count == 1)
        {
            if (pawns[0].IsEnabled) pawns[0].MovePawn();
            return;
        }
        var mixed = ArePlayersDifferent(pawns);
        foreach (var pawn in pawns)
        {
            if (pawn.IsFinished || pawn.IsLocked || pawn.m_Player is not { } seat) continue;
            SelectedPlayerIndex = seat.indexPos;
            SelectedpawnIndex = pawn.PawnIndex;
            if (mixed)
            {
                // One enabled pawn opens the panel; a disabled pawn later in the loop leaves it
                // open.
                choosePanel?.SetActive(pawn.IsEnabled || choosePanel.ActiveSelf);
                choosePopup?.SetActive(pawn.IsEnabled || choosePopup.ActiveSelf);
                if (pawn.IsEnabled) board.MultiplePawnSelection(SelectedpawnIndex, SelectedPlayerIndex);
            }
            else if (pawn.IsEnabled)
            {
                pawn.MovePawn();
                // Stops at the first enabled pawn, so one press plays the card on a single pawn.
                break;
            }
        }
        // Positions are zeroed first because the spread only handles two to four copies; a lone
        // copy stays centred.
        board.ResetPawnPosition();
        GameManagerSL.ScaleAllChoosedPawns(board.PawnsToScale);
    }

    public static bool ArePlayersDifferent(IReadOnlyList<PawnSL> pawns)
    {
        Utility.myLog("ArePlayersDifferent");
        // Each colour is compared with the first pawn's. An empty list gives false without reading
        // pawns[0].
        return pawns.Any(p => p.m_Player?.colorGroup != pawns[0].m_Player?.colorGroup);
    }
}

/// <summary>The choose-pawn panel: a press outside the copies closes the choice.</summary>
public class ChoosePawnSL : Component, IPointerDownHandler
{
    public GameObject? panelchoose, choosePawnPopup;

    public void OnPointerDown(PointerEventData e)
    {
        panelchoose?.SetActive(false);
        choosePawnPopup?.SetActive(false);
    }
}

/// <summary>The pop-up holding the copies; a press on it keeps it open.</summary>
public class ChoosePawnPopup : Component, IPointerDownHandler
{
    public GameObject? panelchoosepopup;
    public ChoosePawnSL? choosePawnSL;

    public void OnPointerDown(PointerEventData e) => panelchoosepopup?.SetActive(true);
}
