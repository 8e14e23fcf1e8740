using Pelmora.Platform.Geometry;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Device;

/// <summary>
/// The screen of one engine: size in pixels, safe-area insets and orientation. An orientation request is
/// only recorded; <see cref="Orientation"/> changes when the window has actually turned and reports it
/// (headless: at the start of the next frame, when <see cref="TurnsItself"/> is set).
/// </summary>
public sealed class ScreenDevice
{
    public ScreenDevice(Engine engine, int width = 1080, int height = 1920)
    {
        Width = width;
        Height = height;
        engine.AddHook(FramePhase.BeginFrame, ApplyPendingTurn);
    }

    /// <summary>The engine's screen; it starts at the size of the engine's surface (window or headless screen) and follows it.</summary>
    public static ScreenDevice Of(Engine engine) => engine.GetService(static e =>
    {
        var surface = e.TryGetService<IScreenSurface>();
        if (surface is null) return new ScreenDevice(e);
        var device = new ScreenDevice(e, surface.Width, surface.Height);
        surface.SizeChanged += () => device.ReportSize(surface.Width, surface.Height);
        return device;
    });

    public int Width { get; private set; }
    public int Height { get; private set; }
    public float Dpi { get; set; } = 160f;

    /// <summary>Insets of the safe area from each edge, in pixels (a notch, rounded corners).</summary>
    public float SafeLeft { get; private set; }
    public float SafeTop { get; private set; }
    public float SafeRight { get; private set; }
    public float SafeBottom { get; private set; }

    /// <summary>The safe area with the origin at the bottom-left corner.</summary>
    public Rect SafeArea => new(SafeLeft, SafeBottom, Math.Max(0, Width - SafeLeft - SafeRight), Math.Max(0, Height - SafeTop - SafeBottom));

    public ScreenOrientation Orientation { get; private set; } = ScreenOrientation.Portrait;
    public ScreenOrientation RequestedOrientation { get; private set; } = ScreenOrientation.Portrait;

    /// <summary>True for the headless screen: requests are carried out at the next frame by swapping the sides.</summary>
    public bool TurnsItself { get; set; } = true;

    /// <summary>Keep the screen awake (a window ignores it).</summary>
    public bool NeverSleep { get; set; }

    /// <summary>Raised after the reported orientation changed.</summary>
    public event Action<ScreenOrientation>? OrientationChanged;

    public void SetSafeInsets(float left, float top, float right, float bottom)
    {
        SafeLeft = Math.Max(0, left);
        SafeTop = Math.Max(0, top);
        SafeRight = Math.Max(0, right);
        SafeBottom = Math.Max(0, bottom);
    }

    public void RequestOrientation(ScreenOrientation orientation) =>
        RequestedOrientation = orientation == ScreenOrientation.AutoRotation ? ScreenOrientation.Portrait : orientation;

    /// <summary>The window changed size (user resize or the turn finished).</summary>
    public void ReportSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Width = width;
        Height = height;
    }

    /// <summary>The window reports it has turned.</summary>
    public void ReportOrientation(ScreenOrientation orientation, int width, int height)
    {
        ReportSize(width, height);
        if (Orientation == orientation) return;
        Orientation = orientation;
        OrientationChanged?.Invoke(orientation);
    }

    public static bool IsLandscape(ScreenOrientation o) => o is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;

    private void ApplyPendingTurn()
    {
        if (!TurnsItself || RequestedOrientation == Orientation) return;
        var (w, h) = (Width, Height);
        if (IsLandscape(RequestedOrientation) != (w > h)) (w, h) = (h, w);
        ReportOrientation(RequestedOrientation, w, h);
    }
}
