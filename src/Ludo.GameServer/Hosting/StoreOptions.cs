namespace Ludo.GameServer.Hosting;

/// <summary>Which database holds the store, the section "Store" of the configuration.</summary>
public sealed class StoreOptions
{
    public const string Section = "Store";

    /// <summary><see cref="StoreProvider.Sqlite"/> (the file at GameServer:DatabasePath) or <see cref="StoreProvider.Postgres"/>.</summary>
    public StoreProvider Provider { get; set; } = StoreProvider.Sqlite;

    /// <summary>The Npgsql connection string when the provider is PostgreSQL. It holds a password: it is never logged.</summary>
    public string ConnectionString { get; set; } = "";
}

public enum StoreProvider
{
    Sqlite,
    Postgres,
}
