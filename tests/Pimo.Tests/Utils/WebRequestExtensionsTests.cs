/*
 * Checks that a finished HTTP request counts as a connection error, a protocol error or neither,
 * using a loopback server for the answers and a closed local port for the refused connection.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Networking;
using Engine.Testing;
using PimoCore.Networking;

namespace Pimo.Tests.Utils;

[Collection(EngineCollection.Name)]
public sealed class WebRequestExtensionsTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static int ClosedPort()
    {
        // Port 0 lets the system choose a free port. Once the listener stops, nothing listens
        // there and a connection is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private HttpRequest Finish(HttpRequest request)
    {
        request.SendWebRequest();
        // Runs the host until the request is done, since the test classifies finished requests.
        _scope.host.Pump(() => request.isDone);
        return request;
    }

    [Fact]
    public void A_finished_request_is_a_connection_error_a_protocol_error_or_neither()
    {
        using var server = new LoopbackServer((request, reply) =>
            request.Target == "/missing" ? reply.Send(404, "not here") : reply.Send(200, "ok"));
        using var ok = Finish(HttpRequest.Get(server.Url("/fine")));
        using var missing = Finish(HttpRequest.Get(server.Url("/missing")));
        using var refused = Finish(HttpRequest.Get($"http://127.0.0.1:{ClosedPort()}/"));
        Assert.Equal((false, false), (ok.IsConnectionError(), ok.IsProtocolError()));
        // An answer with status 404 is a protocol error, because the connection itself worked.
        Assert.Equal((false, true), (missing.IsConnectionError(), missing.IsProtocolError()));
        Assert.Equal((true, false), (refused.IsConnectionError(), refused.IsProtocolError()));
    }
}
