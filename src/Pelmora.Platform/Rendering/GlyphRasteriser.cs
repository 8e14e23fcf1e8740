namespace Pelmora.Platform.Rendering;

/// <summary>
/// Fills glyph outlines into an anti-aliased coverage bitmap: curves are flattened into lines and each line adds
/// its signed area to the cells it crosses; a running sum along the rows gives every pixel's coverage (non-zero
/// fill, overlapping contours saturate). Coordinates are bitmap pixels, y down.
/// </summary>
public sealed class GlyphRasteriser
{
    private readonly int width;
    private readonly int height;
    private readonly float[] area;
    private float startX, startY, penX, penY;

    public GlyphRasteriser(int width, int height)
    {
        this.width = width;
        this.height = height;
        area = new float[width * height + 4];
    }

    public void MoveTo(float x, float y)
    {
        ClosePath();
        startX = penX = x;
        startY = penY = y;
    }

    public void LineTo(float x, float y)
    {
        Line(penX, penY, x, y);
        penX = x;
        penY = y;
    }

    public void QuadraticTo(float cx, float cy, float x, float y)
    {
        var steps = Steps(MathF.Abs(penX - 2 * cx + x) + MathF.Abs(penY - 2 * cy + y));
        float x0 = penX, y0 = penY;
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            var u = 1 - t;
            LineTo(u * u * x0 + 2 * u * t * cx + t * t * x, u * u * y0 + 2 * u * t * cy + t * t * y);
        }
    }

    public void CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        var bend = MathF.Abs(penX - 2 * c1x + c2x) + MathF.Abs(penY - 2 * c1y + c2y) + MathF.Abs(c1x - 2 * c2x + x) + MathF.Abs(c1y - 2 * c2y + y);
        var steps = Steps(bend);
        float x0 = penX, y0 = penY;
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            var u = 1 - t;
            LineTo(u * u * u * x0 + 3 * u * u * t * c1x + 3 * u * t * t * c2x + t * t * t * x,
                u * u * u * y0 + 3 * u * u * t * c1y + 3 * u * t * t * c2y + t * t * t * y);
        }
    }

    /// <summary>Closes the open contour with a line back to its start (a contour left open is closed the same way).</summary>
    public void ClosePath()
    {
        if (penX != startX || penY != startY) Line(penX, penY, startX, startY);
        penX = startX;
        penY = startY;
    }

    // Enough segments that the flattened curve stays within about a tenth of a pixel of the curve.
    private static int Steps(float bend) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(bend * 2.5f)), 1, 32);

    private void Line(float x0, float y0, float x1, float y1)
    {
        // A broken outline (non-finite points) adds nothing rather than poisoning the sums.
        if (!float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1) || MathF.Abs(y0 - y1) <= float.Epsilon) return;
        float dir;
        if (y0 < y1) dir = 1f;
        else
        {
            dir = -1f;
            (x0, x1) = (x1, x0);
            (y0, y1) = (y1, y0);
        }
        // Points outside the bitmap (a face whose extents understate its outline) are pulled onto its edges; every
        // step is clamped again, as rounding may carry it a hair past them and out of the rows' cells.
        var maxX = MathF.Max(0, width - 1.001f);
        x0 = Math.Clamp(x0, 0, maxX);
        x1 = Math.Clamp(x1, 0, maxX);
        var dxdy = (x1 - x0) / (y1 - y0);
        var x = x0;
        if (y0 < 0) x = Math.Clamp(x - y0 * dxdy, 0, maxX);
        var yEnd = Math.Min(height, (int)MathF.Ceiling(y1));
        for (var y = Math.Max(0, (int)y0); y < yEnd; y++)
        {
            var row = y * width;
            var dy = MathF.Min(y + 1, y1) - MathF.Max(y, y0);
            var xNext = Math.Clamp(x + dxdy * dy, 0, maxX);
            var d = dy * dir;
            var (left, right) = x < xNext ? (x, xNext) : (xNext, x);
            var leftFloor = MathF.Floor(left);
            var li = (int)leftFloor;
            var rightCeil = MathF.Ceiling(right);
            var ri = (int)rightCeil;
            if (ri <= li + 1)
            {
                // Within one cell: the area right of the line's middle.
                var mid = 0.5f * (x + xNext) - leftFloor;
                area[row + li] += d - d * mid;
                area[row + li + 1] += d * mid;
            }
            else
            {
                var s = 1f / (right - left);
                var lf = left - leftFloor;
                var a0 = 0.5f * s * (1 - lf) * (1 - lf);
                var rf = right - rightCeil + 1;
                var am = 0.5f * s * rf * rf;
                area[row + li] += d * a0;
                if (ri == li + 2) area[row + li + 1] += d * (1 - a0 - am);
                else
                {
                    var a1 = s * (1.5f - lf);
                    area[row + li + 1] += d * (a1 - a0);
                    for (var xi = li + 2; xi < ri - 1; xi++) area[row + xi] += d * s;
                    var a2 = a1 + (ri - li - 3) * s;
                    area[row + ri - 1] += d * (1 - a2 - am);
                }
                area[row + ri] += d * am;
            }
            x = xNext;
        }
    }

    /// <summary>The coverage of every pixel, 0-255, rows top-down.</summary>
    public byte[] Coverage()
    {
        ClosePath();
        var result = new byte[width * height];
        var sum = 0f;
        for (var i = 0; i < result.Length; i++)
        {
            sum += area[i];
            result[i] = (byte)(MathF.Min(1f, MathF.Abs(sum)) * 255f + 0.5f);
        }
        return result;
    }
}
