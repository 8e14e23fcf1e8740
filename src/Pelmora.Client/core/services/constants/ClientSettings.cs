using System.Globalization;
using Pelmora.Platform.Configuration;

/// <summary>
/// The client's section of the settings file. Service addresses, ad units and the shared game
/// record's asset values live there (never in code); production and test pairs are chosen here by
/// <see cref="StaticUrlScript.isProd"/>.
/// </summary>
internal static class ClientSettings
{
    public const string Section = "Client";

    public static string Text(string key) => AppSettings.Current.Get($"{Section}:{key}", "");

    /// <summary>A base address without its trailing slash; empty when it is not configured.</summary>
    public static string Address(string key) => Text(key).Trim().TrimEnd('/');

    /// <summary>The "Production" or "Test" member of a pair, by the production switch.</summary>
    public static string ServiceAddress(string service) =>
        Address($"{service}:{(StaticUrlScript.isProd ? "Production" : "Test")}");

    public static int Int(string key, int fallback) => AppSettings.Current.GetInt($"{Section}:{key}", fallback);

    public static bool Bool(string key, bool fallback) => AppSettings.Current.GetBool($"{Section}:{key}", fallback);

    public static float Float(string key, float fallback) =>
        float.TryParse(Text(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;
}
