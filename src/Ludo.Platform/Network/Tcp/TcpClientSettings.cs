using Ludo.Protocol.Framing;

namespace Platform.Network;

/// <summary>How the TCP client of the game server behaves beyond where it connects: time-outs, retries, bounds.</summary>
public sealed record TcpClientSettings
{
    /// <summary>The game's own version, sent with the zone login; the server refuses versions it no longer supports.</summary>
    public string ClientVersion { get; init; } = "1.0.0";

    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How long a broken connection is tried again; keep it within the server's own grace period.</summary>
    public TimeSpan ReconnectGrace { get; init; } = TimeSpan.FromSeconds(20);

    public int RetryAttempts { get; init; } = 6;

    /// <summary>The wait before the first attempt; each later wait doubles, up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromMilliseconds(250);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromSeconds(4);

    /// <summary>
    /// Resume attempts in a row that one gateway may leave unanswered before the next gateway of the server is
    /// tried (the back-off goes on from where it was); a server with one gateway keeps to it.
    /// </summary>
    public int AttemptsPerGateway { get; init; } = 3;

    /// <summary>Frames waiting to be written; a queue that stays full means the link has stalled.</summary>
    public int OutgoingQueueFrames { get; init; } = 256;

    /// <summary>Events waiting for the frame's dispatch; past it the socket is no longer read, so the server sees a slow reader.</summary>
    public int IncomingQueueEvents { get; init; } = 4096;

    public FrameLimits Limits { get; init; } = FrameLimits.Default;

    /// <summary>The clock of the network side's waits (retry back-off, grace deadline); tests may replace it.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
