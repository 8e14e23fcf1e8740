/*
 * Runs a coroutine on a headless engine that makes a web request and then a socket emit, with no
 * queue passed to either, and checks that both complete through stepped frames. Fetcher.Run logs
 * one line after each stage; the test steps the host until both lines are there, then compares
 * them and the thread the connect handler ran on.
 */
using System.Collections;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Timing;
using WebRequest = Pelmora.Platform.Net.WebRequest;

namespace Pelmora.Platform.Tests.Net;

/// <summary>Without an injected queue, requests and sockets deliver through the running engine's frame loop.</summary>
[Collection("Engine")]
public sealed class EngineDeliveryTests
{
    private sealed class Fetcher : Component
    {
        public string Url = "";
        public SocketIOManager? Manager;
        public readonly List<string> Log = [];

        public IEnumerator Run()
        {
            var request = WebRequest.Get(Url).Send();
            var frame = Time.frameCount;
            yield return request;
            // The last part is True when at least one frame went by between the send and the
            // resume, so the request did not complete inside the yield.
            Log.Add($"web:{request.Result}:{request.Text}:{Time.frameCount > frame}");
            // A socket that is not connected refuses an emit, so the routine waits for the
            // connection first.
            yield return new WaitUntil(() => Manager!.Socket.Connected);
            SocketAck? ack = null;
            Manager!.Socket.Emit("hello", new { n = 1 }, a => ack = a);
            yield return new WaitUntil(() => ack is not null);
            Log.Add($"ack:{ack!.Args[0].GetRawText()}");
        }
    }

    private static void StepUntil(HeadlessHost host, Func<bool> condition, int timeoutMs = 8000) =>
        Assert.True(Pump.Until(host, condition, HeadlessHost.DefaultFrameSeconds, timeoutMs), "not reached in time");

    [Fact]
    public void A_frame_stepped_routine_yields_a_request_and_waits_for_an_ack()
    {
        using var http = new LocalHttpServer();
        using var peer = SocketPeer.Start();
        var host = new HeadlessHost();
        var fetcher = new GameObject("fetcher").AddComponent<Fetcher>();
        fetcher.Url = http.Url("/status/200");
        fetcher.Manager = new SocketIOManager(peer.Address);
        var connectedInFrame = false;
        // Records the thread from inside the handler; the flag starts false, so a handler that did
        // not run fails the test too.
        fetcher.Manager.Socket.On("connect", () => connectedInFrame = host.Engine.MainThread.IsMainThread);
        try
        {
            fetcher.StartCoroutine(fetcher.Run());
            StepUntil(host, () => fetcher.Log.Count == 2);
            Assert.Equal(["web:Success:status 200:True", "ack:{\"n\":1}"], fetcher.Log);
            Assert.True(connectedInFrame);
        }
        finally
        {
            fetcher.Manager.Close();
        }
    }
}
