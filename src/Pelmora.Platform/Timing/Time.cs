using System.Diagnostics.CodeAnalysis;

namespace Pelmora.Platform.Timing;

/// <summary>Static view of the current engine's frame time, for screen code.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The engine-style names the client's screen code reads (deltaTime, timeScale).")]
public static class Time
{
    /// <summary>
    /// The frame time of the current engine. The engine installs the lookup when it is first used, so that
    /// timing does not depend on the scenes above it.
    /// </summary>
    internal static Func<EngineTime> Current = static () => throw new InvalidOperationException("No engine is running.");

    // The frame's time, set by the engine at the start of each frame, tagged with the thread that runs it: reading
    // it needs no engine lookup. One reference holds both, so an engine on another thread (tests run engines side
    // by side) never hands this thread its time; there, or after another engine was made current, the lookup answers.
    private static EngineTime? frameTime;

    internal static void SetFrame(EngineTime time)
    {
        time.FrameThread = Environment.CurrentManagedThreadId;
        frameTime = time;
    }

    internal static void ClearFrame()
    {
        if (frameTime is { } t && t.FrameThread == Environment.CurrentManagedThreadId) frameTime = null;
    }

    private static EngineTime Now => frameTime is { } t && t.FrameThread == Environment.CurrentManagedThreadId ? t : Current();

    public static float deltaTime => Now.InFixedStep ? Now.FixedDeltaTime : Now.DeltaTime;
    public static float unscaledDeltaTime => Now.UnscaledDeltaTime;
    public static float time => (float)Now.TimeSinceStart;
    public static double timeAsDouble => Now.TimeSinceStart;
    public static float unscaledTime => (float)Now.UnscaledTimeSinceStart;
    public static float realtimeSinceStartup => (float)Now.RealtimeSinceStartup;
    public static double realtimeSinceStartupAsDouble => Now.RealtimeSinceStartup;
    public static int frameCount => Now.FrameCount;

    public static float fixedDeltaTime
    {
        get => Now.FixedDeltaTime;
        set => Now.FixedDeltaTime = value;
    }

    public static float timeScale
    {
        get => Now.TimeScale;
        set => Now.TimeScale = value;
    }
}
