using System.Globalization;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>The squares of one colour's walk, in walking order: the start square first, home last.</summary>
public struct GamePaths
{
    public ColorGroup PathColor;
    public List<Transform> Transforms;
}

/// <summary>A group of squares that sets the drawing order of the pawns on them.</summary>
#pragma warning disable CS8981 // the scene format's own name
public class sortlayers
{
    public List<Transform> Data = [];
}
#pragma warning restore CS8981

/// <summary>One colour's drawing groups.</summary>
public struct BoardSortingLayer
{
    public ColorGroup PathColor;
    public List<sortlayers> Transforms;
}

/// <summary>
/// The board's squares and colour walks as the scene lays them out. Squares are found by name: a square
/// of a walk carries, for every colour whose walk crosses it, that colour's letter and the position it
/// stands for there in two digits ("R07 G47 Y34 B21"), so that each colour's lookup finds exactly its own
/// square even on the shared ring. Safe squares have "Safe" in their names.
/// </summary>
public class GameBoardGeometryWorld : Component
{
    public RectTransform? CanvasParent;
    public List<Transform> AllPaths = [];
    public GamePaths[] Paths = [];
    public BoardSortingLayer[] BoardLayers = [];

    /// <summary>The letter that tags a colour's positions in square names.</summary>
    public static string ColorTag(ColorGroup color) => color switch
    {
        ColorGroup.Red => "R",
        ColorGroup.Green => "G",
        ColorGroup.Yellow => "Y",
        ColorGroup.Blue => "B",
        _ => "?",
    };

    /// <summary>The text a square of <paramref name="color"/>'s walk carries for <paramref name="position"/>: "R07", "G23".</summary>
    public static string PositionName(ColorGroup color, int position) =>
        ColorTag(color) + position.ToString("00", CultureInfo.InvariantCulture);

    public GamePaths GetPath(ColorGroup color)
    {
        foreach (var p in Paths)
            if (p.PathColor == color) return p;
        return new GamePaths { PathColor = color, Transforms = [] };
    }

    public BoardSortingLayer GetColorLayer(ColorGroup color)
    {
        foreach (var l in BoardLayers)
            if (l.PathColor == color) return l;
        return new BoardSortingLayer { PathColor = color, Transforms = [] };
    }

    /// <summary>Index in the colour's walk of the square that stands for <paramref name="position"/>, or -1.</summary>
    public int IndexOfPosition(ColorGroup color, int position)
    {
        var list = GetPath(color).Transforms ?? [];
        var text = PositionName(color, position);
        for (var i = 0; i < list.Count; i++)
            if (list[i].Name.Contains(text, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>
    /// The squares from a start: d + 1 squares ending at the home square (start 100), from entry d back to
    /// entry 0 (start 0), or ending at the square of the start position; none when that square is unknown
    /// or lies fewer than d entries into the walk.
    /// </summary>
    public Transform[] GetTokenPath(ColorGroup color, int start, int diceValue)
    {
        var list = GetPath(color).Transforms ?? [];
        if (list.Count == 0 || diceValue < 0) return [];
        if (start == 100)
        {
            var first = list.Count - diceValue - 1;
            return first < 0 ? [] : list.GetRange(first, diceValue + 1).ToArray();
        }
        if (start == 0)
        {
            if (diceValue >= list.Count) return [];
            var back = list.GetRange(0, diceValue + 1);
            back.Reverse();
            return back.ToArray();
        }
        var k = IndexOfPosition(color, start);
        if (k < 0) return [];
        var i = k - diceValue;
        return i < 0 ? [] : list.GetRange(i, diceValue + 1).ToArray();
    }

    /// <summary>
    /// The squares of a move that ends at <paramref name="finalPosition"/>: the d squares up to and including
    /// the final one, without the square the pawn leaves; the first square only when the final square lies
    /// fewer than d entries into the walk (a pawn entering the board).
    /// </summary>
    public List<Transform> GetTokenPathAlt(ColorGroup color, int finalPosition, int diceValue)
    {
        var list = GetPath(color).Transforms ?? [];
        if (list.Count == 0) return [];
        var k = IndexOfPosition(color, finalPosition);
        var a = finalPosition == 100 ? list.Count - 1 - diceValue : k - diceValue;
        if (a >= 0 && a + diceValue < list.Count) return list.GetRange(a + 1, diceValue);
        Utility.myLog(string.Format(CultureInfo.InvariantCulture, "Token Path   :  color {0} , final pos {1} diceValue {2} startIndex {3}", color, k, diceValue, a));
        return [list[0]];
    }
}

/// <summary>A group of square rectangles whose drawing order moves as one.</summary>
public class AllRectTransformGroup
{
    public List<RectTransform> GroupOfPath = [];
}

/// <summary>A group of square transforms whose drawing order moves as one.</summary>
public class AllTransformGroup
{
    public List<Transform> GroupOfPath = [];
}

/// <summary>Re-orders the drawing of the board's square groups so that the own corner's group is on top.</summary>
public class SortPathGroups : Component
{
    public List<AllRectTransformGroup> AllGroups = [];
    public List<AllTransformGroup> AllTransformGroups = [];

    public void SetIndexofChildren(int position)
    {
        var c = 0;
        Order(AllGroups.Select(g => g.GroupOfPath.Cast<Transform>().ToList()).ToList(), position, ref c);
        Order(AllTransformGroups.Select(g => g.GroupOfPath).ToList(), position, ref c);
    }

    /// <summary>The group of the position is handled last; inside a group the first square ends above the later ones.</summary>
    private static void Order(List<List<Transform>> groups, int position, ref int c)
    {
        var n = groups.Count;
        for (var k = n - 1; k >= 0; k--)
        {
            var g = groups[(((position + k) % n) + n) % n];
            for (var i = g.Count - 1; i >= 0; i--) g[i].SetSiblingIndex(c++);
        }
    }
}

/// <summary>Turns a tap on a square into a tap on the own pawn that stands there (offline: the pawn of the seat on turn).</summary>
public class PathClickHandler : Component, IPointerDownHandler
{
    public SocketCommunication? socket;

    protected override void Awake() => socket = EngineObject.FindObjectOfType<SocketCommunication>();

    public void OnPointerDown(PointerEventData e)
    {
        var tapped = e.PointerCurrentRaycast.GameObject ?? GameObject;
        if (tapped.Name.Contains("Finished", StringComparison.Ordinal)) return;
        SelectPawn(tapped.GetComponentsInChildren<Pawn>());
    }

    public void SelectPawn(IEnumerable<Pawn> pawns)
    {
        if (socket is null || !EngineObject.IsAlive(socket))
        {
            Utility.myLogError("Socket can't be null!!");
            return;
        }
        // Offline every seat plays on this device: the seat on turn chooses its own pawns.
        var board = socket.ludoGameManagerInstance;
        var own = board is { isOfflineMode: true } ? board.CurrentPlayer?.colorGroup : socket._mPlayer?.color;
        var pawn = pawns.FirstOrDefault(p => p.m_Player is { } seat && seat.colorGroup == own && p.IsEnabled);
        pawn?.MovePawn();
    }
}
