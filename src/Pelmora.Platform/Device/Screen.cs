using System.Diagnostics.CodeAnalysis;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Device;

/// <summary>Static view of the current engine's screen, for screen code.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The engine-style names the client's screen code reads (width, safeArea, orientation).")]
public static class Screen
{
    private static ScreenDevice Device => ScreenDevice.Of(Engine.Current);

    public static int width => Device.Width;
    public static int height => Device.Height;
    public static float dpi => Device.Dpi;
    public static Rect safeArea => Device.SafeArea;

    /// <summary>Reads the orientation the screen reports; setting it requests a turn.</summary>
    public static ScreenOrientation orientation
    {
        get => Device.Orientation;
        set => Device.RequestOrientation(value);
    }

    public static bool neverSleep
    {
        get => Device.NeverSleep;
        set => Device.NeverSleep = value;
    }

    /// <summary>A desktop window keeps its size; the call is accepted for the screens that make it.</summary>
    public static void SetResolution(int width, int height, bool fullScreen, int preferredRefreshRate = 0) { }
}
