using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace NewSnakeAndLadder;

/// <summary>
/// One square of the board: whether a snake's head or a ladder's foot is on it, the snake's animator, and a
/// tap on the square, which moves the first enabled pawn standing on it.
/// </summary>
public class PathClickHandlerSL_New : Component, IPointerDownHandler
{
    public bool isSnake;
    public bool isLadder;
    public TriggerAnimator? SnakeAnimator;
    public SocketCommunicationSL_New? socket;

    protected override void Awake() => socket = SocketCommunicationSL_New.Instance;

    public void OnPointerDown(PointerEventData e)
    {
        var tapped = e.PointerCurrentRaycast.GameObject ?? GameObject;
        Utility.myLog("Path ClickHandler On Pointer Down ####### " + tapped.Name);
        var pawns = tapped.Transform.Children.Select(c => c.GetComponent<PawnSL_New>()).OfType<PawnSL_New>().ToList();
        GameManagerSL_New.Instance?.PawnsToScale.Clear();
        SelectPawn(pawns);
    }

    public void SelectPawn(List<PawnSL_New> pawns)
    {
        Utility.myLog("SelectPawn");
        if (socket is null || !EngineObject.IsAlive(socket))
        {
            Utility.myLogError("Socket can't be null!!");
            return;
        }
        pawns.FirstOrDefault(p => p.IsEnabled)?.MovePawn();
    }

    public static bool ArePlayersDifferent(List<PawnSL_New> pawns) => pawns.Select(p => p.m_Player?.colorGroup).Distinct().Count() > 1;
}
