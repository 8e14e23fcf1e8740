using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Json;
using Pelmora.Platform.Scenes;

#pragma warning disable CS8981 // the lower-case names are the stored format's own

/// <summary>One line of the second, lower-case run log (see <see cref="logCreator"/>).</summary>
[Serializable]
public class logs
{
    public string? dt;
    public string? lm;

    public logs() { }

    public logs(string? dateTime, string? message, LogLevel type)
    {
        dt = dateTime;
        lm = message;
    }
}

/// <summary>
/// A second copy of the run log under lower-case names, with the same operations and the same key "Logs".
/// Nothing logs into it (every component goes through <see cref="Utility"/>), so its list stays empty.
/// </summary>
public class logCreator
{

    public List<logs> Alllogs = [];

    public static logCreator Instance
    {
        get => EngineScoped<Holder>.Value.Instance ??= new logCreator();
        set => EngineScoped<Holder>.Value.Instance = value;
    }

    private sealed class Holder
    {
        public logCreator? Instance;
    }

    public void AddLog(string? message, LogLevel type) => Alllogs.Add(new logs(LogCreator.Now(), LogRedaction.Redact(message), type));

    /// <summary>Stores this log's JSON ({"Alllogs":[{"dt","lm"}…]}) under "Logs", saves the preferences and returns it.</summary>
    public string ReturnAllLogs()
    {
        var json = Json.Serialize(new Document { Alllogs = Alllogs });
        LogCreator.Store(json);
        return json;
    }

    public void FlushLogs()
    {
        Alllogs.Clear();
        GC.Collect();
    }

    private sealed class Document
    {
        public List<logs> Alllogs = [];
    }
}
