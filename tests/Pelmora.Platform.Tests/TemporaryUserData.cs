using System.Runtime.CompilerServices;

namespace Pelmora.Platform.Tests;

/// <summary>
/// Points the per-user data folder of the test process into a temporary folder before any test runs, so code
/// that falls back to the user's folder (no data folder given) can never write into the user's own data.
/// </summary>
internal static class TemporaryUserData
{
#pragma warning disable CA2255 // a test assembly's set-up, not a library's
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void PointIntoTemp()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pelmora-test-user-data", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder);
    }
}
