using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Net;

/// <summary>
/// The clock the engine's network timers run on: the system's unless a host or a test installs its own
/// (a fake one steps reconnection delays and time-outs without waiting them out).
/// </summary>
public static class NetworkTime
{
    public static TimeProvider Of(Engine engine) => engine.GetService<TimeProvider>(_ => TimeProvider.System);

    public static void Use(Engine engine, TimeProvider time) => engine.SetService(time ?? throw new ArgumentNullException(nameof(time)));
}
