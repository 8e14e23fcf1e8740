using System.Net;
using System.Net.Sockets;

namespace Pelmora.Testing;

/// <summary>
/// Starts an <see cref="HttpListener"/> on a free loopback port. A probed port can be taken by another test process
/// before the listener binds it, so a clash is tried again on a new port.
/// </summary>
public static class LoopbackPort
{
    public static int Free()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Starts <paramref name="listener"/> at http://127.0.0.1:PORT/ and returns the port.</summary>
    public static int Start(HttpListener listener)
    {
        for (var attempt = 0; ; attempt++)
        {
            var port = Free();
            listener.Prefixes.Clear();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return port;
            }
            catch (HttpListenerException) when (attempt < 10) { }
        }
    }
}
