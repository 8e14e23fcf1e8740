using System.Diagnostics;
using Pelmora.Platform.Configuration;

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
        // There is no wait here, so Dispose must return only after the process has ended.
        foreach (var pid in pids) Assert.False(IsRunning(pid), $"stand-in {pid} still runs");
    }

    [Fact]
    public void DisposeLetsTheStandInSaveItsStateForTheNextRun()
    {
        var dir = Directory.CreateTempSubdirectory("pelmora-lp-state-");
        try
        {
            var file = Path.Combine(dir.FullName, "state.json");
            int pid;
            using (var first = LocalPlatformFixture.Start(new LocalPlatformOptions { StateFile = file }))
            {
                pid = first.ProcessId;
                first.Control.SetState("players.u1001.balance", 321);
            }
            Assert.False(IsRunning(pid), $"stand-in {pid} still runs");
            Assert.True(File.Exists(file), "the stand-in was ended before it saved its state");

            // This one is disposed at the end of the try block, before the finally block deletes
            // the folder that holds its state file.
            using var second = LocalPlatformFixture.Start(new LocalPlatformOptions { StateFile = file });
            Assert.Equal(321, second.Control.State("players.u1001.balance").GetInt32());
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void PacingIsTheStartOptionAndTheControlCallSetsIt()
    {
        using (var usual = new LocalPlatformFixture()) Assert.Equal("default", usual.Control.Pacing);
        using var brisk = LocalPlatformFixture.Start(new LocalPlatformOptions { Pacing = "brisk" });
        Assert.Equal("brisk", brisk.Control.Pacing);
        brisk.Control.Pacing = "default";
        Assert.Equal("default", brisk.Control.Pacing);
        // A refused pacing name surfaces as an exception at the assignment itself.
        Assert.Throws<InvalidOperationException>(() => brisk.Control.Pacing = "fast");
    }

    [Fact]
    public void TheWallClockIsTheDefaultAndLockstepFramesMoveAManualOneWithTheClient()
    {
        using (var usual = new LocalPlatformFixture())
        {
            Assert.False(usual.ManualClock);
            Assert.Equal("wall", usual.Control.Clock().Mode);
            Assert.Throws<InvalidOperationException>(() => usual.Control.AdvanceClock(10));
        }

        using var stepped = new SteppedPlatform();
        var control = stepped.Platform.Control;
        var start = control.Clock();
        Assert.Equal("manual", start.Mode);
        var client = 0.0;
        var frames = new LockstepFrames(control, dt => client += dt, () => "", frameSeconds: 1 / 60.0);
        // Frames of a sixtieth of a second: the stand-in gets whole milliseconds, and a second of frames is a second.
        frames.For(1);
        // Sixty additions of 1/60 need not sum to exactly 1 in floating point, hence the
        // comparison to six decimals.
        Assert.Equal(1.0, client, 6);
        // A frame lasts 16.67 ms. Rounding each to 17 would give 1020 and cutting each to 16 would
        // give 960, so exactly 1000 shows that fractions carry over between frames.
        Assert.Equal(start.Now + 1000, control.Clock().Now);
        // A jump is the client's alone (a time-out it does not wait for).
        frames.Jump(30);
        Assert.Equal(start.Now + 1000, control.Clock().Now);

        // A restart's delay passes on the shared clock: the service listens again once the frames have stepped it.
        control.Restart("quiz", delayMs: 300);
        using var http = new HttpClient();
        var quiz = stepped.Platform.Address("quiz") + "/";
        // The manual clock stands still between the calls, so the 300 ms cannot run out before
        // this request, however slow the machine is.
        Assert.ThrowsAny<HttpRequestException>(() => http.Send(new HttpRequestMessage(HttpMethod.Get, quiz)));
        frames.For(0.3);
        using var answer = http.Send(new HttpRequestMessage(HttpMethod.Get, quiz));
        // Any status will do, an error status too: Send returns it without throwing, and an answer
        // proves that the service listens.
        Assert.True((int)answer.StatusCode > 0);
    }

    [Fact]
    public void EveryServiceAddressOfTheSettingsFileIsPointedAtTheStandIn()
    {
        using var platform = new LocalPlatformFixture();
        // The run command's form: PELMORA__Client__AccountService__Production=http://127.0.0.1:…
        var environment = platform.Settings.ToDictionary(s => "PELMORA__" + s.Key.Replace(":", "__"), s => (string?)s.Value);
        var file = Path.Combine(LocalPlatformFixture.Directory, "..", "src", "Pelmora.App", "settings.json");
        var shipped = AppSettings.FromFile(file, new Dictionary<string, string?>());
        var pointed = AppSettings.FromFile(file, environment);

        // The keys come from the file's values, so a service address added there is checked
        // without a change here.
        var addresses = shipped.All.Where(s => s.Value.StartsWith("http", StringComparison.Ordinal)).Select(s => s.Key)
            // Web pages the client opens in the browser (the product site, the store page): not a service.
            .Where(k => !k.StartsWith("Client:ProductSite", StringComparison.Ordinal) && k != "Client:StorePageUrl").ToList();
        // Guards the check below, which would also pass if the filter had found no address.
        Assert.Contains("Client:AccountService:Production", addresses);
        // A key without a value reads as an empty text and so counts as missed.
        var missed = addresses.Where(k => !pointed.Get(k, "").StartsWith("http://127.0.0.1:", StringComparison.Ordinal)).ToList();
        Assert.True(missed.Count == 0, "not pointed at the stand-in: " + string.Join(", ", missed));
    }

    /// <summary>
    /// GetProcessById throws ArgumentException when no process has the id, which means ended;
    /// HasExited covers one that has ended but can still be looked up.
    /// </summary>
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
