using Pelmora.Platform.Configuration;

namespace Pelmora.Platform.Device;

/// <summary>
/// The client's persistent data folder: the setting "Storage:DataFolder" when given, else
/// $XDG_DATA_HOME/pelmora (or ~/.local/share/pelmora). Created on first use.
/// </summary>
public static class DataFolder
{
    public static string Resolve(AppSettings settings)
    {
        var configured = settings.Get("Storage:DataFolder");
        string path;
        if (!string.IsNullOrWhiteSpace(configured)) path = Path.GetFullPath(configured);
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            path = Path.Combine(root, "pelmora");
        }
        Directory.CreateDirectory(path);
        return path;
    }
}
