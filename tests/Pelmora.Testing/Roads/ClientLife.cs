using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;

namespace Pelmora.Testing.Roads;

/// <summary>
/// One life of the client: the road host (<c>tests/Pelmora.RoadHost</c>) as a child process, spoken to in
/// JSON lines. Ending it kills the process, as a crash would: nothing is torn down or saved.
/// </summary>
internal sealed class ClientLife : IDisposable
{
    private const int StderrLimit = 200;
    private readonly Process process;
    private readonly BlockingCollection<string> answers = new();
    private readonly Queue<string> stderr = new();
    private readonly TimeSpan commandTimeout;
    private int nextId;

    public ClientLife(IEnumerable<string> args, IReadOnlyDictionary<string, string> environment, TimeSpan commandTimeout)
    {
        this.commandTimeout = commandTimeout;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(HostDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        process = Process.Start(psi) ?? throw new RoadException("the road host did not start");
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) answers.CompleteAdding();
            else answers.Add(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (stderr)
            {
                stderr.Enqueue(e.Data);
                while (stderr.Count > StderrLimit) stderr.Dequeue();
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            using var ready = JsonDocument.Parse(Next(commandTimeout, "its ready line"));
            ProcessId = ready.RootElement.GetProperty("pid").GetInt32();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public int ProcessId { get; }

    /// <summary>The last lines the life printed on its console (the engine's log).</summary>
    public string Console
    {
        get { lock (stderr) return string.Join("\n", stderr); }
    }

    /// <summary>Sends a command and returns its answer (ok or not); throws when the life ended or did not answer in time.</summary>
    public JsonElement Send(Dictionary<string, object?> command, TimeSpan extra)
    {
        command["id"] = ++nextId;
        try
        {
            process.StandardInput.WriteLine(JsonSerializer.Serialize(command));
            process.StandardInput.Flush();
        }
        catch (IOException e)
        {
            throw new RoadException($"the client life has ended ({e.Message}). Its console:\n{Console}");
        }
        using var doc = JsonDocument.Parse(Next(commandTimeout + extra, $"an answer to '{command["op"]}'"));
        return doc.RootElement.Clone();
    }

    private string Next(TimeSpan timeout, string what)
    {
        try
        {
            if (answers.TryTake(out var line, timeout)) return line;
        }
        catch (InvalidOperationException) { }
        var state = process.HasExited ? $"it ended with exit code {process.ExitCode}" : "it did not answer in time";
        throw new RoadException($"The client gave no {what}: {state}. Its console:\n{Console}");
    }

    /// <summary>Kills the life (no teardown, no save) and waits until it is gone.</summary>
    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        process.Dispose();
        answers.Dispose();
    }

    /// <summary>The built road host of this checkout, of the same configuration as the running tests.</summary>
    private static string HostDll()
    {
        var configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
        var path = Path.Combine(Repository.Root, "tests", "Pelmora.RoadHost", "bin", configuration, "net10.0", "Pelmora.RoadHost.dll");
        if (!File.Exists(path)) throw new RoadException("The road host is not built: " + path);
        return path;
    }
}
