using Pelmora.Platform.Audio;
using Pelmora.Platform.Device;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Input;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using RL = Raylib_cs.Raylib;

namespace Pelmora.Platform.Raylib;

/// <param name="TextShaping">Off draws complex scripts (Hindi) code point by code point, unshaped.</param>
/// <param name="Msaa">4× multisampling: "on", "off", or "auto" (on, unless the GL renderer is a software one).</param>
/// <param name="FitScreen">Open at the largest size of Width:Height that fits the monitor's work area; off opens at Width×Height exactly.</param>
/// <param name="ReservedRows">The monitor's rows left to the desktop's panels and the title bar when fitting.</param>
public sealed record WindowOptions(string Title, int Width = 540, int Height = 960, string? FontSetting = null, int TargetFps = 60, bool Hidden = false, bool TextShaping = true, string Msaa = "auto", bool FitScreen = false, int ReservedRows = 64);

/// <summary>
/// The desktop window: opens it (portrait by default, resizable), installs the Raylib renderer, text,
/// input and audio backends into an engine and runs its frame loop. An orientation request turns the
/// window; the screen reports the new orientation only once the window has the new shape.
/// </summary>
public sealed class RaylibWindow : IScreenSurface, IDisposable
{
    private readonly WindowOptions options;
    private RaylibTextEngine? text;
    private RaylibRenderer? renderer;
    private IAudioBackend? audio;
    private Engine? engine;
    private WindowPauseWatch? pauseWatch;
    private int turnFrames;

    public RaylibWindow(WindowOptions options) => this.options = options;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public event Action? SizeChanged;
    public bool IsOpen { get; private set; }

    /// <summary>Wall time the engine's last frame took on the main thread (its phases, the draw calls issued), for the benchmarks.</summary>
    public TimeSpan LastTickTime { get; private set; }

    /// <summary>Set to end the loop after the current frame.</summary>
    public bool CloseRequested { get; set; }

    public RaylibRenderer Renderer => renderer ?? throw new InvalidOperationException("The window is not open.");

    /// <summary>Whether the open window draws with 4× multisampling.</summary>
    public bool Multisampling { get; private set; }

    /// <summary>
    /// The window's flags. Frames go on while minimised, so the engine hears of the pause and of the resume
    /// (Raylib would otherwise hold the loop until the window is restored).
    /// </summary>
    public static Raylib_cs.ConfigFlags ConfigFlags(WindowOptions options, bool multisampling, bool hidden)
    {
        var flags = Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.VSyncHint | Raylib_cs.ConfigFlags.AlwaysRunWindow;
        if (multisampling) flags |= Raylib_cs.ConfigFlags.Msaa4xHint;
        if (hidden) flags |= Raylib_cs.ConfigFlags.HiddenWindow;
        return flags;
    }

    private void InitWindow(Raylib_cs.ConfigFlags flags)
    {
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is a display available?).");
        if (options.FitScreen && WorkArea() is { } area) Place(WindowFit.Largest(options.Width, options.Height, area), area);
    }

    /// <summary>The work area of the monitor the window is on (Raylib knows only the monitor's size; see <see cref="WindowFit.WorkArea"/>).</summary>
    private (int Width, int Height)? WorkArea()
    {
        var monitor = RL.GetCurrentMonitor();
        return WindowFit.WorkArea(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor), options.ReservedRows);
    }

    /// <summary>Sizes the window and centres it in the monitor's work area.</summary>
    private static void Place((int Width, int Height) size, (int Width, int Height) area)
    {
        RL.SetWindowSize(size.Width, size.Height);
        var origin = RL.GetMonitorPosition(RL.GetCurrentMonitor());
        RL.SetWindowPosition((int)origin.X + (area.Width - size.Width) / 2, (int)origin.Y + (area.Height - size.Height) / 2);
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetString(uint name);

    /// <summary>The current GL context's renderer name ("llvmpipe (LLVM …)", a GPU's name), or null where it cannot be read.</summary>
    public static string? GlRenderer()
    {
        const uint GlRendererName = 0x1F01;
        try { return System.Runtime.InteropServices.Marshal.PtrToStringUTF8(GlGetString(GlRendererName)); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>
    /// Whether GL will draw in software, judged before a window exists (multisampling is chosen before it opens):
    /// Mesa told to (LIBGL_ALWAYS_SOFTWARE, a software GALLIUM_DRIVER), or no GPU device to draw with.
    /// </summary>
    public static bool LikelySoftwareRenderer()
    {
        var forced = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(forced) && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe" or "swr") return true;
        if (File.Exists("/dev/nvidia0")) return false;
        try { return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Mesa's software rasterisers name themselves so (llvmpipe, softpipe, "Software Rasterizer", swrast).</summary>
    public static bool IsSoftwareRenderer(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase));

    /// <summary>Opens the window and plugs its backends into the engine.</summary>
    public void Open(Engine target)
    {
        if (DesktopDisplay.MissingReason() is { } noDisplay) throw new InvalidOperationException(noDisplay);
        engine = target;
        pauseWatch = new WindowPauseWatch(target);
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Multisampling = options.Msaa.Trim().ToLowerInvariant() switch
        {
            "on" => true,
            "off" => false,
            _ => !LikelySoftwareRenderer(),
        };
        InitWindow(ConfigFlags(options, Multisampling, options.Hidden));
        if (Multisampling && IsSoftwareRenderer(GlRenderer()))
            EngineLog.Info("The GL renderer is a software one: setting Window:Msaa to \"off\" makes frames several times cheaper.");
        RL.SetExitKey(Raylib_cs.KeyboardKey.Null); // Escape is the back key, not "close"
        RL.SetWindowMinSize(180, 180);
        RL.SetTargetFPS(options.TargetFps);
        IsOpen = true;
        Width = RL.GetScreenWidth();
        Height = RL.GetScreenHeight();

        target.SetService<IScreenSurface>(this);
        var screen = ScreenDevice.Of(target);
        screen.TurnsItself = false;
        screen.ReportOrientation(Width > Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait, Width, Height);
        text = new RaylibTextEngine(FontLocator.Resolve(options.FontSetting), options.TextShaping);
        target.SetService<ITextEngine>(text);
        renderer = new RaylibRenderer(text);
        // What a frame hides (a fill under a full-screen panel, a card under another) is never sent to the GPU.
        FrameRenderer.Of(target).Renderer = new OverdrawFilter(renderer);
        UISystem.Of(target).CullsScrolledOutItems = true;
        InputState.Of(target).Source = new RaylibInput();
        EventSystem.Of(target);
        audio = RaylibAudio.Open();
        AudioSystem.Of(target).Backend = audio;
    }

    /// <summary>One frame: follow the window's size, orientation and minimised state, run the engine, show the picture.</summary>
    public void RunFrame()
    {
        if (engine is null) throw new InvalidOperationException("The window is not open.");
        TrackSize();
        TrackOrientation();
        pauseWatch!.Observe(RL.IsWindowMinimized());
        RL.BeginDrawing();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        try { engine.Tick(); }
        catch (Exception e) { EngineLog.Exception(e, "frame"); }
        LastTickTime = System.Diagnostics.Stopwatch.GetElapsedTime(start);
        RL.EndDrawing();
        if (RL.WindowShouldClose()) CloseRequested = true;
    }

    /// <summary>Runs frames until the window is closed (or <paramref name="maxFrames"/> frames ran).</summary>
    public void Run(int maxFrames = int.MaxValue)
    {
        for (var i = 0; i < maxFrames && !CloseRequested; i++) RunFrame();
    }

    private void TrackSize()
    {
        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();
        if (w == Width && h == Height) return;
        Width = w;
        Height = h;
        SizeChanged?.Invoke();
    }

    private void TrackOrientation()
    {
        var screen = ScreenDevice.Of(engine!);
        var wanted = screen.RequestedOrientation;
        if (wanted == screen.Orientation) { turnFrames = 0; return; }
        var landscape = ScreenDevice.IsLandscape(wanted);
        var isLandscape = Width > Height;
        if (landscape == isLandscape)
        {
            screen.ReportOrientation(wanted, Width, Height);
            turnFrames = 0;
            return;
        }
        if (turnFrames++ == 0)
        {
            var turned = WindowFit.Turned(Width, Height, options.FitScreen ? WorkArea() : null);
            RL.SetWindowSize(turned.Width, turned.Height);
        }
        else if (turnFrames > 120) turnFrames = 0; // ask again if the window manager ignored it
    }

    /// <summary>Writes what was drawn this frame to a PNG (call between drawing and the end of the frame).</summary>
    public void SaveScreenshot(string path)
    {
        var shot = Renderer.CaptureScreen() ?? throw new InvalidOperationException("The screen could not be read.");
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, shot.EncodeToPng());
    }

    public void Dispose()
    {
        if (!IsOpen) return;
        IsOpen = false;
        (audio as IDisposable)?.Dispose();
        renderer?.Dispose();
        text?.Dispose();
        RL.CloseWindow();
    }
}
