using Pelmora.Platform.Diagnostics;

namespace Pelmora.Platform.Device;

/// <summary>Opens web addresses outside the client.</summary>
public interface IBrowser
{
    /// <summary>Opens an http or https address; anything else is refused and logged. Returns whether it was opened.</summary>
    bool Open(string? address);
}

/// <summary>The desktop browser through xdg-open; the address is passed as one argument, never through a shell.</summary>
public sealed class SystemBrowser : IBrowser
{
    private readonly string launcher;

    public SystemBrowser(string launcher = "xdg-open") => this.launcher = launcher;

    public bool Open(string? address)
    {
        if (!WebAddress.TryParse(address, out var uri))
        {
            EngineLog.Warning("browser: refused an address that is not an http or https address");
            return false;
        }
        try
        {
            var start = new System.Diagnostics.ProcessStartInfo(launcher) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = System.Diagnostics.Process.Start(start);
            EngineLog.Info($"browser: opening {WebAddress.ForLog(uri)}");
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EngineLog.Error($"browser: could not start {launcher}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Test twin: applies the same rule and records what would have been opened.</summary>
public sealed class RecordingBrowser : IBrowser
{
    private readonly List<Uri> opened = [];
    private int refused;

    public IReadOnlyList<Uri> Opened => opened;
    public int Refused => refused;

    public bool Open(string? address)
    {
        if (!WebAddress.TryParse(address, out var uri))
        {
            refused++;
            EngineLog.Warning("browser: refused an address that is not an http or https address");
            return false;
        }
        opened.Add(uri);
        return true;
    }
}
