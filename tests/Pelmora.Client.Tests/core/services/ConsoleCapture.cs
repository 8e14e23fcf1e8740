using Pelmora.Platform.Diagnostics;

namespace Pelmora.Client.Tests.Core.Services;

/// <summary>Records what reaches the engine console while it is alive.</summary>
internal sealed class ConsoleCapture : IDisposable
{
    private readonly Action<LogLevel, string> sink;
    public readonly List<(LogLevel Level, string Text)> Lines = [];

    public ConsoleCapture()
    {
        sink = (level, text) => { lock (Lines) Lines.Add((level, text)); };
        EngineLog.AddSink(sink);
    }

    public void Dispose() => EngineLog.RemoveSink(sink);
}
