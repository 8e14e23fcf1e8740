/*
 * Checks the headless host, which runs an engine without a window on a manual clock, and the
 * client start-up that wires settings, data folder and preferences. Tests move time by stepping
 * frames and then compare frame counts, clock values and screen size. Preferences and the
 * synchronization context are reached through static members, so what one host or start-up
 * installs stays until it is replaced.
 */
using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Hosting;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Tests.Hosting;

[Collection("Engine")]
public sealed class HeadlessHostTests
{
    [Fact]
    public void Portrait_1080_by_1920_by_default_and_changeable()
    {
        var host = new HeadlessHost();
        var screen = host.Engine.TryGetService<IScreenSurface>()!;
        Assert.Equal((1080, 1920), (screen.Width, screen.Height));
        var changes = 0;
        screen.SizeChanged += () => changes++;
        host.SetScreenSize(1920, 1080);
        host.SetScreenSize(1920, 1080);
        Assert.Equal((1920, 1080), (screen.Width, screen.Height));
        // Setting the same size a second time raises no event, so two calls count as one change.
        Assert.Equal(1, changes);
        var small = new HeadlessHost(720, 1280);
        Assert.Equal((720, 1280), (small.Width, small.Height));
        Assert.Equal((720, 1280), (ScreenDevice.Of(small.Engine).Width, ScreenDevice.Of(small.Engine).Height));
    }

    [Fact]
    public void Steps_frames_of_a_given_length_on_the_manual_clock()
    {
        var host = new HeadlessHost();
        host.StepFrames(10, 0.05);
        Assert.Equal(10, host.Engine.Time.FrameCount);
        Assert.Equal(0.5, host.Clock.Now, 6);
        // Ten frames of 0.05 seconds move both the clock and the engine's own time by 0.5.
        Assert.Equal(0.5, host.Engine.Time.TimeSinceStart, 4);
        Assert.Equal(0.05f, Time.deltaTime, 4);
        host.StepSeconds(1.0, 0.1);
        // One second in steps of 0.1 adds ten frames to the first ten.
        Assert.Equal(20, host.Engine.Time.FrameCount);
        host.Clock.Advance(0.25); // between frames: real time moves, frame time does not
        // Frame time stands at 0.5 + 1.0 = 1.5, and the 0.25 added between frames shows only in
        // real time.
        Assert.Equal(1.75, Time.realtimeSinceStartupAsDouble, 6);
        Assert.Equal(1.5f, Time.unscaledTime, 4);
    }

    [Fact]
    public void Run_until_is_bounded()
    {
        var host = new HeadlessHost();
        Assert.True(host.RunUntil(() => host.Engine.Time.FrameCount == 5, 10));
        Assert.Equal(5, host.Engine.Time.FrameCount);
        Assert.False(host.RunUntil(() => false, 20));
        // A condition that never holds uses up the whole limit: 5 + 20 = 25 frames.
        Assert.Equal(25, host.Engine.Time.FrameCount);
        Assert.Throws<TimeoutException>(() => host.RunUntilOrThrow(() => false, "never", 3));
        // With a limit of zero the condition is still tested, so one that already holds succeeds.
        Assert.True(host.RunUntil(() => true, 0));
    }

    [Fact]
    public void Input_hooks_reach_the_installed_input_twin()
    {
        // The UI's partial file installs the scripted input: taps, typing and the back key run frames.
        var host = new HeadlessHost();
        var go = new GameObject("button");
        Assert.Throws<InvalidOperationException>(() => host.Tap(go)); // a world object needs a camera
        host.TapAt(Vector2.Zero);
        host.Type("abc");
        host.PressBack();
        // The test never steps the host itself, so these frames were all run by the input calls.
        Assert.Equal(4, host.FramesRun);
    }

    [Fact]
    public void Preferences_are_in_memory_unless_given()
    {
        // The host is discarded because its effect is on the static store that PlayerPrefs uses.
        _ = new HeadlessHost();
        Assert.IsType<MemoryPreferences>(PlayerPrefs.Store);
        var mine = new MemoryPreferences();
        _ = new HeadlessHost(preferences: mine);
        PlayerPrefs.SetInt("Players", 4);
        Assert.Equal(4, mine.GetInt("Players"));
    }

    [Fact]
    public void Client_startup_wires_settings_data_folder_and_file_preferences()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pelmora-startup-" + Guid.NewGuid().ToString("N"));
        var settingsFile = Path.Combine(dir, "settings.json");
        Directory.CreateDirectory(dir);
        // The path goes into hand-written JSON, where a backslash has to be doubled.
        File.WriteAllText(settingsFile, "{\"Storage\":{\"KeyStore\":\"file\",\"DataFolder\":\"" + Path.Combine(dir, "from-settings").Replace("\\", "\\\\") + "\"}}");
        // Create makes the engine's context current on this thread, so the earlier one is kept and
        // put back in the finally block.
        var previous = SynchronizationContext.Current;
        try
        {
            var s = ClientStartup.Create([], new ManualClock(), settingsFile, new Dictionary<string, string?>());
            Assert.Equal(Path.Combine(dir, "from-settings"), s.Data.Root);
            Assert.Same(s.Engine.SynchronizationContext, SynchronizationContext.Current);
            PlayerPrefs.SetString("Auth", "token-value");
            // Shutdown comes before the file is read, and the stored value must not appear in it
            // as plain text.
            s.Shutdown();
            Assert.DoesNotContain("token-value", File.ReadAllText(Path.Combine(dir, "from-settings", ClientStartup.PreferencesFile)));

            // The same settings file is used, so this shows that --data-dir wins over its
            // DataFolder. The new folder has no preferences yet, hence no Auth key.
            var t = ClientStartup.Create(["--data-dir", Path.Combine(dir, "cli")], new ManualClock(), settingsFile, new Dictionary<string, string?>());
            Assert.Equal(Path.Combine(dir, "cli"), t.Data.Root);
            Assert.False(PlayerPrefs.HasKey("Auth"));
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
            Directory.Delete(dir, true);
        }
    }
}
