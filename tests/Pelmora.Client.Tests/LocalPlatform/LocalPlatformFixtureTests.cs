using System.Diagnostics;

namespace Pelmora.Client.Tests.LocalPlatform;

public sealed class LocalPlatformFixtureTests
{
    [Fact]
    public void TwoStandInsRunSideBySideAndDisposeEndsEach()
    {
        var a = new LocalPlatformFixture();
        var b = new LocalPlatformFixture();
        var pids = new[] { a.ProcessId, b.ProcessId };
        try
        {
            Assert.NotEqual(a.Address("accounts"), b.Address("accounts"));
            Assert.Equal(a.Address("accounts"), a.Settings["Client:AccountService:Production"]);
            Assert.Throws<KeyNotFoundException>(() => a.Address("no-such-service"));
        }
        finally
        {
            a.Dispose();
            b.Dispose();
        }
        foreach (var pid in pids) Assert.False(IsRunning(pid), $"stand-in {pid} still runs");
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
