using System.Text.RegularExpressions;
using Pelmora.Platform.Diagnostics;

namespace Pelmora.Platform.Device;

/// <summary>
/// The device's unique identifier: 32 hex digits created on first use and kept in the file "device-id"
/// under the data folder, so it is the same on every later run. A folder that cannot be read or written is
/// logged, never thrown at the caller.
/// </summary>
public static partial class DeviceIdentity
{
    public const string FileName = "device-id";

    public static string LoadOrCreate(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (File.Exists(path))
            {
                var kept = File.ReadAllText(path).Trim();
                if (IdShape().IsMatch(kept)) return kept;
                EngineLog.Warning("device id file is damaged; a new id is made");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.Warning($"device id cannot be read: {e.Message}"); }

        var id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(dataFolder);
            var temp = path + ".tmp";
            File.WriteAllText(temp, id);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still an identifier for this run; the next run makes another unless the folder can be written then.
            EngineLog.Warning($"device id cannot be kept: {e.Message}");
        }
        return id;
    }

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex IdShape();
}
