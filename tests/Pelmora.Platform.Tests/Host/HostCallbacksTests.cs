/*
 * Checks the ways a host message reaches a game object's method: posted from code, given on the
 * command line, or typed as a console line. Messages are queued and delivered by name during an
 * engine frame, so the tests post first, then run frames, then look at what the receiving
 * component recorded. The callback tests use the stepped base class with 0.1 second frames, while
 * the platform and console tests build their own engine on a manual clock. DesktopPlatform.Install
 * is checked for the host, launch extras and ads it puts in place.
 */
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Host;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Tests.Host;

[Collection("Engine")]
public sealed class HostCallbacksTests() : SteppedEngineTest(frameSeconds: 0.1)
{
    private sealed class Receiver : Component
    {
        public readonly List<(string method, string arg, int thread)> Got = [];
        /// <summary>
        /// Private, yet the tests post to it by name, so delivery has to reach non-public methods
        /// as well as public ones.
        /// </summary>
        private void OnBackButtonPressed(string arg) => Got.Add(("back", arg, Environment.CurrentManagedThreadId));
        public void RecivedDataFromIOSGames(string arg) => Got.Add(("launch", arg, Environment.CurrentManagedThreadId));
    }

    /// <summary>
    /// Each frame lasts 0.1 seconds, so the count also sets how much time passes: 15 frames are 1.5
    /// seconds.
    /// </summary>
    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    [Fact]
    public void Callbacks_posted_from_other_threads_arrive_on_the_main_thread_in_order()
    {
        var receiver = new GameObject("Board").AddComponent<Receiver>();
        var callbacks = HostCallbacks.For(engine);
        var worker = new Thread(() =>
        {
            for (var i = 0; i < 5; i++) callbacks.Post("Board", "OnBackButtonPressed", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        });
        worker.Start();
        // Once the worker has ended, all five messages are posted. The empty list then proves that
        // posting alone delivers nothing, whatever the thread timing.
        worker.Join();
        Assert.Empty(receiver.Got);

        Frames(1);
        Assert.Equal(["0", "1", "2", "3", "4"], receiver.Got.Select(g => g.arg));
        // The thread is noted at the moment of delivery, so this shows the method ran on the
        // thread that steps the engine and not on the worker.
        Assert.All(receiver.Got, g => Assert.Equal(Environment.CurrentManagedThreadId, g.thread));
    }

    [Fact]
    public void Command_line_callbacks_and_launch_record_wait_for_their_object()
    {
        var file = Path.GetTempFileName();
        File.WriteAllText(file, """{"token":"t","gameId":3}""");
        try
        {
            var line = HostCommandLine.Parse(["--extra", "token=abc", "--launch-record", file, "--launch-target", "Launcher",
                "--host-callback", "Launcher", "OnBackButtonPressed", "x"]);
            // Apply sets the launch extras at once, before any frame, whereas the callback and the
            // launch record wait for their object.
            HostCallbacks.For(engine).Apply(line, new AppSettings());
            Assert.Equal("abc", LaunchIntent.Current.GetStringExtra("token"));
            Assert.Null(LaunchIntent.Current.GetStringExtra("missing"));

            Frames(3); // the scene is not built yet
            // Two are waiting: the explicit callback and the launch record, both addressed to
            // Launcher.
            Assert.Equal(2, HostCallbacks.For(engine).WaitingCount);
            var receiver = new GameObject("Launcher").AddComponent<Receiver>();
            Frames(1);
            // Both arrive in the first frame after the object exists, the callback ahead of the
            // record. The record's argument is the whole text of the file.
            Assert.Equal([("back", "x"), ("launch", """{"token":"t","gameId":3}""")], receiver.Got.Select(g => (g.method, g.arg)));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_waiting_callback_gives_up_after_its_time_out_and_console_lines_are_posted()
    {
        using var log = new LogCapture();
        var callbacks = HostCallbacks.For(engine);
        callbacks.PostWhenPresent("Nobody", "OnBackButtonPressed", "", timeoutSeconds: 1);
        // 1.5 seconds pass, which is beyond the one second limit.
        Frames(15);
        Assert.Equal(0, callbacks.WaitingCount);
        Assert.True(log.Contains("object 'Nobody' never appeared"));

        var receiver = new GameObject("Board").AddComponent<Receiver>();
        // The first two words name the object and the method, and the rest stays one argument,
        // spaces included. A line without a method is refused with false.
        Assert.True(callbacks.PostCommand("Board OnBackButtonPressed two words"));
        Assert.False(callbacks.PostCommand("Board"));
        Frames(1);
        Assert.Equal("two words", receiver.Got.Single().arg);
    }
}

[Collection("Engine")]
public sealed class DesktopPlatformTests
{
    [Fact]
    public void Install_puts_the_desktop_host_ads_and_launch_extras_on_the_engine()
    {
        var engine = new Engine(new ManualClock());
        var folder = Directory.CreateTempSubdirectory("pelmora-desktop-").FullName;
        try
        {
            engine.SetService(new Pelmora.Platform.Device.DeviceServices { DataFolderPath = folder });
            var settings = AppSettings.FromJson("""{ "Host": { "XToken": "x" }, "Ads": { "Fill": false } }""", new Dictionary<string, string?>());
            DesktopPlatform.Install(engine, settings, ["--extra", "token=abc"], window: false);

            Assert.IsType<DesktopHostActivity>(HostBridge.Activity);
            // The token comes from the settings and the extra below from the argument list, so
            // both inputs have to reach the installed services.
            Assert.Equal("x", HostBridge.Activity.CallString("getXToken"));
            Assert.Equal("abc", LaunchIntent.Current.GetStringExtra("token"));
            Assert.IsType<Pelmora.Platform.Ads.DesktopMobileAds>(Pelmora.Platform.Ads.MobileAds.Current);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}

[Collection("Engine")]
public sealed class HostConsoleTests
{
    private sealed class Lobby : Component
    {
        public string? Code;
        public void GetRoomCodeFromScanner(string code) => Code = code;
    }

    [Fact]
    public void Console_lines_deliver_host_callbacks_and_choose_the_gallery_picture()
    {
        var clock = new ManualClock();
        var engine = new Engine(clock);
        var lobby = new GameObject("Lobby").AddComponent<Lobby>();
        var console = new GameObject("HostConsole").AddComponent<HostConsole>();
        console.Open();
        Assert.True(console.IsOpen);

        console.Run("Lobby GetRoomCodeFromScanner 12 34");
        // The line is delivered during a tick, so the clock is moved on and the engine ticked
        // before the code is read.
        clock.Advance(0.02); engine.Tick();
        Assert.Equal("12 34", lobby.Code);
        // The status names the object and method but leaves out the argument.
        Assert.Equal("sent Lobby GetRoomCodeFromScanner", console.Status);

        var file = Path.GetTempFileName();
        try
        {
            console.Run($"pick {file}");
            // Starts as a text that is neither null nor a path, so a callback that never ran can
            // be told from one that brought no picture.
            string? picked = "none";
            Pelmora.Platform.Media.GalleryPicker.For(engine).PickImage("image/*", "", p => picked = p);
            clock.Advance(0.02); engine.Tick();
            Assert.Equal(Path.GetFullPath(file), picked);
        }
        finally { File.Delete(file); }

        // One word gives no method to call, so the status says what the line needs.
        console.Run("nonsense");
        Assert.StartsWith("needs", console.Status);
        console.Toggle();
        Assert.False(console.IsOpen);
    }
}
