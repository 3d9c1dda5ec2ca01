/*
 * Runs the loopback receiver against a real HTTP client and raw sockets on this machine. In each
 * test the wait is started first, requests are then sent to RedirectUri, and the pending task is
 * awaited for the fields it collected. A request to the callback path ends the wait; other paths,
 * silent connections and oversized requests must leave it pending.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Platform.Services;

namespace Ludo.Platform.Tests.Services;

/// <summary>The loopback receiver of a browser sign-in, over real loopback sockets.</summary>
public sealed class LoopbackRedirectReceiverTests
{
    /// <summary>
    /// Bounds the waits, so a receiver that never completes fails the test by cancellation instead
    /// of hanging it.
    /// </summary>
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task A_redirect_by_get_or_by_posted_form_brings_its_fields_the_page_and_closes_the_port()
    {
        foreach (var form in new[] { false, true })
        {
            using var receiver = LoopbackRedirectReceiver.Start();
            Assert.Equal(("127.0.0.1", "/callback"), (receiver.RedirectUri.Host, receiver.RedirectUri.AbsolutePath));
            using var limit = new CancellationTokenSource(s_patience);
            var received = receiver.ReceiveAsync("Close <this> tab", limit.Token);
            using var browser = new HttpClient();

            // Both forms carry the same value by different encodings: the query writes the blank
            // as %20, the form body as a plus sign, and both write the plus as %2B. Each must
            // decode to "a+b c".
            using var answer = form
                ? await browser.PostAsync(receiver.RedirectUri, new FormUrlEncodedContent(new Dictionary<string, string> { ["code"] = "a+b c", ["state"] = "s1" }))
                : await browser.GetAsync(new Uri(receiver.RedirectUri, "?code=a%2Bb%20c&state=s1"));

            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            // The text given to ReceiveAsync is HTML-encoded on the page, so its angle brackets
            // show as text instead of becoming a tag.
            Assert.Contains("Close &lt;this&gt; tab", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            var fields = await received;
            Assert.Equal(("a+b c", "s1"), (fields["code"], fields["state"]));
            // The receiver is not disposed yet, so it is the finished wait itself that closed the
            // port.
            await Assert.ThrowsAnyAsync<HttpRequestException>(() => browser.GetAsync(receiver.RedirectUri));
        }
    }

    [Fact]
    public async Task Other_paths_a_silent_connection_and_an_oversized_request_do_not_end_the_wait()
    {
        using var receiver = LoopbackRedirectReceiver.Start();
        using var limit = new CancellationTokenSource(s_patience);
        var received = receiver.ReceiveAsync("done", limit.Token);
        using var browser = new HttpClient();
        using var silent = new TcpClient();
        // Stays connected without sending a byte; the requests below must be answered all the
        // same.
        await silent.ConnectAsync(IPAddress.Loopback, receiver.RedirectUri.Port);

        using var icon = await browser.GetAsync(new Uri(receiver.RedirectUri, "/favicon.ico?code=x&state=y"));
        Assert.Equal(HttpStatusCode.NotFound, icon.StatusCode);
        using (var flood = new TcpClient())
        {
            await flood.ConnectAsync(IPAddress.Loopback, receiver.RedirectUri.Port);
            // The filler alone is as long as the limit, so the text around it takes the request
            // over.
            var huge = Encoding.ASCII.GetBytes("GET /callback?code=" + new string('x', LoopbackRedirectReceiver.MaxRequestBytes) + " HTTP/1.1\r\n\r\n");
            var reply = new byte[12];
            try
            {
                await flood.GetStream().WriteAsync(huge);
                // An early close makes this throw EndOfStreamException, which is an IOException,
                // so the catch below accepts it too.
                await flood.GetStream().ReadExactlyAsync(reply);
                Assert.Equal("HTTP/1.1 400", Encoding.ASCII.GetString(reply));
            }
            catch (IOException)
            {
                // The receiver stopped reading and closed before all of it was written: refused too.
            }
        }
        Assert.False(received.IsCompleted);

        using var callback = await browser.GetAsync(new Uri(receiver.RedirectUri, "?code=c1&state=s1"));
        Assert.Equal("c1", (await received)["code"]);
    }

    [Fact]
    public async Task A_field_given_twice_is_not_taken_and_a_cancelled_wait_ends_at_once()
    {
        using var receiver = LoopbackRedirectReceiver.Start();
        using var limit = new CancellationTokenSource(s_patience);
        var received = receiver.ReceiveAsync("done", limit.Token);
        using var browser = new HttpClient();
        using var _ = await browser.GetAsync(new Uri(receiver.RedirectUri, "?code=c1&state=s1&state=s2"));
        var fields = await received;
        Assert.Equal("c1", fields["code"]);
        // Neither of the two values is chosen; the field is left out, while the code given once
        // still arrives.
        Assert.False(fields.ContainsKey("state"));

        using var second = LoopbackRedirectReceiver.Start();
        using var cancel = new CancellationTokenSource();
        var waiting = second.ReceiveAsync("done", cancel.Token);
        await cancel.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => waiting);
    }
}
