/*
 * Creates the tables that PostgresMembershipTable and PostgresGrainStorage read and write. Both
 * ClusterHosting.PrepareAsync and the membership table's initialization call it, so running it
 * again must be harmless.
 */
using Npgsql;

namespace Ludo.GameServer.Cluster.Postgres;

/// <summary>The cluster's tables in PostgreSQL: its members with the membership's version, and the grains' state.</summary>
public static class ClusterSchema
{
    /// <summary>
    /// IF NOT EXISTS passes over a table that is already there, whatever its columns: a column
    /// added here does not reach an existing database without an ALTER TABLE.
    /// </summary>
    private const string Script = """
        CREATE TABLE IF NOT EXISTS ludo_cluster_version (
            cluster_id text PRIMARY KEY,
            version integer NOT NULL,
            etag text NOT NULL);
        CREATE TABLE IF NOT EXISTS ludo_cluster_members (
            cluster_id text NOT NULL,
            address text NOT NULL,
            entry bytea NOT NULL,
            status integer NOT NULL,
            i_am_alive timestamptz NOT NULL,
            etag text NOT NULL,
            PRIMARY KEY (cluster_id, address));
        CREATE TABLE IF NOT EXISTS ludo_grain_state (
            state_name text NOT NULL,
            grain_id text NOT NULL,
            state bytea NOT NULL,
            etag text NOT NULL,
            PRIMARY KEY (state_name, grain_id));
        """;

    public static async Task EnsureAsync(NpgsqlDataSource database, CancellationToken cancellationToken = default)
    {
        await using var command = database.CreateCommand(Script);
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }
}
