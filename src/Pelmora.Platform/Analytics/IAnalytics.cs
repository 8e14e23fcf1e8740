namespace Pelmora.Platform.Analytics;

/// <summary>Result of the analytics dependency check made at start.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>One named value of an event: text, integer or floating point.</summary>
public sealed record AnalyticsParameter(string Name, object Value)
{
    public AnalyticsParameter(string name, long value) : this(name, (object)value) { }
    public AnalyticsParameter(string name, double value) : this(name, (object)value) { }
    public AnalyticsParameter(string name, string value) : this(name, (object)value) { }
}

/// <summary>
/// The analytics service: a dependency check whose continuation runs on a worker thread (as the phone
/// service's does), a collection switch, and named events with parameters. Events logged while collection
/// is off are dropped.
/// </summary>
public interface IAnalytics
{
    void CheckAndFixDependencies(Action<DependencyStatus> continuation);

    bool CollectionEnabled { get; }
    void SetAnalyticsCollectionEnabled(bool enabled);

    void LogEvent(string name, params AnalyticsParameter[] parameters);
}
