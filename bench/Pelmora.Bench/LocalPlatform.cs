using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Pelmora.Bench;

/// <summary>
/// The local platform (the stand-in of the platform's servers) for window benches, started as scripts/run.sh
/// starts it: its ready line gives the services' settings, passed to the client as PELMORA__* environment
/// variables, and its control API mints the demo player's session tokens. The tokens and the control token are
/// never printed.
/// </summary>
internal sealed class LocalPlatform : IDisposable
{
    private readonly Process process;
    private readonly string stateDir;
    private readonly HttpClient http = new();
    private readonly string control;

    private LocalPlatform(Process process, string stateDir, JsonElement ready)
    {
        this.process = process;
        this.stateDir = stateDir;
        control = ready.GetProperty("control").GetString() ?? throw new InvalidOperationException("the local platform gave no control address");
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", ready.GetProperty("controlToken").GetString());
        var env = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var setting in ready.GetProperty("settings").EnumerateObject())
            env["PELMORA__" + setting.Name.Replace(":", "__", StringComparison.Ordinal)] = setting.Value.GetString() ?? "";
        // The host's second token (the stand-in takes any), as scripts/run.sh sets it.
        env["PELMORA__Host__XToken"] = "local-platform-host";
        Environment = env;
    }

    /// <summary>The client's settings that point every service at the stand-in.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; }

    public static LocalPlatform Start()
    {
        var root = RepositoryRoot();
        var stateDir = Path.Combine(Path.GetTempPath(), "pelmora-bench-platform-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(stateDir);
        var psi = new ProcessStartInfo("node") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false, WorkingDirectory = root };
        foreach (var a in new[] { "local-platform", "--state", Path.Combine(stateDir, "state.json"), "--quiet", "--exit-with-stdin" }) psi.ArgumentList.Add(a);
        var process = Process.Start(psi) ?? throw new InvalidOperationException("the local platform did not start");
        var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the local platform did not get ready");
        _ = process.StandardOutput.ReadToEndAsync();
        using var ready = JsonDocument.Parse(line);
        return new LocalPlatform(process, stateDir, ready.RootElement.Clone());
    }

    /// <summary>A fresh session token of the demo player.</summary>
    public string MintToken()
    {
        using var body = new StringContent("{}", Encoding.UTF8, "application/json");
        using var reply = http.PostAsync(control + "/auth/tokens", body).GetAwaiter().GetResult();
        if (!reply.IsSuccessStatusCode) throw new InvalidOperationException($"no demo token from the local platform ({(int)reply.StatusCode})");
        using var json = JsonDocument.Parse(reply.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        return json.RootElement.GetProperty("token").GetString() ?? throw new InvalidOperationException("the local platform's token reply had no token");
    }

    private static string RepositoryRoot()
    {
        // Above the bench's build, or above the working folder (a copy of the build run from the repository).
        foreach (var start in new[] { AppContext.BaseDirectory, System.Environment.CurrentDirectory })
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "local-platform", "index.js"))) return d.FullName;
        throw new InvalidOperationException("local-platform/index.js not found above the bench or the working folder");
    }

    public void Dispose()
    {
        http.Dispose();
        try
        {
            process.StandardInput.Close(); // --exit-with-stdin: it stops
            if (!process.WaitForExit(5000)) process.Kill();
        }
        catch (InvalidOperationException) { }
        process.Dispose();
        try { Directory.Delete(stateDir, recursive: true); } catch (IOException) { }
    }
}
