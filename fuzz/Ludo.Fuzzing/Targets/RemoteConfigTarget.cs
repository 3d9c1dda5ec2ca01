using System.Net;
using Lobby;
using Platform.Services;

namespace Ludo.Fuzzing.Targets;

/// <summary>
/// The client's remote configuration fetched from a server that answers with any body: the fetch ends as a
/// success or a failure and never throws; the update check reads a version only from dotted numbers, and the
/// download address it would open is an escaped https address or nothing.
/// </summary>
internal sealed class RemoteConfigTarget : IFuzzTarget
{
    private readonly CannedAnswer _answer = new();
    private readonly RemoteConfig _config;

    public RemoteConfigTarget()
    {
        var client = new SignInClient(new HttpClient(_answer) { BaseAddress = new Uri("http://127.0.0.1/") });
        _config = new RemoteConfig(client, TimeProvider.System);
    }

    public string Name => "remote-config";

    public void Run(ReadOnlySpan<byte> input)
    {
        _answer.Body = input.ToArray();
        _config.FetchAsync().GetAwaiter().GetResult();
        if (_config.LastFetchStatus == FetchStatus.Pending)
        {
            throw new FuzzFinding("A finished fetch is still pending.");
        }
        if (_config.LastFetchStatus != FetchStatus.Success || !_config.Activate())
        {
            return;
        }
        var latest = _config.GetString(AppUpdateHandler.LatestReleaseKey);
        if (DottedVersion.Parse(latest) is { } version && DottedVersion.Parse(version.ToString())?.CompareTo(version) != 0)
        {
            throw new FuzzFinding("A dotted version does not read back from its own text.");
        }
        _ = DottedVersion.IsNewer(latest, "1.0.0");
        _ = _config.GetBoolean(AppUpdateHandler.InMaintenanceKey);
        if (OpenableAddress.CheckHttps(_config.GetString(AppUpdateHandler.DownloadUrlKey)) is { } download
            && (!Uri.TryCreate(download, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || download.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))))
        {
            throw new FuzzFinding("A download address that is not a plain https address would be opened.");
        }
    }

    /// <summary>The server's answer to every request: 200 with the body the fuzzer gave, as JSON.</summary>
    private sealed class CannedAnswer : HttpMessageHandler
    {
        public byte[] Body { get; set; } = [];

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var content = new ByteArrayContent(Body);
            content.Headers.ContentType = new("application/json");
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = content, RequestMessage = request });
        }
    }
}
