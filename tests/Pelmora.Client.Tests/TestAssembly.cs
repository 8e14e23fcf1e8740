using System.Runtime.CompilerServices;

[assembly: Pelmora.Testing.FailOnLoggedErrors]

namespace Pelmora.Client.Tests;

/// <summary>Set-up of the test assembly before any test runs.</summary>
internal static class TestAssembly
{
#pragma warning disable CA2255 // a test assembly's set-up, not a library's
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void PointUserDataIntoTemp() => TemporaryUserData.PointIntoTemp();
}
