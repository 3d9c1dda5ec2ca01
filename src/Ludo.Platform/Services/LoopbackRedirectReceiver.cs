using System.Collections.Specialized;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Web;

namespace Platform.Services;

/// <summary>
/// Receives the one redirect that the system browser brings back from a sign-in page, on a loopback address
/// whose port the system picks (the native-app way of OAuth). It answers that request with a small page and
/// stops listening. Only 127.0.0.1 is bound, so no other machine can reach it; requests to other paths (a
/// browser's icon request) are answered 404 and the wait goes on. Each request is bounded in size.
/// </summary>
public sealed class LoopbackRedirectReceiver : IDisposable
{
    public const string CallbackPath = "/callback";

    /// <summary>The most a request line with its headers, or a posted form, may take.</summary>
    public const int MaxRequestBytes = 16 * 1024;

    /// <summary>How long one connection may take to send its request.</summary>
    public static readonly TimeSpan RequestPatience = TimeSpan.FromSeconds(5);

    private readonly TcpListener _listener;

    private LoopbackRedirectReceiver(TcpListener listener)
    {
        _listener = listener;
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        RedirectUri = new Uri($"http://127.0.0.1:{port}{CallbackPath}");
    }

    /// <summary>Where the provider is told to send the browser back.</summary>
    public Uri RedirectUri { get; }

    /// <summary>Starts listening on 127.0.0.1 at a port the system picks.</summary>
    public static LoopbackRedirectReceiver Start()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start(backlog: 4);
        return new LoopbackRedirectReceiver(listener);
    }

    /// <summary>
    /// Waits for the browser's request to <see cref="CallbackPath"/> (a GET with the fields in its query, or a
    /// posted form), answers it with a page showing <paramref name="pageText"/> (as plain text) and returns its
    /// fields. Stops listening afterwards, whatever happened.
    /// </summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancellationToken"/> ended the wait.</exception>
    public async Task<IReadOnlyDictionary<string, string>> ReceiveAsync(string pageText, CancellationToken cancellationToken)
    {
        try
        {
            while (true)
            {
                using var connection = await _listener.AcceptTcpClientAsync(cancellationToken).ConfigureAwait(false);
                // A browser may open a connection ahead and send nothing on it: it may not hold up the wait.
                using var patience = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
                patience.CancelAfter(RequestPatience);
                try
                {
                    if (await ServeAsync(connection, pageText, patience.Token).ConfigureAwait(false) is { } fields)
                    {
                        return fields;
                    }
                }
                catch (Exception exception) when (exception is IOException or OperationCanceledException && !cancellationToken.IsCancellationRequested)
                {
                    // That connection is dropped; the browser's real request comes on another.
                }
            }
        }
        finally
        {
            _listener.Stop();
        }
    }

    public void Dispose() => _listener.Dispose();

    private static async Task<IReadOnlyDictionary<string, string>?> ServeAsync(TcpClient connection, string pageText, CancellationToken cancellationToken)
    {
        var stream = connection.GetStream();
        var request = await ReadRequestAsync(stream, cancellationToken).ConfigureAwait(false);
        if (request is not { } read)
        {
            await AnswerAsync(stream, "400 Bad Request", "Bad request", cancellationToken).ConfigureAwait(false);
            return null;
        }
        var (method, target, headers, body) = read;
        var path = target.Split('?', 2);
        if (path[0] != CallbackPath || (method != "GET" && method != "POST"))
        {
            await AnswerAsync(stream, "404 Not Found", "Not found", cancellationToken).ConfigureAwait(false);
            return null;
        }
        var form = method == "POST"
            && headers.TryGetValue("content-type", out var type)
            && type.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase);
        var fields = Fields(HttpUtility.ParseQueryString(form ? body : path.Length > 1 ? path[1] : ""));
        await AnswerAsync(stream, "200 OK", pageText, cancellationToken).ConfigureAwait(false);
        return fields;
    }

    private static Dictionary<string, string> Fields(NameValueCollection values)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in values.AllKeys)
        {
            // A field given twice is not trusted with either value.
            if (key is not null && values.GetValues(key) is [var only])
            {
                fields[key] = only;
            }
        }
        return fields;
    }

    private static async Task<(string Method, string Target, Dictionary<string, string> Headers, string Body)?> ReadRequestAsync(
        NetworkStream stream, CancellationToken cancellationToken)
    {
        var buffer = new byte[MaxRequestBytes * 2];
        var length = 0;
        var headerEnd = -1;
        while (headerEnd < 0)
        {
            if (length >= MaxRequestBytes)
            {
                return null;
            }
            var read = await stream.ReadAsync(buffer.AsMemory(length, MaxRequestBytes - length), cancellationToken).ConfigureAwait(false);
            if (read == 0)
            {
                return null;
            }
            length += read;
            headerEnd = buffer.AsSpan(0, length).IndexOf("\r\n\r\n"u8);
        }
        var lines = Encoding.ASCII.GetString(buffer, 0, headerEnd).Split("\r\n");
        var requestLine = lines[0].Split(' ');
        if (requestLine.Length != 3)
        {
            return null;
        }
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0)
            {
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
        }
        var bodyLength = 0;
        if (headers.TryGetValue("content-length", out var declared)
            && (!int.TryParse(declared, out bodyLength) || bodyLength < 0 || bodyLength > MaxRequestBytes))
        {
            return null;
        }
        var bodyStart = headerEnd + 4;
        while (length - bodyStart < bodyLength)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(length, bodyStart + bodyLength - length), cancellationToken).ConfigureAwait(false);
            if (read == 0)
            {
                return null;
            }
            length += read;
        }
        return (requestLine[0], requestLine[1], headers, Encoding.ASCII.GetString(buffer, bodyStart, bodyLength));
    }

    private static async Task AnswerAsync(NetworkStream stream, string status, string text, CancellationToken cancellationToken)
    {
        var page = Encoding.UTF8.GetBytes(
            "<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>Ludo</title></head>"
            + $"<body style=\"font-family:sans-serif;text-align:center;margin-top:4em\"><p>{WebUtility.HtmlEncode(text)}</p></body></html>");
        var head = Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {status}\r\nContent-Type: text/html; charset=utf-8\r\nContent-Length: {page.Length}\r\n"
            + "Cache-Control: no-store\r\nConnection: close\r\n\r\n");
        try
        {
            await stream.WriteAsync(head, cancellationToken).ConfigureAwait(false);
            await stream.WriteAsync(page, cancellationToken).ConfigureAwait(false);
        }
        catch (IOException)
        {
            // The browser went away before the page: the fields it brought still count.
        }
    }
}
