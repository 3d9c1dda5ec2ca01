using System.Buffers;
using System.Net;
using System.Threading.Channels;
using System.Threading.RateLimiting;
using Ludo.GameServer.Economy;
using Ludo.GameServer.Hosting;
using Ludo.GameServer.Table;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Microsoft.Extensions.Configuration;

namespace Ludo.Fuzzing.Targets;

/// <summary>
/// The server's settings read from any appsettings.json: the configuration refuses the file (bad JSON, a value of
/// the wrong type), the settings' own check refuses what cannot run, or the server can build from them everything
/// it builds at start, on a connection and at a table.
/// </summary>
internal sealed class ServerSettingsTarget : IFuzzTarget
{
    private static readonly byte[] s_ping = FrameCodec.Encode(new Frame(FrameKind.Ping, new ServerObject()));

    private readonly string _folder = ScratchFolder.Make("settings");

    public string Name => "server-settings";

    public void Run(ReadOnlySpan<byte> input)
    {
        ScratchFolder.Write(Path.Combine(_folder, "appsettings.json"), input);
        GameServerOptions server;
        TableOptions tables;
        EconomyOptions economy;
        TokenOptions tokens;
        try
        {
            var configuration = new ConfigurationBuilder().SetBasePath(_folder).AddJsonFile("appsettings.json", optional: false, reloadOnChange: false).Build();
            server = Bind<GameServerOptions>(configuration, GameServerOptions.Section);
            tables = Bind<TableOptions>(configuration, TableOptions.Section);
            economy = Bind<EconomyOptions>(configuration, EconomyOptions.Section);
            tokens = Bind<TokenOptions>(configuration, TokenOptions.Section);
            _ = Bind<RemoteConfigOptions>(configuration, RemoteConfigOptions.Section);
        }
        catch (Exception refused) when (refused is InvalidDataException or FormatException or InvalidOperationException)
        {
            // The file is not JSON, has a key twice, or a value does not convert: the server does not start.
            return;
        }
        if (server.Fault() is null && tables.Fault() is null && economy.Fault() is null && tokens.Fault() is null)
        {
            BuildFrom(server, tables, economy, tokens);
        }
    }

    /// <summary>What the server makes of accepted settings; any exception here is one a running server would meet.</summary>
    private static void BuildFrom(GameServerOptions server, TableOptions tables, EconomyOptions economy, TokenOptions tokens)
    {
        var address = IPAddress.Parse(server.Host);
        _ = new IPEndPoint(address, server.GamePort);
        _ = new IPEndPoint(address, server.HttpPort);
        _ = Version.Parse(server.MinimumClientVersion);
        _ = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(server.OutgoingQueueFrames));
        var ping = new ReadOnlySequence<byte>(s_ping);
        if (!FrameCodec.TryDecode(ref ping, new FrameLimits(server.MaxFrameBytes, server.MaxFrameDepth), out _))
        {
            throw new FuzzFinding("Accepted frame limits do not let a ping through.");
        }
        using (new FixedWindowRateLimiter(new FixedWindowRateLimiterOptions { PermitLimit = server.GuestSignUpsPerMinute, Window = TimeSpan.FromMinutes(1) }))
        {
        }
        foreach (var delay in new[] { server.LoginTimeout, server.ReconnectGrace, tables.CountDown, tables.TurnTime, tables.ResultHold })
        {
            using var timer = TimeProvider.System.CreateTimer(_ => { }, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            timer.Change(delay, Timeout.InfiniteTimeSpan);
        }
        var now = DateTimeOffset.UtcNow;
        _ = now + tokens.IdTokenLifetime + tokens.ClockSkew;
        _ = now + tokens.RefreshTokenLifetime;
        _ = now - tokens.ClockSkew;
        _ = economy.Wheel[EconomyOptions.WheelSegments - 1];
        // The next spin's time as the economy's store writes it.
        _ = DateTimeOffset.FromUnixTimeMilliseconds(now.ToUnixTimeMilliseconds() + (long)economy.SpinCooldown.TotalMilliseconds);
        _ = tables.OffersFee(100);
    }

    private static T Bind<T>(IConfiguration configuration, string section)
        where T : new()
    {
        var options = new T();
        configuration.GetSection(section).Bind(options);
        return options;
    }
}
