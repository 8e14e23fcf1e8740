using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>
/// One move order: a rectangle, the world position it ends on, and the point it overshoots to first (a simple
/// move goes straight to its final position). The hand's mover and <see cref="MovementController"/> step it.
/// </summary>
public class ObjectMove
{
    public float StartedTime;
    public bool StartedMoving;
    public bool PrimaryDestinationReached;
    public float Speed;
    public RectTransform? ObjectToMove;
    public Vector3 FinalPositionToBe;
    public Vector3 PrimaryDestination;
    public UIEvent OnFinishedMoving;

    public ObjectMove(RectTransform? ObjectToMove, Vector3 FinalPositionToBe, bool Simple)
    {
        this.ObjectToMove = ObjectToMove;
        this.FinalPositionToBe = FinalPositionToBe;
        PrimaryDestinationReached = Simple;
        OnFinishedMoving = new UIEvent();
    }

    /// <summary>Places the object exactly on its final position and tells the listeners.</summary>
    public void Land()
    {
        if (ObjectToMove is not null) ObjectToMove.Position = FinalPositionToBe;
        OnFinishedMoving.Invoke();
    }
}

/// <summary>
/// The generic UI mover: each frame every order overshoots 20 % past its target, then settles on it, stepping
/// a twentieth of the remaining distance (at least one unit) per frame.
/// </summary>
public class MovementController : Component
{
    public List<ObjectMove> AddObjectToMove = [];
    public List<ObjectMove> MovingObject = [];

    public void Add(ObjectMove move) => AddObjectToMove.Add(move);

    protected override void Update()
    {
        MovingObject.AddRange(AddObjectToMove);
        AddObjectToMove.Clear();
        for (var i = 0; i < MovingObject.Count; i++)
        {
            var move = MovingObject[i];
            if (move.ObjectToMove is null)
            {
                MovingObject.RemoveAt(i--);
                continue;
            }
            if (!move.StartedMoving)
            {
                move.StartedMoving = true;
                var at = move.ObjectToMove!.Position;
                move.PrimaryDestination = at + (move.FinalPositionToBe - at) * 1.2f;
            }
            Step(move);
            if (move.StartedMoving) continue;
            MovingObject.RemoveAt(i--);
            move.Land();
        }
    }

    /// <summary>One step of a move: distance / 20 per frame (capped), a unit step when that is at most one.</summary>
    public static void Step(ObjectMove move)
    {
        var rt = move.ObjectToMove!;
        var target = move.PrimaryDestinationReached ? move.FinalPositionToBe : move.PrimaryDestination;
        var offset = target - rt.Position;
        var distance = offset.Length();
        move.Speed = distance / 20f;
        if (move.Speed > 100f) move.Speed = 99f;
        if (move.Speed > 0.1f)
        {
            var unit = offset / distance;
            rt.Position += unit * (move.Speed > 1f ? move.Speed : 1f);
        }
        if (move.Speed < 10f)
        {
            if (!move.PrimaryDestinationReached) move.PrimaryDestinationReached = true;
            else if (move.Speed < 0.1f) move.StartedMoving = false;
        }
    }
}
