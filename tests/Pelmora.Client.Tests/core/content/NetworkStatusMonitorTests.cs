/*
 * Tests the connection monitor with a settable reachability value, a local server behind "/ping"
 * and a stepped game clock. The state turns false when the web check fails or reachability is
 * lost, and an event is raised only when the state changes. The constructor points the check at
 * the server through replaced settings and subscribes to the static event; Dispose undoes both.
 */
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;

namespace Pelmora.Client.Tests.Content;

[Collection("Engine")]
public sealed class NetworkStatusMonitorTests : SteppedEngineTest, IDisposable
{
    private readonly LocalHttpServer server = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the settings that were in
    /// force before they are replaced.
    /// </summary>
    private readonly AppSettings previousSettings = AppSettings.Current;
    /// <summary>
    /// Holds the events in order, so an event raised without a change would show up as an extra
    /// entry.
    /// </summary>
    private readonly List<bool> raised = [];
    private NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork;

    public NetworkStatusMonitorTests() : base(frameSeconds: 0.05)
    {
        // The lambda reads the field on each call, so a test can drop the network midway by
        // assigning it.
        Application.Services.Reachability = () => reachability;
        AppSettings.Current = AppSettings.FromJson("{}", new Dictionary<string, string?>());
        AppSettings.Current.Set("Client:NetworkCheckUrl", server.Url("/ping"));
        NetworkStatusMonitor.OnNetworkStatus += Record;
    }

    public void Dispose()
    {
        // Without this the static event would keep calling into a finished test.
        NetworkStatusMonitor.OnNetworkStatus -= Record;
        AppSettings.Current = previousSettings;
        server.Dispose();
    }

    private void Record(bool connected) => raised.Add(connected);

    private NetworkStatusMonitor Monitor(int timeout = 4)
    {
        var monitor = new GameObject("Network").AddComponent<NetworkStatusMonitor>(m => m.RequestTimeout = timeout);
        engine.Tick();
        return monitor;
    }

    /// <summary>Steps 50 ms frames, giving real replies time to arrive, until the condition holds (bounded).</summary>
    private bool StepUntil(Func<bool> condition, double realSeconds = 10)
    {
        // The limit is in real time while the condition usually depends on game time: each pass
        // sleeps about 5 ms and moves the game 50 ms.
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Thread.Sleep(5);
            Frame();
        }
        return condition();
    }

    private void StepGameSeconds(double seconds)
    {
        var until = clock.Now + seconds;
        StepUntil(() => clock.Now >= until);
    }

    [Fact]
    public void A_failing_web_check_turns_the_state_false_once()
    {
        server.Status("/ping", 204);
        var monitor = Monitor();
        Assert.True(NetworkStatusMonitor.IsConnected);
        Assert.True(StepUntil(() => server.Hits("/ping") >= 2));
        Assert.Empty(raised); // no change, no event

        server.Status("/ping", 500);
        Assert.True(StepUntil(() => !NetworkStatusMonitor.IsConnected));
        Assert.False(monitor.pingStatus);
        // Seven game seconds, or 140 frames, leave room for further checks against the failing
        // server, and the list must still hold one false.
        StepGameSeconds(7);
        Assert.Equal([false], raised);

        server.Status("/ping", 200);
        Assert.True(StepUntil(() => NetworkStatusMonitor.IsConnected));
        Assert.Equal([false, true], raised);
    }

    [Fact]
    public void Losing_reachability_turns_the_state_false_at_the_next_check_despite_a_good_web_check()
    {
        server.Status("/ping", 200);
        var monitor = Monitor();
        Assert.True(StepUntil(() => server.Hits("/ping") >= 1 && monitor.pingStatus));
        // The server goes on answering 200, so pingStatus stays true and only reachability can
        // turn the state.
        reachability = NetworkReachability.NotReachable;
        var before = clock.Now;
        Assert.True(StepUntil(() => !NetworkStatusMonitor.IsConnected));
        Assert.True(monitor.pingStatus);
        // Measured on the game clock: 3.1 s is 62 frames of 50 ms.
        Assert.InRange(clock.Now - before, 0, 3.1);
        Assert.Equal([false], raised);
    }

    [Fact]
    public void A_web_check_that_times_out_counts_as_offline()
    {
        server.Hang("/ping");
        // The server never answers, so only the request's own timeout can end the check.
        var monitor = Monitor(timeout: 1);
        Assert.True(NetworkStatusMonitor.IsConnected);
        Assert.True(StepUntil(() => !NetworkStatusMonitor.IsConnected));
        Assert.False(monitor.pingStatus);
        Assert.Equal([false], raised);
    }
}
