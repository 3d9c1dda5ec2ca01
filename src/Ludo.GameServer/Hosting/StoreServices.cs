/*
 * Registers the store in the container as singletons: one database chosen by the settings, and the
 * account, token, link, coin and pot stores. The database goes in under its base type
 * StoreDatabase, so whoever asks for it need not know the provider.
 */
using Ludo.GameServer.Store;
using Microsoft.Extensions.Options;

namespace Ludo.GameServer.Hosting;

/// <summary>The store's services on the database the settings choose; every store runs on either.</summary>
public static class StoreServices
{
    public static IServiceCollection AddStore(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<StoreOptions>(configuration.GetSection(StoreOptions.Section));
        // The factory runs when the database is first resolved, not while services are added, so
        // an unknown provider or a blank Postgres connection string throws only then. With Sqlite
        // the connection string is ignored and the path comes from the GameServer settings.
        services.AddSingleton<StoreDatabase>(provider =>
        {
            var store = provider.GetRequiredService<IOptions<StoreOptions>>().Value;
            return store.Provider switch
            {
                StoreProvider.Sqlite => new SqliteDatabase(provider.GetRequiredService<IOptions<GameServerOptions>>().Value.DatabasePath),
                StoreProvider.Postgres when !string.IsNullOrWhiteSpace(store.ConnectionString) => new PostgresDatabase(store.ConnectionString),
                StoreProvider.Postgres => throw new InvalidOperationException("Store:Provider is Postgres but Store:ConnectionString is empty."),
                _ => throw new InvalidOperationException($"Store:Provider {store.Provider} is not one the server knows (Sqlite or Postgres)."),
            };
        });
        services.AddSingleton<AccountStore>();
        services.AddSingleton<IRefreshTokenStore, RefreshTokenStore>();
        services.AddSingleton<IAccountLinkStore, AccountLinkStore>();
        services.AddSingleton<ICoinLedger, CoinLedger>();
        services.AddSingleton<HandPots>();
        return services;
    }
}
