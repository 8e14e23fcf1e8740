namespace Pelmora.Platform.Device;

/// <summary>
/// Whether there is a desktop display to open the window on. Without one the native window library ends the
/// process inside its own set-up (a crash, not an error), so the window asks here first and fails with the reason.
/// </summary>
public static class DesktopDisplay
{
    /// <summary>Why no window can open, or null when a display is there (or the system always has one).</summary>
    public static string? MissingReason(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))) return null;
        return "No display to open the window on: neither DISPLAY nor WAYLAND_DISPLAY is set. Run it in a desktop session or under xvfb-run.";
    }
}
