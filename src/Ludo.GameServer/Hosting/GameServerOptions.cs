using System.Net;

namespace Ludo.GameServer.Hosting;

/// <summary>The game server's own settings, the section "GameServer" of the configuration.</summary>
public sealed class GameServerOptions
{
    public const string Section = "GameServer";

    /// <summary>The largest frame limit that can be met: Kestrel stops reading a connection once it holds 1 MiB unread, so a larger frame never completes.</summary>
    public const int LargestFrameBytes = 1 << 20;

    /// <summary>The smallest frame limit that still lets a login with its ID token through.</summary>
    public const int SmallestFrameBytes = 1024;

    /// <summary>The deepest nesting a frame limit may allow: the reader walks nested values by recursion.</summary>
    public const int DeepestFrameDepth = 64;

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

    /// <summary>Why the settings cannot run the server; null when they can.</summary>
    public string? Fault() =>
        !IPAddress.TryParse(Host, out _) ? "GameServer:Host must be an IP address."
        : GamePort is < 0 or > IPEndPoint.MaxPort || HttpPort is < 0 or > IPEndPoint.MaxPort ? "GameServer:GamePort and HttpPort must be ports (0 takes a free one)."
        : string.IsNullOrWhiteSpace(Zone) ? "GameServer:Zone is empty."
        : MaxFrameBytes is < SmallestFrameBytes or > LargestFrameBytes ? $"GameServer:MaxFrameBytes must be {SmallestFrameBytes}..{LargestFrameBytes}."
        : MaxFrameDepth is < 1 or > DeepestFrameDepth ? $"GameServer:MaxFrameDepth must be 1..{DeepestFrameDepth}."
        : OutgoingQueueFrames < 1 || MessagesPerSecond < 1 || GuestSignUpsPerMinute < 1 ? "GameServer:OutgoingQueueFrames, MessagesPerSecond and GuestSignUpsPerMinute must be at least 1."
        : !TimerDelay.Fits(LoginTimeout, zeroAllowed: false) || !TimerDelay.Fits(ReconnectGrace, zeroAllowed: true) ? $"GameServer:LoginTimeout must be above zero and ReconnectGrace not negative, both at most {TimerDelay.Longest}."
        : ReplayFrames < 0 || ReplayBytesConnected < 0 || ReplayBytesDetached < 0 || StartingCoins < 0 ? "GameServer:ReplayFrames, ReplayBytesConnected, ReplayBytesDetached and StartingCoins may not be negative."
        : !Version.TryParse(MinimumClientVersion, out _) ? "GameServer:MinimumClientVersion is not a version: every login would be refused."
        : null;
}
