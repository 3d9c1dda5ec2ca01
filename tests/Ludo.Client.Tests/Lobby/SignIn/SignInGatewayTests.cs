/*
 * Checks how the sign-in client and the list of gateways share one current position: a call
 * without an answer moves it on, while any HTTP answer leaves it. The nested message handler
 * stands in for the network, choosing its behaviour by port and recording the addresses asked.
 * Tests read the position back through the gateways and the client's address.
 */
using System.Collections.Concurrent;
using System.Net;
using Lobby;
using Platform.Network;

namespace Ludo.Client.Tests.Lobby.SignIn;

public class SignInGatewayTests
{
    /// <summary>
    /// The sign-in ports differ, 8080 and 8081, because the fake handler tells the gateways apart
    /// by port alone.
    /// </summary>
    private static readonly ServerGateway s_first = new("127.0.0.1", 9933, new Uri("http://127.0.0.1:8080"));
    private static readonly ServerGateway s_second = new("127.0.0.1", 9934, new Uri("http://127.0.0.1:8081"));

    public enum Answer
    {
        Refused,
        Silent,
        Unavailable,
        Unauthorized,
    }

    [Theory]
    [InlineData(Answer.Refused, true)]
    [InlineData(Answer.Silent, true)]
    // A gateway that answers, even with a refusal, is up: the next call stays there.
    [InlineData(Answer.Unavailable, false)]
    [InlineData(Answer.Unauthorized, false)]
    public async Task A_call_that_gets_no_answer_moves_the_next_one_to_the_next_gateway_s_sign_in_address(Answer first, bool movesOn)
    {
        var gateways = new ServerGateways([s_first, s_second]);
        var service = new Gateways(new Dictionary<int, Answer> { [8080] = first });
        // The short time-out is what ends the Silent case, whose handler would otherwise wait for
        // good.
        var client = new SignInClient(new HttpClient(service) { Timeout = TimeSpan.FromMilliseconds(300) }, gateways);

        // The exception type differs by case, such as a refused connection or a time-out, so any
        // type is accepted.
        await Assert.ThrowsAnyAsync<Exception>(() => client.RefreshAsync("refresh-1"));
        Assert.Equal(movesOn ? s_second : s_first, gateways.Current);
        Assert.Equal(movesOn ? s_second.SignIn : s_first.SignIn, client.Address);

        var available = await client.IsAvailableAsync(TimeSpan.FromSeconds(5));

        // After a move the probe reaches 8081, which has no entry in the table and answers 200.
        // Without one it asks 8080 again and gets the same 503 or 401, so availability equals
        // movesOn.
        Assert.Equal(movesOn, available);
        Assert.Equal([new Uri("http://127.0.0.1:8080/auth/refresh"), movesOn ? new Uri("http://127.0.0.1:8081/health") : new Uri("http://127.0.0.1:8080/health")],
            service.Asked);
    }

    [Fact]
    public async Task The_health_probe_s_own_time_out_counts_as_no_answer_and_the_caller_s_cancel_does_not()
    {
        var gateways = new ServerGateways([s_first, s_second]);
        // No client time-out is set here, so the 50 ms given to the probe is the limit that runs
        // out, well before HttpClient's default.
        var client = new SignInClient(new HttpClient(new Gateways(new Dictionary<int, Answer> { [8080] = Answer.Silent, [8081] = Answer.Silent })), gateways);

        using var cancelled = new CancellationTokenSource();
        await cancelled.CancelAsync();
        // The token is cancelled before the call, so the result is false but says nothing about
        // the gateway, and the position stays.
        Assert.False(await client.IsAvailableAsync(TimeSpan.FromSeconds(30), cancelled.Token));
        Assert.Equal(s_first, gateways.Current);

        Assert.False(await client.IsAvailableAsync(TimeSpan.FromMilliseconds(50)));
        Assert.Equal(s_second, gateways.Current);
        // The second time-out moves on from the last gateway, which wraps round to the first.
        Assert.False(await client.IsAvailableAsync(TimeSpan.FromMilliseconds(50)));
        Assert.Equal(s_first, gateways.Current);
    }

    [Fact]
    public void A_client_of_gateways_is_refused_a_gateway_without_a_sign_in_address()
    {
        // One gateway without a sign-in address is enough to refuse the list, even though the
        // first has one.
        var gateways = new ServerGateways([s_first, new ServerGateway("127.0.0.1", 9935)]);

        Assert.Throws<ArgumentException>(() => SignInClient.For(gateways));
        Assert.Equal(s_first.SignIn, SignInClient.For(new ServerGateways([s_first])).Address);
    }

    /// <summary>Sign-in services by port: each answers as its table says, the rest say they are up with a fresh session.</summary>
    private sealed class Gateways(IReadOnlyDictionary<int, Answer> answers) : HttpMessageHandler
    {
        /// <summary>
        /// A concurrent queue keeps the order of requests even if the client sends from different
        /// threads.
        /// </summary>
        private readonly ConcurrentQueue<Uri> _asked = new();

        public IReadOnlyList<Uri> Asked => [.. _asked];

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var uri = request.RequestUri!;
            _asked.Enqueue(uri);
            if (!answers.TryGetValue(uri.Port, out var answer))
            {
                return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("ok") };
            }
            switch (answer)
            {
                case Answer.Refused:
                    throw new HttpRequestException(HttpRequestError.ConnectionError, "Connection refused");
                case Answer.Silent:
                    // Only cancellation ends this wait, by throwing; the line after it would
                    // expose a wait that ended some other way.
                    await Task.Delay(Timeout.Infinite, cancellationToken);
                    throw new InvalidOperationException("An infinite wait ended.");
                default:
                    return new HttpResponseMessage(answer == Answer.Unavailable ? HttpStatusCode.ServiceUnavailable : HttpStatusCode.Unauthorized)
                    {
                        Content = new StringContent("""{"error":"no","code":"session_invalid"}""", System.Text.Encoding.UTF8, "application/json"),
                    };
            }
        }
    }
}
