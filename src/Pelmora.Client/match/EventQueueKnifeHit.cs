using System.Globalization;
using Pelmora.Client.Realtime;

/// <summary>Where a queued score event stands.</summary>
public enum EventStatusKnifeHit
{
    Pending = 0,
    Processing = 1,
    Success = 2,
}

/// <summary>
/// One casual score event of the persistent queue (stored as a JSON list under "QueueData"): its running
/// number, when it was added or last re-armed, the knife stage (0 for fruit slicing), the score change,
/// whether it was added offline, and its status.
/// </summary>
public class EventQueueKnifeHit
{
    /// <summary>One invariant form for the stored time: a device whose language changes reads it back the same.</summary>
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";

    public int EventId { get; set; }

    /// <summary>Local date and time of adding or of the last re-arming, in <see cref="TimeFormat"/>.</summary>
    public string? EventDateTime { get; set; }

    public int BoardId { get; set; }

    public int Score { get; set; }

    public bool isOffline { get; set; }

    public EventStatusKnifeHit Status { get; set; }

    public static string TimeText(DateTime time) => time.ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>The stored time; an unreadable one reads as long past, so the event is sent again rather than held.</summary>
    public DateTime Time =>
        DateTime.TryParseExact(EventDateTime, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : DateTime.MinValue;

    public override string ToString() => EnvelopeText.Of(this);
}

/// <summary>The tick number of a <see cref="GlobalTimeTicker.OnTick"/>.</summary>
public class OnTickEventArgs : EventArgs
{
    public int Tick;
}
