/*
 * Puts the server together and starts it in two steps. Build registers the options, services, rate
 * limits and the two Kestrel listeners, then maps the HTTP endpoints. StartAsync prepares the
 * store and the signing key and only then opens the ports, so the app has to be started through
 * it: starting the app directly would skip the migration and the refunds. The services registered
 * by type here are singletons, shared by all connections and requests.
 */
using System.Net;
using System.Threading.RateLimiting;
using Ludo.GameServer.Auth;
using Ludo.GameServer.Auth.Providers;
using Ludo.GameServer.Economy;
using Ludo.GameServer.Metrics;
using Ludo.GameServer.Network;
using Ludo.GameServer.Store;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Options;

namespace Ludo.GameServer.Hosting;

/// <summary>Builds the server: Kestrel with the game port and the HTTP port, the services, the store.</summary>
public static class GameServerApp
{
    /// <param name="args">The command line; it overrides appsettings.json and the environment, as in any ASP.NET Core host.</param>
    /// <param name="configure">Changes to the configuration and services after the defaults (tests use it for ports, paths and a clock).</param>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        builder.Services.Configure<SignInOptions>(builder.Configuration.GetSection(SignInOptions.Section));
        // These three sections are checked at start and a fault stops the server; the sign-in and
        // remote configuration sections are only bound.
        builder.Services.AddCheckedOptions<GameServerOptions>(builder.Configuration.GetSection(GameServerOptions.Section), options => options.Fault());
        builder.Services.AddCheckedOptions<TokenOptions>(builder.Configuration.GetSection(TokenOptions.Section), options => options.Fault());
        builder.Services.AddCheckedOptions<Table.TableOptions>(builder.Configuration.GetSection(Table.TableOptions.Section), options => options.Fault());
        builder.Services.Configure<RemoteConfigOptions>(builder.Configuration.GetSection(RemoteConfigOptions.Section));
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<GameEndpoints>();
        builder.Services.AddTelemetry(builder.Configuration);
        builder.Services.AddStore(builder.Configuration);
        builder.Services.AddSingleton<AccountStandings>();
        // Forwards to the instance registered above. Naming the class again as the implementation
        // would create a second object with state of its own.
        builder.Services.AddSingleton<IAccountStore>(services => services.GetRequiredService<AccountStandings>());
        // Whoever asks for IHandPots gets the wrapper that pushes balances; the wrapper itself
        // takes the concrete HandPots, which keeps it from resolving to itself.
        builder.Services.AddSingleton<IHandPots, ProfilePushingHandPots>();
        builder.Services.AddEconomy(builder.Configuration);
        builder.Services.AddSingleton<SigningKey>();
        builder.Services.AddSingleton<IdTokenService>();
        builder.Services.AddSingleton<TokenVerifier>();
        builder.Services.AddSingleton<RefreshTokenService>();
        builder.Services.AddSingleton<SignInProviders>();
        builder.Services.AddSingleton<ConflictTickets>();
        builder.Services.AddSingleton<ProviderSignIn>();
        builder.Services.AddSingleton<Zone.LobbyExtension>();
        builder.Services.AddSingleton<Table.TableDirectory>();
        // Public and private seating are two views of the one directory, so both work on the same
        // tables.
        builder.Services.AddSingleton<Table.IPublicSeating>(services => services.GetRequiredService<Table.TableDirectory>());
        builder.Services.AddSingleton<Table.IPrivateSeating>(services => services.GetRequiredService<Table.TableDirectory>());
        builder.Services.AddSingleton<Zone.IExtensionHandler, Table.JoinTableHandler>();
        builder.Services.AddSingleton<Zone.IExtensionHandler, Table.JoinPrivateRoomHandler>();
        builder.Services.AddSingleton<Zone.Zone>();
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // Each remote address has its own count per one-minute window: with a limit of 5, the
            // sixth sign-up in a window is answered 429. Requests without an address share one
            // partition.
            limiter.AddPolicy(AuthEndpoints.GuestSignUpPolicy, http => RateLimitPartition.GetFixedWindowLimiter(
                http.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = http.RequestServices.GetRequiredService<IOptions<GameServerOptions>>().Value.GuestSignUpsPerMinute,
                    Window = TimeSpan.FromMinutes(1),
                }));
            // A policy of its own, so provider attempts do not use up the guest sign-ups of the
            // same address.
            limiter.AddPolicy(ProviderEndpoints.AttemptsPolicy, http => RateLimitPartition.GetFixedWindowLimiter(
                http.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = http.RequestServices.GetRequiredService<IOptions<SignInOptions>>().Value.AttemptsPerMinute,
                    Window = TimeSpan.FromMinutes(1),
                }));
        });
        builder.WebHost.ConfigureKestrel((context, kestrel) =>
        {
            // Read straight from the configuration; a missing section falls back to the defaults
            // of GameServerOptions.
            var settings = context.Configuration.GetSection(GameServerOptions.Section).Get<GameServerOptions>() ?? new GameServerOptions();
            // Accepts only a literal IP address; a host name such as localhost throws here.
            var address = IPAddress.Parse(settings.Host);
            var endpoints = kestrel.ApplicationServices.GetRequiredService<GameEndpoints>();
            kestrel.Listen(address, settings.HttpPort, listen =>
            {
                listen.Protocols = HttpProtocols.Http1;
                endpoints.Http = listen;
            });
            // Connections on this port go to GameConnectionHandler instead of the HTTP pipeline,
            // so the rate limits and mapped endpoints do not apply to them.
            kestrel.Listen(address, settings.GamePort, listen =>
            {
                listen.UseConnectionHandler<GameConnectionHandler>();
                endpoints.Game = listen;
            });
        });
        // Runs after the registrations above, so a service registered again here wins when a
        // single one is resolved. The Kestrel callback runs later still and sees ports changed
        // here.
        configure?.Invoke(builder);

        var app = builder.Build();
        app.UseTelemetry();
        // Only makes the limiter available; a named policy counts just the endpoints that ask for
        // it.
        app.UseRateLimiter();
        app.MapAuthEndpoints();
        app.MapConfigEndpoints();
        // The ports are logged from the started event because a port chosen by the system is known
        // only after binding.
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            var endpoints = app.Services.GetRequiredService<GameEndpoints>();
            app.Logger.LogInformation("Game protocol on {Game}, sign-in and configuration on http://{Http}", endpoints.Game?.IPEndPoint, endpoints.Http?.IPEndPoint);
        });
        return app;
    }

    /// <summary>Brings the store up to date, refunds the hands an earlier run left open and makes the signing key before the ports open.</summary>
    /// <param name="refundOpenHands">
    /// False for a node of a cluster: the open hands of a shared store may be played by the other nodes right
    /// now, and the cluster refunds only those whose node is gone.
    /// </param>
    public static async Task StartAsync(WebApplication app, bool refundOpenHands = true, CancellationToken cancellationToken = default)
    {
        // Comes first because the refunds work on the tables it brings up to date.
        await app.Services.GetRequiredService<StoreDatabase>().MigrateAsync(cancellationToken);
        if (refundOpenHands)
        {
            // With the ports still closed no player can open a new hand, so the pots found open
            // are left from earlier play.
            await Table.OpenPotRefunds.RefundAllAsync(
                app.Services.GetRequiredService<IHandPots>(),
                app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(Table.OpenPotRefunds)),
                cancellationToken);
        }
        // Resolved only for its effect: a singleton is built on first use, so without this line
        // the key would be made later, and a failure would show only then instead of stopping the
        // start.
        app.Services.GetRequiredService<SigningKey>();
        await app.StartAsync(cancellationToken);
    }
}
