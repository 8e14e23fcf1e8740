namespace Pelmora.Platform.Device;

/// <summary>
/// The desktop window's size on a monitor: the largest size of the configured shape that fits the monitor's work
/// area (a 720- or 768-row screen must still show the bottom bar), and the turned size for the other orientation.
/// </summary>
public static class WindowFit
{
    /// <summary>
    /// The usable area of a monitor of <paramref name="monitorWidth"/>×<paramref name="monitorHeight"/>: the rows a
    /// desktop's panels and the window's title bar take are kept free. An unknown monitor (0 or less) gives null.
    /// </summary>
    public static (int Width, int Height)? WorkArea(int monitorWidth, int monitorHeight, int reservedRows)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return null;
        return (monitorWidth, Math.Max(1, monitorHeight - Math.Max(0, reservedRows)));
    }

    /// <summary>The largest size of <paramref name="width"/>:<paramref name="height"/> within the area (larger or smaller than asked).</summary>
    public static (int Width, int Height) Largest(int width, int height, (int Width, int Height) area)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The window's shape needs a positive width and height.");
        var scale = Math.Min((double)area.Width / width, (double)area.Height / height);
        return Scaled(width, height, scale);
    }

    /// <summary>
    /// The window turned to the other orientation: its sides swapped, shrunk (keeping the shape) only where the
    /// swapped window would not fit the area, so a portrait window's landscape turn stays on a short screen.
    /// </summary>
    public static (int Width, int Height) Turned(int width, int height, (int Width, int Height)? area)
    {
        if (area is not { } a || width <= 0 || height <= 0) return (height, width);
        var scale = Math.Min(1, Math.Min((double)a.Width / height, (double)a.Height / width));
        return Scaled(height, width, scale);
    }

    private static (int, int) Scaled(int width, int height, double scale) =>
        (Math.Max(1, (int)Math.Floor(width * scale + 1e-9)), Math.Max(1, (int)Math.Floor(height * scale + 1e-9)));
}
