using System.Reflection;

namespace Pelmora.Platform.Device;

/// <summary>
/// The application's version name and build code, taken from the build: the version name is the
/// assembly's informational version (without a source-revision suffix), the build code the assembly
/// metadata "BuildCode", which the build sets in one place for all of its assemblies.
/// </summary>
public sealed record AppInfo(string VersionName, int BuildCode)
{
    public static AppInfo FromAssembly(Assembly assembly)
    {
        var version = assembly.GetName().Version ?? new Version(0, 0, 0);
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        var name = string.IsNullOrWhiteSpace(informational) ? version.ToString(3) : informational.Split('+')[0];
        return new AppInfo(name, BuildCodeOf(assembly) ?? Math.Max(0, version.Build));
    }

    /// <summary>
    /// The entry assembly's version name with this build's code: the code is read from the platform's own
    /// assembly, so the window, a test host or any other process that hosts the client reports the same one.
    /// </summary>
    public static AppInfo FromEntryAssembly() =>
        FromAssembly(Assembly.GetEntryAssembly() ?? typeof(AppInfo).Assembly) with { BuildCode = ThisBuildCode };

    /// <summary>The build code this build was made with.</summary>
    public static int ThisBuildCode => BuildCodeOf(typeof(AppInfo).Assembly)
        ?? throw new InvalidOperationException("The build sets no BuildCode.");

    private static int? BuildCodeOf(Assembly assembly)
    {
        var metadata = assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "BuildCode")?.Value;
        return int.TryParse(metadata, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var code) ? code : null;
    }
}
