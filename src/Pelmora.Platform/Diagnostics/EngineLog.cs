namespace Pelmora.Platform.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's own console. Client logging sits on top of it; sinks can be added
/// (the window's log viewer, tests). Sinks are called on whatever thread logs.
/// </summary>
public static class EngineLog
{
    private static readonly object Gate = new();
    private static Action<LogLevel, string>[] sinks = [WriteConsole];

    public static bool ConsoleEnabled { get; set; } = true;

    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (Gate) sinks = sinks.Where(s => s != sink).ToArray();
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, context is null ? e.ToString() : $"{context}: {e}");

    public static void Write(LogLevel level, string message)
    {
        foreach (var sink in sinks)
        {
            try { sink(level, message); }
            catch { /* a broken sink must not take the engine down */ }
        }
    }

    private static void WriteConsole(LogLevel level, string message)
    {
        if (!ConsoleEnabled) return;
        var writer = level == LogLevel.Info ? System.Console.Out : System.Console.Error;
        writer.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
    }
}
