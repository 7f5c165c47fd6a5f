using System.Net.Http;

namespace Twinlink.Server.Tests.Support;

/// <summary>The network between a game and a test server: it can be cut, can lose answers after
/// the server acted on the request, and can be pointed at a restarted server.</summary>
public sealed class Outage : DelegatingHandler
{
    public volatile bool down;
    public volatile bool loseAnswers;
    private HttpMessageInvoker? server;

    public void PointAt(ServerHost host) => server = new HttpMessageInvoker(host.Server.CreateHandler());

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        if (down || server == null) throw new HttpRequestException("connection refused (test outage)");
        var answer = await server.SendAsync(request, ct);
        if (loseAnswers) throw new HttpRequestException("connection reset (test outage)");
        return answer;
    }
}
