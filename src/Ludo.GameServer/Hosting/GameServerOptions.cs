namespace Ludo.GameServer.Hosting;

/// <summary>The game server's own settings, the section "GameServer" of the configuration.</summary>
public sealed class GameServerOptions
{
    public const string Section = "GameServer";

    /// <summary>The address both endpoints listen on.</summary>
    public string Host { get; set; } = "127.0.0.1";

    /// <summary>The TCP port of the game protocol; 0 takes a free one.</summary>
    public int GamePort { get; set; } = 9933;

    /// <summary>The HTTP port of sign-in, remote configuration and health; 0 takes a free one.</summary>
    public int HttpPort { get; set; } = 8080;

    public string Zone { get; set; } = "Ludo";

    public string DatabasePath { get; set; } = "data/ludo.db";

    public int MaxFrameBytes { get; set; } = 64 * 1024;

    /// <summary>The deepest nesting of objects and arrays in a frame body.</summary>
    public int MaxFrameDepth { get; set; } = 16;

    /// <summary>Frames waiting to go out to one connection; past it the client is taken as not reading and dropped.</summary>
    public int OutgoingQueueFrames { get; set; } = 512;

    /// <summary>Bytes of frames waiting to go out to one connection; past it, too, the client is dropped as not reading.</summary>
    public long OutgoingQueueBytes { get; set; } = 1024 * 1024;

    public int MessagesPerSecond { get; set; } = 40;

    public TimeSpan LoginTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Time a frame may take to arrive once its first byte has; past it the connection is closed.</summary>
    public TimeSpan FrameDeadline { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a dropped session waits for its client to resume before the user is logged out.</summary>
    public TimeSpan ReconnectGrace { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Frames kept per session for a resume; a client that missed more logs in anew.</summary>
    public int ReplayFrames { get; set; } = 1024;

    /// <summary>Bytes of frames kept per session while it is connected: what can be lost when a connection breaks unnoticed.</summary>
    public int ReplayBytesConnected { get; set; } = 8 * 1024;

    /// <summary>Bytes of frames kept per session while its connection is gone, through the grace period.</summary>
    public int ReplayBytesDetached { get; set; } = 256 * 1024;

    /// <summary>Clients older than this are refused at login.</summary>
    public string MinimumClientVersion { get; set; } = "1.0.0";

    public bool Maintenance { get; set; }

    public string MaintenanceMessage { get; set; } = "Game is under maintenance.";

    public int StartingCoins { get; set; } = 1000;

    /// <summary>Guest sign-ups one address may make per minute.</summary>
    public int GuestSignUpsPerMinute { get; set; } = 30;
}
