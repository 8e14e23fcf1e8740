using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;

namespace Pelmora.Client.Tests.Core.DevScreens;

[Collection("Engine")]
public sealed class DevTestScenesTests
{
    [Fact]
    public void Every_test_scene_loads_and_runs_without_a_failure()
    {
        // The test settings give the developer socket no address, so its scene reports a connection error.
        using var noAddress = LoggedErrors.Expect("socket.io: invalid address");
        // Nor the picture uploader an account service, so its two uploads fail.
        using var noService = LoggedErrors.Expect("Error in UploadProfileImage");
        var host = new HeadlessHost();
        var engine = host.Engine;
        DevTestScenes.Register(engine.Scenes);
        var failures = new List<string>();
        // The log is process-wide: only lines from this test's frames count, not those of tests running beside it.
        var frameThread = Environment.CurrentManagedThreadId;
        var uploadsFailed = 0;
        void Sink(LogLevel level, string message)
        {
            if (Environment.CurrentManagedThreadId != frameThread) return;
            if (message.Contains("Error in UploadProfileImage", StringComparison.Ordinal)) uploadsFailed++;
            if (message.Contains("Exception", StringComparison.Ordinal)) lock (failures) failures.Add(message);
        }
        EngineLog.AddSink(Sink);
        try
        {
            foreach (var name in DevTestScenes.Names)
            {
                SceneManager.LoadScene(name);
                host.StepFrames(30, 0.1);
                Assert.Equal(name, SceneManager.GetActiveScene().Name);
            }
            // The uploads fail on a real web request: their answer arrives on a later frame, however fast these ran
            // (on a loaded machine, seconds later).
            Assert.True(Pump.Until(host, () => uploadsFailed > 0, 0.1, 30_000), "the uploads never failed");
        }
        finally { EngineLog.RemoveSink(Sink); }
        Assert.Empty(failures);
    }

    [Fact]
    public void The_test_socket_never_carries_the_players_session()
    {
        using var noAddress = LoggedErrors.Expect("socket.io: invalid address");
        var host = new HeadlessHost();
        PlayerPrefs.SetString(StringConstants.Pp_Authorization, "Bearer player-session");
        var socket = new GameObject("TestSocket").AddComponent<TestConnectionScript>();
        host.Step(0);
        Assert.NotNull(socket.manager);
        Assert.DoesNotContain(socket.manager!.Options.Query, q => q.Value.Contains("player-session", StringComparison.Ordinal));
        Assert.Equal(["token", "appVersion", "deviceType", "serverVersion"], socket.manager.Options.Query.Select(q => q.Key));
        socket.closeConnection();
        Assert.Equal(ConnectionStates.States.DISCONNECTED, socket.connectionStates.State);
    }
}
