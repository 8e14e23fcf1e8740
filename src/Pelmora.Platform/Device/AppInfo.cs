using System.Reflection;

namespace Pelmora.Platform.Device;

/// <summary>
/// The application's version name and build code, taken from the build: the version name is the
/// assembly's informational version (without a source-revision suffix), the build code the assembly
/// metadata "BuildCode" when the project sets one, else the version's build number.
/// </summary>
public sealed record AppInfo(string VersionName, int BuildCode)
{
    public static AppInfo FromAssembly(Assembly assembly)
    {
        var version = assembly.GetName().Version ?? new Version(0, 0, 0);
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        var name = string.IsNullOrWhiteSpace(informational) ? version.ToString(3) : informational.Split('+')[0];
        var metadata = assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "BuildCode")?.Value;
        var code = int.TryParse(metadata, out var c) ? c : Math.Max(0, version.Build);
        return new AppInfo(name, code);
    }

    public static AppInfo FromEntryAssembly() =>
        FromAssembly(Assembly.GetEntryAssembly() ?? typeof(AppInfo).Assembly);
}
