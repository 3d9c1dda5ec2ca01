using System.Net;
using Platform.Logging;
using Platform.Threading;

namespace Platform.Rendering;

/// <summary>
/// Fetches pictures from web addresses (profile pictures) into the <see cref="TextureRegistry"/>. Each address is
/// fetched once and its texture shared by everyone who shows it. The download and the decoding run on the thread
/// pool; the texture is registered and handed out on the main thread. Anything that goes wrong (an address that is
/// not http or https, a refused or slow server, a file over <see cref="MaxBytes"/>, a picture wider or higher than
/// <see cref="MaxSide"/>, data that is no picture) is logged once for that address and nothing is shown, so the
/// caller's default picture stays.
/// </summary>
public sealed class PictureDownloader
{
    public const int DefaultMaxBytes = 2 << 20;
    public const int DefaultMaxSide = 1024;

    /// <summary>Addresses kept beyond those in use; the ones no longer shown go first.</summary>
    public const int Capacity = 64;

    private static readonly Lazy<HttpClient> s_http = new(() => new HttpClient(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
        AutomaticDecompression = DecompressionMethods.None,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    });

    private readonly TextureRegistry _textures;
    private readonly MainThreadQueue _mainThread;
    private readonly Dictionary<string, Picture> _pictures = new(StringComparer.Ordinal);

    internal PictureDownloader(TextureRegistry textures, MainThreadQueue mainThread)
    {
        _textures = textures;
        _mainThread = mainThread;
    }

    /// <summary>Reads the pixels; without one (headless runs) nothing is downloaded at all.</summary>
    public IImageDecoder? Decoder { get; set; }

    public int MaxBytes { get; set; } = DefaultMaxBytes;

    public int MaxSide { get; set; } = DefaultMaxSide;

    /// <summary>The whole fetch, from connecting to the last byte, must end within this.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The state of an address, for tests and diagnostics.</summary>
    public PictureState StateOf(string url) => _pictures.TryGetValue(url, out var picture) ? picture.State : PictureState.Unknown;

    /// <summary>True for an absolute http or https address, the only kinds fetched.</summary>
    public static bool TryReadAddress(string? url, out Uri address)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var parsed) && (parsed.Scheme == Uri.UriSchemeHttps || parsed.Scheme == Uri.UriSchemeHttp))
        {
            address = parsed;
            return true;
        }
        address = null!;
        return false;
    }

    /// <summary>
    /// Starts using the picture at <paramref name="url"/>: <paramref name="onReady"/> gets its texture handle on the
    /// main thread, at once when it is already here, later when it arrives, never when it fails. Call on the main
    /// thread; every call is matched by one <see cref="Release"/>.
    /// </summary>
    public void Acquire(string url, Action<int> onReady)
    {
        if (!_pictures.TryGetValue(url, out var picture))
        {
            picture = new Picture();
            _pictures[url] = picture;
            Start(url, picture);
        }
        picture.Users++;
        if (picture.State == PictureState.Ready)
        {
            onReady(picture.TextureId);
        }
        else if (picture.State == PictureState.Loading)
        {
            picture.Waiting.Add(onReady);
        }
    }

    public void Release(string url)
    {
        if (_pictures.TryGetValue(url, out var picture) && picture.Users > 0)
        {
            picture.Users--;
        }
        if (_pictures.Count > Capacity)
        {
            Trim();
        }
    }

    private void Start(string url, Picture picture)
    {
        if (!TryReadAddress(url, out var address))
        {
            Fail(url, picture, "it is not an http or https address");
            return;
        }
        if (Decoder is not { } decoder)
        {
            Fail(url, picture, "this program reads no pictures");
            return;
        }
        var limits = (MaxBytes, MaxSide, Timeout);
        _ = Task.Run(async () =>
        {
            try
            {
                var image = await DownloadAsync(address, decoder, limits.MaxBytes, limits.MaxSide, limits.Timeout).ConfigureAwait(false);
                _mainThread.Post(() => Arrive(url, picture, image));
            }
            catch (Exception exception)
            {
                var reason = exception switch
                {
                    OperationCanceledException => $"it did not arrive within {limits.Timeout.TotalSeconds:0.##} s",
                    InvalidDataException or HttpRequestException => exception.Message,
                    _ => $"{exception.GetType().Name}: {exception.Message}",
                };
                _mainThread.Post(() => Fail(url, picture, reason));
            }
        });
    }

    private static async Task<DecodedImage> DownloadAsync(Uri address, IImageDecoder decoder, int maxBytes, int maxSide, TimeSpan timeout)
    {
        using var deadline = new CancellationTokenSource(timeout);
        using var response = await s_http.Value.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw new InvalidDataException($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
        }
        if (response.Content.Headers.ContentLength > maxBytes)
        {
            throw new InvalidDataException($"it is {response.Content.Headers.ContentLength} bytes, more than {maxBytes}");
        }
        var body = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
        await using (body.ConfigureAwait(false))
        {
            var data = await ReadAtMostAsync(body, maxBytes, deadline.Token).ConfigureAwait(false);
            return decoder.Decode(data, maxSide);
        }
    }

    /// <summary>The whole stream, failing as soon as it holds more than <paramref name="maxBytes"/>; a server
    /// that sends no length, or a false one, is cut off there too.</summary>
    private static async Task<byte[]> ReadAtMostAsync(Stream body, int maxBytes, CancellationToken cancellation)
    {
        using var data = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await body.ReadAsync(buffer, cancellation).ConfigureAwait(false)) > 0)
        {
            if (data.Length + read > maxBytes)
            {
                throw new InvalidDataException($"it is more than {maxBytes} bytes");
            }
            data.Write(buffer, 0, read);
        }
        return data.ToArray();
    }

    private void Arrive(string url, Picture picture, DecodedImage image)
    {
        picture.TextureId = _textures.Register(image.Rgba, image.Width, image.Height);
        picture.State = PictureState.Ready;
        var waiting = picture.Waiting.ToArray();
        picture.Waiting.Clear();
        foreach (var onReady in waiting)
        {
            onReady(picture.TextureId);
        }
        Log.Info($"The picture at {Shown(url)} arrived: {image.Width} x {image.Height} pixels.");
    }

    private static void Fail(string url, Picture picture, string reason)
    {
        picture.State = PictureState.Failed;
        picture.Waiting.Clear();
        Log.Warning($"The picture at {Shown(url)} is not shown, the default one stays: {reason}.");
    }

    private void Trim()
    {
        foreach (var (url, picture) in _pictures.Where(p => p.Value.Users == 0 && p.Value.State != PictureState.Loading).ToList())
        {
            if (_pictures.Count <= Capacity)
            {
                return;
            }
            if (picture.State == PictureState.Ready)
            {
                _textures.Release(picture.TextureId);
            }
            _pictures.Remove(url);
        }
    }

    /// <summary>The address without a user name, password, query or fragment, which may carry a secret, and with
    /// every character that could break a log line escaped.</summary>
    private static string Shown(string url) =>
        TryReadAddress(url, out var address)
            ? address.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped)
            : "an address that is no web address";

    private sealed class Picture
    {
        public PictureState State { get; set; } = PictureState.Loading;
        public int TextureId { get; set; }
        public int Users { get; set; }
        public List<Action<int>> Waiting { get; } = [];
    }
}

public enum PictureState
{
    Unknown,
    Loading,
    Ready,
    Failed,
}
