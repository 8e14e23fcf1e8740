using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Timing;

/// <summary>Static view of the current engine's frame time, for screen code.</summary>
public static class Time
{
    private static EngineTime Now => Engine.Current.Time;

    public static float deltaTime => Now.InFixedStep ? Now.FixedDeltaTime : Now.DeltaTime;
    public static float unscaledDeltaTime => Now.UnscaledDeltaTime;
    public static float time => (float)Now.TimeSinceStart;
    public static double timeAsDouble => Now.TimeSinceStart;
    public static float unscaledTime => (float)Now.UnscaledTimeSinceStart;
    public static float realtimeSinceStartup => (float)Engine.Current.RealtimeSinceStartup;
    public static double realtimeSinceStartupAsDouble => Engine.Current.RealtimeSinceStartup;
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
