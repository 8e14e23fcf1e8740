/*
 * Turns each event into one line of JSON at the end of a local file and a message in the engine
 * log. LogEvent drives the work: it checks the switch, drops numbers JSON cannot hold, builds the
 * line, then logs it and appends it under a lock. The switch is volatile and the appends are
 * serialised, so events may come from several threads. The dependency check uses none of this
 * state and answers from the thread pool.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Pelmora.Platform.Diagnostics;

namespace Pelmora.Platform.Analytics;

/// <summary>
/// Analytics on the desktop: nothing leaves the machine. Each event is written to the run's log and
/// appended as one JSON line {"time", "name", "parameters"} to a file (by default "analytics.jsonl" in the
/// data folder). The dependency check always finds everything available.
/// </summary>
public sealed class DesktopAnalytics : IAnalytics
{
    private readonly string path;
    /// <summary>
    /// Held while the folder is created and the line appended, so threads sharing this instance do
    /// not open the file at the same time.
    /// </summary>
    private readonly object gate = new();
    private volatile bool enabled = true;

    public DesktopAnalytics(string path) => this.path = path;

    public string FilePath => path;

    public bool CollectionEnabled => enabled;

    public void SetAnalyticsCollectionEnabled(bool enabled) => this.enabled = enabled;

    public void CheckAndFixDependencies(Action<DependencyStatus> continuation) =>
        ThreadPool.QueueUserWorkItem(static c =>
        {
            // An exception that escapes a pool work item ends the process, so a failing
            // continuation is logged here instead.
            try { c(DependencyStatus.Available); }
            catch (Exception e) { EngineLog.Exception(e, "analytics dependency continuation"); }
        }, continuation, preferLocal: false);

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (!enabled) return;
        // Must come before ToJsonLine, because Utf8JsonWriter throws on NaN and infinity.
        parameters = Finite(name, parameters);
        var line = ToJsonLine(name, parameters, DateTimeOffset.UtcNow);
        EngineLog.Info($"analytics event {name} {Describe(parameters)}");
        lock (gate)
        {
            try
            {
                var folder = Path.GetDirectoryName(path);
                // A bare file name has an empty folder part, which CreateDirectory would reject.
                // For an existing folder the call does nothing.
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                File.AppendAllText(path, line + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The event's line is lost but the caller carries on; other kinds of exception
                // still reach it.
                EngineLog.Warning($"analytics file {path} cannot be written: {e.Message}");
            }
        }
    }

    /// <summary>The parameters without NaN or infinite values, which JSON cannot carry: each is dropped with a warning.</summary>
    private static AnalyticsParameter[] Finite(string eventName, AnalyticsParameter[] parameters)
    {
        if (parameters.All(p => IsFinite(p.Value))) return parameters;
        foreach (var p in parameters.Where(p => !IsFinite(p.Value)))
            EngineLog.Warning($"analytics event {eventName}: parameter {p.Name} is {Convert.ToString(p.Value, CultureInfo.InvariantCulture)}, not a finite number; dropped");
        return [.. parameters.Where(p => IsFinite(p.Value))];
    }

    private static bool IsFinite(object? value) => value switch
    {
        double d => double.IsFinite(d),
        float f => float.IsFinite(f),
        _ => true,
    };

    internal static string ToJsonLine(string name, IEnumerable<AnalyticsParameter> parameters, DateTimeOffset time)
    {
        using var buffer = new MemoryStream();
        // The inner using flushes the writer before the buffer is read below; without it the line
        // could come out empty or cut short.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", time.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            foreach (var p in parameters)
            {
                switch (p.Value)
                {
                    case int or long or short or byte: w.WriteNumber(p.Name, Convert.ToInt64(p.Value, CultureInfo.InvariantCulture)); break;
                    // A float is widened first, so 0.1f is written as 0.10000000149011612.
                    case float or double or decimal: w.WriteNumber(p.Name, Convert.ToDouble(p.Value, CultureInfo.InvariantCulture)); break;
                    case bool b: w.WriteBoolean(p.Name, b); break;
                    // Other types become text, so a uint 5 is written as "5" in quotes.
                    default: w.WriteString(p.Name, Convert.ToString(p.Value, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static string Describe(IEnumerable<AnalyticsParameter> parameters) =>
        string.Join(", ", parameters.Select(p => $"{p.Name}={Convert.ToString(p.Value, CultureInfo.InvariantCulture)}"));
}
