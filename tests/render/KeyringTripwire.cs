using System.Diagnostics;

namespace Pelmora.Render.Tests;

/// <summary>
/// Keeps a client run by a test away from the desktop's keyring: the client is told to keep its preferences key
/// in a file of its (temporary) data folder, and a stand-in <c>secret-tool</c> first on the PATH, beside a session
/// bus address, records any call, which fails the test.
/// </summary>
internal sealed class KeyringTripwire : IDisposable
{
    private readonly DirectoryInfo tools = Directory.CreateTempSubdirectory("pelmora-tools-");

    private string Called => Path.Combine(tools.FullName, "secret-tool.called");

    public void Arm(ProcessStartInfo psi)
    {
        var tool = Path.Combine(tools.FullName, "secret-tool");
        File.WriteAllText(tool, $"#!/bin/sh\necho \"$@\" >> '{Called}'\nexit 1\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        psi.Environment["PELMORA__Storage__KeyStore"] = "file";
        psi.Environment["PATH"] = tools.FullName + Path.PathSeparator + System.Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS")))
            psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + Path.Combine(tools.FullName, "bus");
    }

    public void AssertUntouched() =>
        Assert.False(File.Exists(Called), "The client reached for the desktop's keyring: " + (File.Exists(Called) ? File.ReadAllText(Called) : ""));

    public void Dispose() => tools.Delete(true);
}
