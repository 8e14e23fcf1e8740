/*
 * Exercises a socket wrapper, a cube that jumps between points, a ping-pong function and a glow
 * that pulses around a card. The moving parts run in small fixed steps of game time, and the
 * assertions look at chosen moments of the motion, so run lengths and expected values must be
 * changed together. The socket test reads only the address and options and needs no server.
 */
using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Pelmora.Client.Tests.Core.DevScreens;

[Collection("Engine")]
public sealed class DevScreensTests
{
    [Fact]
    public void Game_socket_skeleton_connects_on_the_game_path_with_the_session_query()
    {
        var host = new HeadlessHost();
        // The stored values carry a "Bearer " prefix that the query must not have: "Bearer
        // session" is sent as "session".
        PlayerPrefs.SetString(StringConstants.Pp_Authorization, "Bearer session");
        PlayerPrefs.SetString(StringConstants.Pp_XToken, "Bearer second");
        var skeleton = new GameObject("Skeleton").AddComponent<SocketCommunicationBase>();
        skeleton.ConnectToServer("http://127.0.0.1:9");
        try
        {
            var manager = skeleton.manager!;
            Assert.Equal("ws://127.0.0.1:9/v1/game/socket.io/", manager.SafeAddress);
            Assert.Equal(
                [("token", "session"), ("xtoken", "second"), ("appVersion", "1"), ("deviceType", "1"), ("serverVersion", "1")],
                manager.Options.Query.Select(q => (q.Key, q.Value)));
            Assert.Equal((10000, 1000), (manager.Options.ConnectTimeoutMs, manager.Options.ReconnectionDelayMaxMs));
            Assert.Same(manager.Socket, skeleton.GameSocket);
        }
        finally
        {
            // In the finally block, so that a failed assertion leaves neither an open connection
            // nor stored tokens for later tests.
            skeleton.manager?.Close();
            PlayerPrefs.DeleteAll();
        }
    }

    [Fact]
    public void Cube_jumps_to_each_point_in_turn_after_two_seconds()
    {
        var host = new HeadlessHost();
        var a = new GameObject("A");
        a.Transform.Position = new Vector3(3, 0, 0);
        var b = new GameObject("B");
        b.Transform.Position = new Vector3(6, 1, 0);
        GameObject[] effects = [new GameObject("FxA"), new GameObject("FxB")];
        // The effects start switched off, so an active one shows that the cube has reached its
        // point.
        foreach (var e in effects) e.SetActive(false);
        var cube = new GameObject("Cube").AddComponent<CubeMoveement>(c => { c.points = [a.Transform, b.Transform]; c.effect = effects; });

        void Run(double seconds)
        {
            host.StepSeconds(seconds, 0.02);
        }

        // Ends just before the two-second wait is over, so the cube must still be at the origin.
        Run(1.9);
        Assert.Equal(Vector3.Zero, cube.Transform.Position);
        Run(0.65);  // 2.55 s: the first jump (0.5 s) has landed
        Assert.True(Vector3.Distance(a.Transform.Position, cube.Transform.Position) < 0.05f, cube.Transform.Position.ToString());
        Assert.True(effects[0].ActiveSelf);
        Assert.False(effects[1].ActiveSelf);
        Run(0.6);   // 3.15 s: the second jump, started at 2.6 s, has landed
        Assert.True(Vector3.Distance(b.Transform.Position, cube.Transform.Position) < 0.05f);
        Assert.True(effects[1].ActiveSelf);
    }

    [Fact]
    public void Ping_pong_goes_up_and_down_over_its_length()
    {
        // With a length of 0.5 a full cycle takes 1: 0.75 is on the way down and gives 0.25, and
        // 1.25 gives the same as 0.25.
        Assert.Equal([0f, 0.25f, 0.5f, 0.25f, 0f, 0.25f], new[] { 0f, 0.25f, 0.5f, 0.75f, 1f, 1.25f }.Select(t => TestCompression.PingPong(t, 0.5f)));
    }

    [Fact]
    public void Glow_pulses_between_two_and_two_and_a_half_sizes_and_stops_after_a_shrink()
    {
        var host = new HeadlessHost();
        var card = UIObjects.Create("Card").RectTransform();
        // For a card 100 wide the halo swings between 200 and 250, so 225 is the middle in both
        // directions.
        card.SizeDelta = new Vector2(100, 40);
        card.Position = new Vector3(10, 20, 0);
        var halo = UIObjects.Create("Halo").RectTransform();
        // The vector is an offset from the card: (10, 20) plus (1, 1) puts the halo at (11, 21).
        var glow = new ServerLudo.Glow(card, halo, new Vector3(1, 1, 0), "card");
        var tester = new GameObject("Tester").AddComponent<TestMovementController>();
        host.Step(0);
        tester.MakeGlow(glow);

        void Run(double seconds)
        {
            host.StepSeconds(seconds, 0.05);
        }

        Run(0.5);
        Assert.Equal(225f, halo.SizeDelta.X, 0.5f);
        Assert.Equal(new Vector3(11, 21, 0), halo.Position);
        Run(1.0);   // 1.5 s: halfway back down
        Assert.Equal(225f, halo.SizeDelta.X, 0.5f);
        // The width is 225 on the way up and down alike; only this flag tells the directions
        // apart.
        Assert.False(glow.Growing);

        // The stop comes halfway through a one-second shrink, so 0.5 s remain: after 0.25 s the
        // glow is still running, after 0.6 s it has ended.
        TestMovementController.RequestStop(glow);
        Run(0.25);
        Assert.True(glow.Initialized);   // the shrink runs to its end first
        Run(0.35);
        Assert.False(glow.Initialized);
        Assert.Equal(Vector2.Zero, halo.SizeDelta);
        // Another second shows that the pulse does not start again.
        Run(1.0);
        Assert.Equal(Vector2.Zero, halo.SizeDelta);
    }
}
