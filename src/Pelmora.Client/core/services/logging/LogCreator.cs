using System.Globalization;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Json;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.Scenes;

/// <summary>
/// The run log: every text line logged through <see cref="Utility"/> during this run, oldest first.
/// It leaves the device only through <see cref="ReturnAllLogs"/>.
/// </summary>
public class LogCreator
{
    /// <summary>Preference key under which the run log's JSON is stored when it is sent or mailed.</summary>
    public const string LogsKey = "Logs";

    // The log is uploaded in one socket event and one host mail, and some screens log whole reply
    // bodies; without a bound a long session outgrows both. The oldest lines go first.
    public const int MaxLines = 5000;
    public const int MaxTotalChars = 500_000;
    public const int MaxLineChars = 16_000;
    internal const string TruncatedSuffix = " …(truncated)";

    private long totalChars;
    private int countedLines;

    public List<Logs> AllLogs = [];

    /// <summary>The run log of the current engine.</summary>
    public static LogCreator Instance
    {
        get => EngineScoped<Holder>.Value.Instance ??= new LogCreator();
        set => EngineScoped<Holder>.Value.Instance = value;
    }

    private sealed class Holder
    {
        public LogCreator? Instance;
    }

    /// <summary>Appends a line (secret members hidden, see <see cref="LogRedaction"/>) stamped with the current local date and time (the culture's general form).</summary>
    public void AddLog(string? message, LogLevel type) => AddRedacted(LogRedaction.Redact(message), type);

    /// <summary>Appends a line its caller has already redacted (<see cref="Utility"/> redacts once for the run log and the console).</summary>
    internal void AddRedacted(string? message, LogLevel type)
    {
        if (message is { Length: > MaxLineChars }) message = message[..MaxLineChars] + TruncatedSuffix;
        var now = Now();
        // The list is a public field: recount when something other than this class changed it.
        if (countedLines != AllLogs.Count) totalChars = AllLogs.Sum(l => (long)(l.LM?.Length ?? 0));
        AllLogs.Add(new Logs(now, message, type));
        totalChars += message?.Length ?? 0;
        Trim();
        countedLines = AllLogs.Count;
    }

    /// <summary>Stores the run log's JSON under "Logs", saves the preferences and returns the same JSON.</summary>
    public string ReturnAllLogs()
    {
        var json = Json.Serialize(new LogsDocument { AllLogs = AllLogs });
        Store(json);
        return json;
    }

    /// <summary>The stamp of a new line: the engine clock's local date and time in the culture's general form.</summary>
    internal static string Now() => WallClock.LocalNow.ToString("G", CultureInfo.CurrentCulture);

    /// <summary>Stores a run log's JSON under "Logs", saves at once and echoes it while console logging is on.</summary>
    internal static void Store(string json)
    {
        PlayerPrefs.SetString(LogsKey, json);
        PlayerPrefs.Save();
        // The echo goes straight to the console so that it does not become a line of the run log.
        if (StaticUrlScript.isLoggerEnabled) EngineLog.Info(PlayerPrefs.GetString(LogsKey));
    }

    public void FlushLogs()
    {
        AllLogs.Clear();
        totalChars = 0;
        countedLines = 0;
        GC.Collect();
    }

    private void Trim()
    {
        var drop = 0;
        var count = AllLogs.Count;
        while (count - drop > 1 && (count - drop > MaxLines || totalChars > MaxTotalChars))
        {
            totalChars -= AllLogs[drop].LM?.Length ?? 0;
            drop++;
        }
        if (drop > 0) AllLogs.RemoveRange(0, drop);
    }

    /// <summary>The stored and sent form: one member, the array of lines.</summary>
    private sealed class LogsDocument
    {
        public List<Logs> AllLogs = [];
    }
}
