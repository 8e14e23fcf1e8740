using Pelmora.Platform.Diagnostics;

namespace Pelmora.Platform.Device;

/// <summary>Vibration of the device. A desktop has no motor: each request is logged and nothing else happens.</summary>
public static class Vibration
{
    /// <summary>One short vibration.</summary>
    public static void Vibrate() => EngineLog.Info("vibrate");

    public static void Vibrate(long milliseconds) => EngineLog.Info($"vibrate {Math.Max(0, milliseconds)} ms");
}
