namespace Ludo.GameServer.Hosting;

/// <summary>The values the client reads at start to offer an update, the section "RemoteConfig".</summary>
public sealed class RemoteConfigOptions
{
    public const string Section = "RemoteConfig";

    public string LatestRelease { get; set; } = "0.0.0";

    public string UpdateMessage { get; set; } = "";

    public string DownloadUrlAndroid { get; set; } = "";
}
