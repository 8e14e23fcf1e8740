using System.Collections.Concurrent;
using Pelmora.Platform.Diagnostics;

namespace Pelmora.Testing;

/// <summary>Collects engine log lines while alive (lines from tests running alongside can appear too).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> lines = new();
    private readonly Action<LogLevel, string> sink;

    public LogCapture()
    {
        sink = (l, m) => lines.Enqueue((l, m));
        EngineLog.AddSink(sink);
    }

    /// <summary>The lines so far, in the order they were logged.</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines => [.. lines];

    public IEnumerable<string> Messages => lines.Select(l => l.Text);

    public bool Contains(string fragment) => lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => EngineLog.RemoveSink(sink);
}
