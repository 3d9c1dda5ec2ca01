/*
 * Speaks just enough HTTP over a raw TCP listener for a test to choose the bytes behind a URL. The
 * constructor starts the accept loop, which hands each connection to its own unawaited task; that
 * task reads the request head, counts the path, looks up what Serve stored and writes it. Answers
 * and counts sit in concurrent dictionaries because the test's thread and the connection tasks use
 * them at the same time. One cancellation token runs through the accepts, reads, writes and the
 * stall, so Dispose can end them.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ludo.Desktop.Tests.Rendering;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 and a free port, answering each path with bytes the test chose: whole,
/// without a length, stalled half-way, or as a status. It counts the requests per path and stops when disposed.
/// </summary>
public sealed class PictureServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Answer> _answers = new();
    private readonly ConcurrentDictionary<string, int> _requests = new();
    private readonly Task _accepting;

    public PictureServer()
    {
        _listener.Start();
        _accepting = AcceptAsync();
    }

    public enum Kind
    {
        Whole,
        NoLength,
        StallAfterHalf,
        NotFound,
    }

    /// <summary>
    /// Port 0 lets the system pick a port, so the real one is known only once the listener has
    /// started. The path is appended as it stands and needs its leading slash.
    /// </summary>
    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    /// <summary>
    /// The key is compared with the request target exactly, query string included; serving a path
    /// again replaces its answer.
    /// </summary>
    public void Serve(string path, byte[] body, Kind kind = Kind.Whole) => _answers[path] = new Answer(body, kind);

    public int RequestsFor(string path) => _requests.GetValueOrDefault(path);

    public void Dispose()
    {
        // Cancelling ends the pending accept and any stalled answer; the wait below covers the
        // accept loop alone.
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _accepting.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception exception) when (exception is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = AnswerAsync(client);
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var path = await ReadRequestPathAsync(stream);
            // Counted before the lookup, so requests answered with 404 count too.
            _requests.AddOrUpdate(path, 1, (_, n) => n + 1);
            if (!_answers.TryGetValue(path, out var answer) || answer.Kind == Kind.NotFound)
            {
                await WriteAsync(stream, "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                return;
            }
            // Without a length, the client learns where the body ends only from the connection
            // closing.
            var length = answer.Kind == Kind.NoLength ? "" : $"Content-Length: {answer.Body.Length.ToString(CultureInfo.InvariantCulture)}\r\n";
            await WriteAsync(stream, $"HTTP/1.1 200 OK\r\nContent-Type: image/png\r\n{length}Connection: close\r\n\r\n");
            if (answer.Kind == Kind.StallAfterHalf)
            {
                // The header has already promised the full length. Half rounds down: a 5-byte body
                // sends 2 bytes.
                await stream.WriteAsync(answer.Body.AsMemory(0, answer.Body.Length / 2), _stop.Token);
                await stream.FlushAsync(_stop.Token);
                // Holds the connection open without a byte more until the client gives up or the test ends.
                await Task.Delay(Timeout.Infinite, _stop.Token);
            }
            await stream.WriteAsync(answer.Body, _stop.Token);
        }
        catch (Exception exception) when (exception is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    private async Task<string> ReadRequestPathAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[1024];
        // The head may arrive in pieces, so reading goes on until the blank line, the client's
        // close or the size limit.
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal) && head.Length < 16384)
        {
            var read = await stream.ReadAsync(buffer, _stop.Token);
            if (read == 0)
            {
                break;
            }
            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        // "GET /a.png HTTP/1.1" gives "/a.png"; an empty head splits into one part and gives "".
        var requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        return requestLine.Length > 1 ? requestLine[1] : "";
    }

    private Task WriteAsync(NetworkStream stream, string text) => stream.WriteAsync(Encoding.ASCII.GetBytes(text), _stop.Token).AsTask();

    private sealed record Answer(byte[] Body, Kind Kind);
}
