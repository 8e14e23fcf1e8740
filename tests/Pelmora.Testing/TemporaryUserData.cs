namespace Pelmora.Testing;

/// <summary>
/// Points the per-user data folder of the test process into a temporary folder before any test runs, so code
/// that falls back to the user's folder (no data folder given) can never write into the user's own data.
/// Each test assembly calls <see cref="PointIntoTemp"/> from its module initializer.
/// </summary>
public static class TemporaryUserData
{
    public static void PointIntoTemp()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pelmora-test-user-data", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder);
    }
}
