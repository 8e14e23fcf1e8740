using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

namespace ServerLudo;

/// <summary>
/// The device's wall clock and time zone, one per engine, replaceable by tests. Only what is shown or
/// compared with a wall-clock instant reads it; elapsed time is measured on the engine's monotonic clock.
/// </summary>
public sealed class DeviceClock
{
    /// <summary>The device's wall clock in UTC; by default the engine clock's wall time.</summary>
    public Func<DateTime> UtcNow { get; set; }

    /// <summary>The device's time zone.</summary>
    public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Local;

    private DeviceClock(IClock clock) => UtcNow = () => clock.LocalNow.ToUniversalTime();

    public static DeviceClock Of(Engine engine) => engine.GetService(static e => new DeviceClock(e.Clock));

    public static DeviceClock Current => Of(Engine.Current);

    /// <summary>The device's now, in its zone.</summary>
    public DateTimeOffset Now => ToLocal(DateTime.SpecifyKind(UtcNow(), DateTimeKind.Utc));

    /// <summary>An instant in the device's zone (keeps the instant; only the offset changes).</summary>
    public DateTimeOffset ToLocal(DateTimeOffset instant) => TimeZoneInfo.ConvertTime(instant, Zone);

    /// <summary>A local clock reading without an offset (a stored text), placed in the device's zone.</summary>
    public DateTimeOffset FromLocalReading(DateTime reading)
    {
        var unspecified = DateTime.SpecifyKind(reading, DateTimeKind.Unspecified);
        // A reading skipped by a daylight-saving change has no instant; the hour before it stands in.
        if (Zone.IsInvalidTime(unspecified)) unspecified = unspecified.AddHours(-1);
        return new DateTimeOffset(unspecified, Zone.GetUtcOffset(unspecified));
    }
}
