using System.Net;
using Ludo.GameServer.Cluster.Gateway;
using Ludo.GameServer.Cluster.Grains;
using Ludo.GameServer.Cluster.Postgres;
using Ludo.GameServer.Table;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Npgsql;
using Orleans.Configuration;
using Orleans.Storage;

namespace Ludo.GameServer.Cluster.Hosting;

/// <summary>
/// Makes the server a node of a cluster when the section "Cluster" names a database: a silo in the same
/// process, membership and grain state in PostgreSQL, public tables and private rooms as grains. Without it nothing changes.
/// </summary>
public static class ClusterHosting
{
    public static void Add(WebApplicationBuilder builder)
    {
        var settings = builder.Configuration.GetSection(ClusterSettings.Section).Get<ClusterSettings>() ?? new ClusterSettings();
        if (!settings.Enabled)
        {
            return;
        }
        if (settings.NodeName.Length == 0)
        {
            settings.NodeName = $"{Environment.MachineName}:{settings.SiloPort}";
        }
        builder.Services.AddSingleton(Microsoft.Extensions.Options.Options.Create(settings));
        // The silo's stop is told to give up at the limit; NodeShutdown makes the process go even if it does not.
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = settings.LeaveTimeout);
        builder.Services.AddSingleton(NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(settings.ConnectionString) { MaxPoolSize = settings.MaxDatabaseConnections }.ConnectionString));
        builder.Host.UseOrleans(silo =>
        {
            silo.Configure<ClusterOptions>(options =>
            {
                options.ClusterId = settings.ClusterId;
                options.ServiceId = settings.ClusterId;
            });
            silo.Configure<ClusterMembershipOptions>(builder.Configuration.GetSection($"{ClusterSettings.Section}:Membership"));
            silo.ConfigureEndpoints(IPAddress.Parse(settings.SiloHost), settings.SiloPort, gatewayPort: 0, listenOnAnyHostAddress: false);
            silo.Services.AddSingleton<IMembershipTable, PostgresMembershipTable>();
            silo.Services.AddKeyedSingleton<IGrainStorage, PostgresGrainStorage>(ClusterStorage.Name);
        });
        builder.Services.AddSingleton<StoredTables>();
        builder.Services.AddHostedService<DeadSiloTables>();
        builder.Services.AddSingleton<NodeAudience>();
        builder.Services.AddSingleton<ClusterNode>();
        builder.Services.AddSingleton(services => new Lazy<ClusterNode>(services.GetRequiredService<ClusterNode>));
        builder.Services.AddSingleton(services => new Lazy<ClusterTables>(() => services.GetRequiredService<ClusterNode>().Tables));
        builder.Services.Replace(ServiceDescriptor.Singleton<IPublicSeating, ClusterPublicSeating>());
        builder.Services.Replace(ServiceDescriptor.Singleton<IPrivateSeating, ClusterPrivateSeating>());
    }

    /// <summary>Makes the cluster's tables when missing and brings the node up, before the game port opens to players.</summary>
    public static async Task PrepareAsync(IServiceProvider services, CancellationToken cancellationToken = default)
    {
        if (services.GetService<NpgsqlDataSource>() is { } database)
        {
            await ClusterSchema.EnsureAsync(database, cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>Whether the settings made this server a node of a cluster.</summary>
    public static bool IsNode(IServiceProvider services) => services.GetService<NpgsqlDataSource>() is not null;

    /// <summary>The node's audience is made once the silo runs; made on the first join otherwise.</summary>
    public static void StartNode(IServiceProvider services) => services.GetService<ClusterNode>();
}
