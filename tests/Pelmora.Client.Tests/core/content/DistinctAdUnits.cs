using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Pelmora.Platform.Configuration;

namespace Pelmora.Client.Tests.Core.Content;

/// <summary>
/// The ad units are read from the settings once, when the constants are first used. Every test of this
/// assembly sees units with distinct ids ("unit-" and the constant's name), so a test can tell one unit
/// from another whichever test touches the constants first.
/// </summary>
internal static class DistinctAdUnits
{
    public const string Prefix = "unit-";

    [ModuleInitializer]
    internal static void Configure()
    {
        // Reading the names does not run the constants' initialiser; reading a value would.
        var names = typeof(StringConstants).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(string) && f.IsInitOnly && f.Name.StartsWith("AdMob", StringComparison.Ordinal))
            .Select(f => f.Name);
        var units = names.ToDictionary(n => n, n => Prefix + n);
        var json = JsonSerializer.Serialize(new { Client = new { AdUnits = units } });
        var previous = AppSettings.Current;
        AppSettings.Current = AppSettings.FromJson(json, new Dictionary<string, string?>());
        try { RuntimeHelpers.RunClassConstructor(typeof(StringConstants).TypeHandle); }
        finally { AppSettings.Current = previous; }
    }
}
