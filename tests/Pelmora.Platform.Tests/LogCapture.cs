/*
 * Queues each engine log line from construction until Dispose, so a test can search what was
 * logged meanwhile.
 */
using System.Collections.Concurrent;
using Pelmora.Platform.Diagnostics;

namespace Pelmora.Platform.Tests;

/// <summary>Collects engine log lines while alive (lines from tests running alongside can appear too).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<(LogLevel level, string message)> lines = new();
    /// <summary>
    /// Held in a field because RemoveSink must receive the same delegate that AddSink was given.
    /// </summary>
    private readonly Action<LogLevel, string> sink;

    public LogCapture()
    {
        sink = (l, m) => lines.Enqueue((l, m));
        EngineLog.AddSink(sink);
    }

    public IEnumerable<string> Messages => lines.Select(l => l.message);

    public bool Contains(string fragment) => lines.Any(l => l.message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => EngineLog.RemoveSink(sink);
}
