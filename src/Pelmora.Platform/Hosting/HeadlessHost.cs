using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Hosting;

/// <summary>
/// Runs the engine with no window, on a <see cref="ManualClock"/>: a fixed screen (portrait 1080×1920 by
/// default, changeable), preferences in memory unless given. Tests step frames of a chosen length and run
/// until a condition holds (bounded). The class is partial: the renderer, audio and input twins live in
/// other files and plug in through the partial hooks (<see cref="OnCreated"/>, <see cref="OnBeforeFrame"/>,
/// <see cref="OnAfterFrame"/>, and the tap/type/back hooks).
/// </summary>
public sealed partial class HeadlessHost : IScreenSurface
{
    /// <summary>One frame at 60 frames a second.</summary>
    public const double DefaultFrameSeconds = 1.0 / 60.0;

    /// <param name="width">Screen width in pixels.</param>
    /// <param name="height">Screen height in pixels.</param>
    /// <param name="preferences">The preferences store (default: in memory).</param>
    /// <param name="dataFolder">The persistent data folder (default: a fresh folder under the temp folder, made on first write).</param>
    public HeadlessHost(int width = 1080, int height = 1920, IPreferencesStore? preferences = null, DataFolder? dataFolder = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The screen needs a positive size.");
        Width = width;
        Height = height;
        Clock = new ManualClock();
        Engine = new Engine(Clock);
        Engine.SetService<IScreenSurface>(this);
        Engine.SetService(preferences ?? new MemoryPreferences());
        Engine.SetService(dataFolder ?? new DataFolder(Path.Combine(Path.GetTempPath(), "pelmora-headless", Guid.NewGuid().ToString("N"))));
        Engine.SetService(this);
        OnCreated();
    }

    public Engine Engine { get; }
    public ManualClock Clock { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public event Action? SizeChanged;

    /// <summary>Frames run by this host.</summary>
    public int FramesRun { get; private set; }

    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The screen needs a positive size.");
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        OnScreenSizeChanged();
        SizeChanged?.Invoke();
    }

    /// <summary>Advances the clock by <paramref name="seconds"/> and runs one frame.</summary>
    public void Step(double seconds = DefaultFrameSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Engine.MakeCurrent();
        Clock.Advance(seconds);
        OnBeforeFrame(seconds);
        Engine.Tick();
        FramesRun++;
        OnAfterFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/> each.</summary>
    public void StepFrames(int frames, double seconds = DefaultFrameSeconds)
    {
        for (var i = 0; i < frames; i++) Step(seconds);
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until at least <paramref name="totalSeconds"/> have passed.</summary>
    public void StepSeconds(double totalSeconds, double frameSeconds = DefaultFrameSeconds)
    {
        if (!(frameSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(frameSeconds));
        var frames = (int)Math.Ceiling(totalSeconds / frameSeconds - 1e-9);
        StepFrames(frames, frameSeconds);
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked before the first frame and after each),
    /// at most <paramref name="maxFrames"/> frames. Returns whether it held.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600, double seconds = DefaultFrameSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (condition()) return true;
        for (var i = 0; i < maxFrames; i++)
        {
            Step(seconds);
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>As <see cref="RunUntil"/>, but throws <see cref="TimeoutException"/> naming <paramref name="what"/> when the bound is reached.</summary>
    public void RunUntilOrThrow(Func<bool> condition, string what, int maxFrames = 600, double seconds = DefaultFrameSeconds)
    {
        if (!RunUntil(condition, maxFrames, seconds))
            throw new TimeoutException($"'{what}' did not happen within {maxFrames} frames.");
    }

    /// <summary>Taps an object (through the input twin).</summary>
    public void Tap(GameObject target)
    {
        var handled = false;
        TapObject(target, ref handled);
        if (!handled) throw new NotSupportedException("No input twin is installed in the headless host.");
    }

    /// <summary>Taps a point of the screen in pixels (origin top left).</summary>
    public void TapAt(Vector2 screenPoint)
    {
        var handled = false;
        TapPoint(screenPoint, ref handled);
        if (!handled) throw new NotSupportedException("No input twin is installed in the headless host.");
    }

    /// <summary>Types text into the focused input field.</summary>
    public void Type(string text)
    {
        var handled = false;
        TypeText(text, ref handled);
        if (!handled) throw new NotSupportedException("No input twin is installed in the headless host.");
    }

    /// <summary>Presses the device back key for one frame.</summary>
    public void PressBack()
    {
        var handled = false;
        BackKey(ref handled);
        if (!handled) throw new NotSupportedException("No input twin is installed in the headless host.");
    }

    // Hooks for the renderer, audio and input twins (implemented in other files of this partial class).
    partial void OnCreated();
    partial void OnBeforeFrame(double seconds);
    partial void OnAfterFrame();
    partial void OnScreenSizeChanged();
    partial void TapObject(GameObject target, ref bool handled);
    partial void TapPoint(Vector2 screenPoint, ref bool handled);
    partial void TypeText(string text, ref bool handled);
    partial void BackKey(ref bool handled);
}
