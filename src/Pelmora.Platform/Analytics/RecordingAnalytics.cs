using System.Collections.Concurrent;

namespace Pelmora.Platform.Analytics;

/// <summary>An event as the recording twin saw it.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters)
{
    public object? this[string parameter] => Parameters.FirstOrDefault(p => p.Name == parameter)?.Value;
}

/// <summary>
/// Test twin: records events (while collection is on), answers the dependency check with
/// <see cref="DependencyResult"/> on a worker thread and counts the checks.
/// </summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly ConcurrentQueue<AnalyticsEvent> events = new();
    private int checks;

    public DependencyStatus DependencyResult { get; set; } = DependencyStatus.Available;
    public bool CollectionEnabled { get; private set; } = true;
    public IReadOnlyCollection<AnalyticsEvent> Events => events;
    public int DependencyChecks => checks;

    public IEnumerable<string> EventNames => events.Select(e => e.Name);

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void CheckAndFixDependencies(Action<DependencyStatus> continuation)
    {
        Interlocked.Increment(ref checks);
        var result = DependencyResult;
        _ = Task.Run(() => continuation(result));
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (CollectionEnabled) events.Enqueue(new AnalyticsEvent(name, parameters.ToArray()));
    }
}
