/*
 * Tests the engine's picture downloader from request to texture, with a local server that can also
 * misbehave. A test serves a body at a path, calls Acquire with the address and a callback, then
 * steps the headless host until the address is no longer loading. After that it checks the state,
 * the callbacks, the number of requests and the captured warnings. Server, host and log capture
 * are made anew for each test and disposed in reverse order.
 */
using System.Diagnostics;
using Ludo.Desktop.Rendering;
using Microsoft.Extensions.Logging;
using Platform;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using SkiaSharp;

namespace Ludo.Desktop.Tests.Rendering;

/// <summary>Profile pictures fetched for real from a server on loopback, decoded with the desktop program's decoder.</summary>
public sealed class PictureDownloadTests : IDisposable
{
    private static readonly SKColor s_teal = new(20, 160, 150);

    private readonly PictureServer _server = new();
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = Log.BeginCapture();

    public PictureDownloadTests()
    {
        // Both are set before a test makes its first request. Ten seconds is below the 20 that
        // StepUntilSettled allows, so a stalled download ends as a failed picture before the
        // helper gives up.
        Pictures.Decoder = new SkiaImageDecoder();
        Pictures.Timeout = TimeSpan.FromSeconds(10);
    }

    private PictureDownloader Pictures => _host.Engine.Pictures;

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_good_picture_arrives_on_the_main_thread_and_one_address_is_fetched_once()
    {
        _server.Serve("/asha.png", Png(64, 48, s_teal));
        var url = _server.Url("/asha.png");
        var handedOut = new List<(int Id, int Thread)>();

        // The first two requests overlap and must share one download. The third comes after the
        // picture is ready and is answered without another frame being stepped.
        Pictures.Acquire(url, id => handedOut.Add((id, Environment.CurrentManagedThreadId)));
        Pictures.Acquire(url, id => handedOut.Add((id, Environment.CurrentManagedThreadId)));
        StepUntilSettled(url);
        Pictures.Acquire(url, id => handedOut.Add((id, Environment.CurrentManagedThreadId)));

        Assert.Equal(PictureState.Ready, Pictures.StateOf(url));
        Assert.Equal(3, handedOut.Count);
        Assert.Single(handedOut.Select(h => h.Id).Distinct());
        // The test thread is the one that steps the host, so a callback run on a download thread
        // would show a different id.
        Assert.All(handedOut, h => Assert.Equal(Environment.CurrentManagedThreadId, h.Thread));
        Assert.Equal(1, _server.RequestsFor("/asha.png"));
        Assert.True(_host.Engine.Textures.TryGet(handedOut[0].Id, out var texture));
        Assert.Equal((64, 48), (texture.Width, texture.Height));
        // Pixels are stored as red, green, blue, alpha, and the picture is one opaque colour, so
        // the first four bytes are enough.
        Assert.Equal([s_teal.Red, s_teal.Green, s_teal.Blue, (byte)255], texture.Pixels![..4]);
        Assert.Empty(_log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_seat_shows_the_picture_of_the_address_it_was_given_last()
    {
        // The two pictures differ in width, 8 and 16, so the texture's width tells which of them
        // the seat shows.
        _server.Serve("/slow.png", Png(8, 8, SKColors.Red), PictureServer.Kind.StallAfterHalf);
        _server.Serve("/ravi.png", Png(16, 16, s_teal));
        var node = new SceneObject("Seat");
        var seat = node.AddComponent<Ludo.ProfilePicture>(p =>
        {
            p.picture = new SceneObject("Picture", node).AddComponent<RawImage>();
            p.avatar = new SceneObject("Avatar", node).AddComponent<Image>();
        });
        _host.Step(0);

        seat.SetImageUrl(_server.Url("/slow.png"));
        seat.SetImageUrl(_server.Url("/ravi.png"));
        StepUntilSettled(_server.Url("/ravi.png"));

        Assert.True(_host.Engine.Textures.TryGet(seat.picture.TextureId, out var shown));
        Assert.Equal(16, shown.Width);
        // A null address takes the picture away: texture id 0 means that none is set.
        seat.SetImageUrl(null);
        Assert.Equal(0, seat.picture.TextureId);
    }

    /// <summary>
    /// Each row gives a path, a body, how the server sends it and words that the warning must
    /// contain. 3 &lt;&lt; 20 is 3145728 bytes, over the limit of 2097152, both with and without a
    /// length sent ahead. The 3000 x 4 picture is a small file but too wide once decoded. Cutting
    /// 24 bytes off a PNG removes its 12-byte end chunk and some data before it, while keeping only
    /// 40 bytes leaves little more than the header.
    /// </summary>
    public static TheoryData<string, byte[], PictureServer.Kind, string> BadPictures => new()
    {
        { "/huge.png", new byte[3 << 20], PictureServer.Kind.Whole, "more than 2097152" },
        { "/huge-unsized.png", new byte[3 << 20], PictureServer.Kind.NoLength, "more than 2097152 bytes" },
        { "/wide.png", Png(3000, 4, s_teal), PictureServer.Kind.Whole, "3000 x 4 pixels, more than 1024 a side" },
        { "/cut-short.png", Png(64, 48, s_teal)[..^24], PictureServer.Kind.Whole, "could not be read" },
        { "/broken.png", [.. Png(64, 48, s_teal).Take(40)], PictureServer.Kind.Whole, "no picture" },
        { "/not-a-picture.png", "<html>gone</html>"u8.ToArray(), PictureServer.Kind.Whole, "no picture" },
        { "/missing.png", [], PictureServer.Kind.NotFound, "404" },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_bad_picture_keeps_the_default_and_is_logged_once(string path, byte[] body, PictureServer.Kind kind, string reason)
    {
        _server.Serve(path, body, kind);
        var url = _server.Url(path);
        var handedOut = 0;

        Pictures.Acquire(url, _ => handedOut++);
        StepUntilSettled(url);
        // Asking again for a failed address must neither fetch nor warn a second time; the extra
        // frame gives a wrongly started download the chance to show.
        Pictures.Acquire(url, _ => handedOut++);
        _host.Step(1f / 60);

        Assert.Equal(PictureState.Failed, Pictures.StateOf(url));
        Assert.Equal(0, handedOut);
        Assert.Equal(1, _server.RequestsFor(path));
        var warning = Assert.Single(_log.At(LogLevel.Warning)).Message;
        Assert.Contains(reason, warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_server_that_stalls_is_given_up_on_after_the_time_out()
    {
        // Replaces the constructor's ten seconds, and has to come before Acquire to count for this
        // download.
        Pictures.Timeout = TimeSpan.FromSeconds(0.5);
        _server.Serve("/slow.png", Png(64, 48, s_teal), PictureServer.Kind.StallAfterHalf);
        var url = _server.Url("/slow.png");
        var clock = Stopwatch.StartNew();

        Pictures.Acquire(url, _ => Assert.Fail("a stalled picture was handed out"));
        StepUntilSettled(url);

        Assert.Equal(PictureState.Failed, Pictures.StateOf(url));
        // The lower bound shows that the time-out ended the wait, not an earlier error of the
        // connection.
        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(0.5), $"gave up after {clock.Elapsed} already");
        Assert.Contains("did not arrive within 0.5 s", Assert.Single(_log.At(LogLevel.Warning)).Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/asha.png")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    public void An_address_that_is_not_http_or_https_is_never_fetched(string url)
    {
        Pictures.Acquire(url, _ => Assert.Fail("a picture was handed out"));

        // No frame is stepped first, so the refusal has to happen within Acquire itself.
        Assert.Equal(PictureState.Failed, Pictures.StateOf(url));
        Assert.Contains("not an http or https address", Assert.Single(_log.At(LogLevel.Warning)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_log_shows_no_password_or_query_of_an_address()
    {
        // Nothing is served at this path, so the download fails and leaves a warning to inspect.
        // The path must stay in it, or nobody could tell which picture failed.
        var url = _server.Url("/secret.png?token=abc123").Replace("http://", "http://user:hunter2@", StringComparison.Ordinal);

        Pictures.Acquire(url, _ => { });
        StepUntilSettled(url);

        var warning = Assert.Single(_log.At(LogLevel.Warning)).Message;
        Assert.DoesNotContain("hunter2", warning, StringComparison.Ordinal);
        Assert.DoesNotContain("abc123", warning, StringComparison.Ordinal);
        Assert.Contains("/secret.png", warning, StringComparison.Ordinal);
    }

    /// <summary>Runs frames until the address is no longer loading, for at most 20 seconds of real time.</summary>
    private void StepUntilSettled(string url)
    {
        // Real time is measured because the download runs on real sockets, whatever time the
        // frames are told has passed. Call this after the address was requested: it returns at
        // once when the state is not Loading.
        var clock = Stopwatch.StartNew();
        while (Pictures.StateOf(url) == PictureState.Loading)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"{url} is still loading");
            _host.Step(1f / 60);
            // Lets other threads run, so that this loop does not hold up the download it waits
            // for.
            Thread.Yield();
        }
    }

    /// <summary>
    /// PNG is lossless, so the colour comes back exactly and can be compared byte by byte. The
    /// bytes are copied out before the native data is disposed.
    /// </summary>
    private static byte[] Png(int width, int height, SKColor colour)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(colour);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
