using Pelmora.Platform.Configuration;

namespace Pelmora.Platform.Device;

/// <summary>
/// Which other applications are installed. A desktop has none of the phone's packages: only those named in the
/// setting "Device:InstalledApps" (comma-separated package ids) count as installed.
/// </summary>
public static class InstalledApps
{
    public static bool IsInstalled(string packageId) =>
        !string.IsNullOrWhiteSpace(packageId) &&
        AppSettings.Current.Get("Device:InstalledApps", "")
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Contains(packageId, StringComparer.Ordinal);
}
