using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;

namespace ServerLudo;

/// <summary>
/// Pawns sharing a square: shrunk and spread so each stays visible, two and three on the diagonals, more
/// in a grid. Offsets are counted in board units (<see cref="StackUnit"/> canvas units each), scaled by the
/// screen against the 1440 by 2960 reference, and always applied from the square's own position, so a
/// stack never leaves its square. A pawn still walking keeps its place and scale.
/// </summary>
public partial class LudoGameManager
{
    public const float ReferenceWidth = 1440f;
    public const float ReferenceHeight = 2960f;

    /// <summary>Canvas units per board unit: on the reference screen two pawns stand a fifth of a square apart.</summary>
    public float StackUnit = 195f;

    /// <summary>The screen size in pixels the offsets are scaled by; the device's unless a test sets it.</summary>
    public Func<Vector2> screenSize = () => new Vector2(Screen.width, Screen.height);

    public void ScaleAllPawns()
    {
        Utility.myLog("ScaleAllPawns");
        if (GeometryWorld is null) return;
        PathsToScale.Clear();
        foreach (var square in GeometryWorld.AllPaths)
            if (square.Children.Count > 0) PathsToScale.Add(square);
        if (isOfflineMode)
            foreach (var pawn in AllPawns.SelectMany(p => p).Where(p => p.GameObject.ActiveSelf))
                if (pawn.Transform.Parent is { } square && !PathsToScale.Contains(square)) PathsToScale.Add(square);
        foreach (var square in PathsToScale) ScalePathChildern(square);
        PathsToScale.Clear();
    }

    public void ScalePathChildern(Transform square)
    {
        var pawns = square.Children.Select(c => c.GetComponent<Pawn>()).OfType<Pawn>().ToList();
        var n = pawns.Count;
        if (n == 0) return;
        var (w, h) = (screenSize().X, screenSize().Y);
        var s = pawns[0].pawnSize;
        var medium = new Vector3(s.X * sizeMedium, s.Y * sizeMedium, s.Z * sizeMedium);
        var e = medium.X;
        switch (n)
        {
            case 1:
                Place(pawns[0], square, Vector2.Zero, s);
                break;
            case 2:
            {
                var (u, v) = (e * w / (6 * 3168), e * h / (6 * 6512));
                Place(pawns[0], square, new Vector2(-u, v), medium);
                Place(pawns[1], square, new Vector2(u, -v), medium);
                break;
            }
            case 3:
            {
                var (u, v) = (e * w / (4 * 3168), e * h / (4 * 6512));
                Place(pawns[0], square, new Vector2(-u, v), medium);
                Place(pawns[1], square, new Vector2(-u, -v), medium);
                Place(pawns[2], square, new Vector2(v, -u), medium);
                break;
            }
            default:
                Grid(pawns, square, s, w, h);
                break;
        }
        var group = DrawingGroup(square);
        for (var i = 0; i < n; i++)
        {
            pawns[i].SortingOrder = group + 8;
            var local = pawns[i].Transform.LocalPosition;
            pawns[i].Transform.LocalPosition = local with { Z = -i };
        }
    }

    /// <summary>Rows and columns of a grid of <paramref name="n"/> pawns (more than three).</summary>
    public static (int rows, int columns) GridSize(int n)
    {
        if (n == 4) return (2, 2);
        var q = MathF.Sqrt(n);
        var k = (int)MathF.Floor(q);
        if (q - k > 0.5f) return (k + 1, k + 1);
        if (q - k == 0) return (k, k);
        return (k, k + 1);
    }

    // Cells row by row; the grid is then centred on the square by the mean of its cells. A walking pawn
    // ends the pass: it and the pawns after it keep their places.
    private void Grid(List<Pawn> pawns, Transform square, Vector3 s, float w, float h)
    {
        var n = pawns.Count;
        var (rows, columns) = GridSize(n);
        var r = s / columns;
        var t = 0.35f * r.X;
        var placed = new List<(Pawn pawn, int row, int column)>();
        for (var i = 0; i < n && i < rows * columns; i++)
        {
            if (!pawns[i].pawnMovementFinished) break;
            placed.Add((pawns[i], i / columns, i % columns));
        }
        var meanX = placed.Sum(c => r.X * c.column * 0.5f / 1.2f) / n;
        var meanY = placed.Sum(c => r.X * c.row * 0.5f / 1.2f) / n;
        foreach (var (pawn, row, column) in placed)
        {
            var offset = new Vector2((t * column - meanX) * w / ReferenceWidth, -(t * row - meanY) * h / ReferenceHeight);
            Place(pawn, square, offset, r * sizeLarge);
        }
    }

    private void Place(Pawn pawn, Transform square, Vector2 offset, Vector3 scale)
    {
        if (!pawn.pawnMovementFinished) return;
        var unit = StackUnit * square.LossyScale.X;
        var at = square.Position;
        pawn.Transform.Position = new Vector3(at.X + offset.X * unit, at.Y + offset.Y * unit, at.Z);
        pawn.Transform.LocalScale = scale;
    }

    /// <summary>The index of the own colour's first drawing group holding <paramref name="square"/>; -1 when none does.</summary>
    private int DrawingGroup(Transform square)
    {
        if (GeometryWorld is null) return -1;
        var own = OwnPlayer?.color ?? ColorGroup.Red;
        var groups = GeometryWorld.BoardLayers.FirstOrDefault(l => l.PathColor == own).Transforms ?? [];
        return groups.FindIndex(g => g.Data.Contains(square));
    }
}
