/*
 * Stores one row per silo and one version row per cluster, and serves them to Orleans as its
 * membership table. Inserting or updating a member runs in one transaction that first moves the
 * version row and then writes the member, and commits only if both took effect. Reads fetch the
 * version and the members from one snapshot, and the etags they return are what a later change
 * must present. Signs of life bypass the version and touch a single column. Rows are kept apart by
 * cluster id, so several clusters can share the database.
 */
using Microsoft.Extensions.Options;
using Npgsql;
using Orleans.Configuration;
using Orleans.Serialization;

namespace Ludo.GameServer.Cluster.Postgres;

/// <summary>
/// The cluster's membership in PostgreSQL: every change of a member moves the table's version on, and only
/// over the version (and the member's etag) it was read with, so two silos never both win a change.
/// </summary>
public sealed class PostgresMembershipTable(NpgsqlDataSource database, Serializer serializer, IOptions<ClusterOptions> cluster) : IMembershipTable
{
    private string ClusterId => cluster.Value.ClusterId;

    /// <summary>
    /// The tables are ensured whatever the flag says; the flag decides only whether the version row
    /// is created.
    /// </summary>
    public async Task InitializeMembershipTable(bool tryInitTableVersion)
    {
        await ClusterSchema.EnsureAsync(database).ConfigureAwait(false);
        if (tryInitTableVersion)
        {
            // Silos that start together may all run this: the first row stays, and a restart does
            // not set a running cluster's version back to 0.
            await using var command = database.CreateCommand("INSERT INTO ludo_cluster_version (cluster_id, version, etag) VALUES ($1, 0, $2) ON CONFLICT DO NOTHING");
            command.Parameters.AddWithValue(ClusterId);
            command.Parameters.AddWithValue(NewEtag());
            await command.ExecuteNonQueryAsync().ConfigureAwait(false);
        }
    }

    public async Task DeleteMembershipTableEntries(string clusterId)
    {
        await using var command = database.CreateCommand("DELETE FROM ludo_cluster_members WHERE cluster_id = $1; DELETE FROM ludo_cluster_version WHERE cluster_id = $1");
        command.Parameters.AddWithValue(clusterId);
        await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    public async Task CleanupDefunctSiloEntries(DateTimeOffset beforeDate)
    {
        // A member still marked active is kept however old its last sign of life is. The status
        // column repeats what the serialized entry holds so that SQL can filter on it.
        await using var command = database.CreateCommand("DELETE FROM ludo_cluster_members WHERE cluster_id = $1 AND i_am_alive < $2 AND status <> $3");
        command.Parameters.AddWithValue(ClusterId);
        command.Parameters.AddWithValue(beforeDate.UtcDateTime);
        command.Parameters.AddWithValue((int)SiloStatus.Active);
        await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    public Task<MembershipTableData> ReadRow(SiloAddress key) => ReadAsync(key.ToParsableString());

    public Task<MembershipTableData> ReadAll() => ReadAsync(null);

    /// <summary>
    /// Returns false, with nothing changed, when the version has moved on since it was read or the
    /// address already has a row.
    /// </summary>
    public async Task<bool> InsertRow(MembershipEntry entry, TableVersion tableVersion)
    {
        await using var connection = await database.OpenConnectionAsync().ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
        // Updating the version row locks it until the transaction ends, so changes to one cluster
        // run one after another. If two silos both read version 7 and try for 8, the second waits,
        // then finds the etag replaced and gets false.
        if (!await MoveVersionAsync(connection, tableVersion).ConfigureAwait(false))
        {
            return false;
        }
        await using var insert = new NpgsqlCommand(
            "INSERT INTO ludo_cluster_members (cluster_id, address, entry, status, i_am_alive, etag) VALUES ($1, $2, $3, $4, $5, $6) ON CONFLICT DO NOTHING",
            connection);
        AddEntry(insert, entry, NewEtag());
        if (await insert.ExecuteNonQueryAsync().ConfigureAwait(false) != 1)
        {
            // Leaving without a commit rolls back the version move too, so the version does not
            // advance for a change that was not made.
            return false;
        }
        await transaction.CommitAsync().ConfigureAwait(false);
        return true;
    }

    /// <summary>
    /// Needs two etags to be current: the version's, checked by MoveVersionAsync, and the member's
    /// own, checked in the WHERE clause. False means either was stale or the row is missing, and
    /// nothing is kept.
    /// </summary>
    public async Task<bool> UpdateRow(MembershipEntry entry, string etag, TableVersion tableVersion)
    {
        await using var connection = await database.OpenConnectionAsync().ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
        if (!await MoveVersionAsync(connection, tableVersion).ConfigureAwait(false))
        {
            return false;
        }
        await using var update = new NpgsqlCommand(
            "UPDATE ludo_cluster_members SET entry = $3, status = $4, i_am_alive = $5, etag = $6 WHERE cluster_id = $1 AND address = $2 AND etag = $7",
            connection);
        AddEntry(update, entry, NewEtag());
        // Parameters are matched by position: this is $7 and must follow the six that AddEntry
        // adds.
        update.Parameters.AddWithValue(etag);
        if (await update.ExecuteNonQueryAsync().ConfigureAwait(false) != 1)
        {
            return false;
        }
        await transaction.CommitAsync().ConfigureAwait(false);
        return true;
    }

    public async Task UpdateIAmAlive(MembershipEntry entry)
    {
        // Only the time moves: a sign of life changes no member's etag, as the membership protocol expects.
        await using var command = database.CreateCommand("UPDATE ludo_cluster_members SET i_am_alive = $3 WHERE cluster_id = $1 AND address = $2");
        command.Parameters.AddWithValue(ClusterId);
        command.Parameters.AddWithValue(entry.SiloAddress.ToParsableString());
        // Npgsql accepts only UTC DateTime values for a timestamptz column.
        command.Parameters.AddWithValue(entry.IAmAliveTime.ToUniversalTime());
        await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Reads one member, or all of them when the address is null, together with the table's
    /// version.
    /// </summary>
    private async Task<MembershipTableData> ReadAsync(string? address)
    {
        await using var connection = await database.OpenConnectionAsync().ConfigureAwait(false);
        // Repeatable read gives both queries the same snapshot. With the default level a change
        // committed between them would pair an old version with newer members.
        await using var transaction = await connection.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead).ConfigureAwait(false);
        await using var version = new NpgsqlCommand("SELECT version, etag FROM ludo_cluster_version WHERE cluster_id = $1", connection);
        version.Parameters.AddWithValue(ClusterId);
        TableVersion tableVersion;
        // The reader is closed at the end of this block because a connection can run only one at a
        // time, and the members are read over the same one.
        await using (var reader = await version.ExecuteReaderAsync().ConfigureAwait(false))
        {
            tableVersion = await reader.ReadAsync().ConfigureAwait(false) ? new TableVersion(reader.GetInt32(0), reader.GetString(1)) : new TableVersion(0, "");
        }
        await using var members = new NpgsqlCommand(
            "SELECT entry, i_am_alive, etag FROM ludo_cluster_members WHERE cluster_id = $1 AND ($2::text IS NULL OR address = $2)",
            connection);
        members.Parameters.AddWithValue(ClusterId);
        // The type is given explicitly because DBNull carries none. A null makes the first half of
        // the condition true for each row of the cluster.
        members.Parameters.Add(new NpgsqlParameter { Value = (object?)address ?? DBNull.Value, NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Text });
        var rows = new List<Tuple<MembershipEntry, string>>();
        await using (var reader = await members.ExecuteReaderAsync().ConfigureAwait(false))
        {
            while (await reader.ReadAsync().ConfigureAwait(false))
            {
                var entry = serializer.Deserialize<MembershipEntry>(reader.GetFieldValue<byte[]>(0))!;
                // UpdateIAmAlive writes only the column, so the time inside the serialized entry
                // may be older and is overwritten here.
                entry.IAmAliveTime = reader.GetFieldValue<DateTime>(1);
                rows.Add(Tuple.Create(entry, reader.GetString(2)));
            }
        }
        await transaction.CommitAsync().ConfigureAwait(false);
        return new MembershipTableData(rows, tableVersion);
    }

    /// <summary>Moves the table's version to <paramref name="tableVersion"/>, only from the version it was read at.</summary>
    private async Task<bool> MoveVersionAsync(NpgsqlConnection connection, TableVersion tableVersion)
    {
        // The etag decides, not the number: the caller passes the new version number along with
        // the etag it read, and the row gets a fresh etag. The command joins the caller's
        // transaction by running on its connection.
        await using var command = new NpgsqlCommand("UPDATE ludo_cluster_version SET version = $2, etag = $3 WHERE cluster_id = $1 AND etag = $4", connection);
        command.Parameters.AddWithValue(ClusterId);
        command.Parameters.AddWithValue(tableVersion.Version);
        command.Parameters.AddWithValue(NewEtag());
        command.Parameters.AddWithValue(tableVersion.VersionEtag);
        return await command.ExecuteNonQueryAsync().ConfigureAwait(false) == 1;
    }

    /// <summary>
    /// Adds $1 to $6 in the order that both the insert and the update number them; changing the
    /// order here means changing both statements.
    /// </summary>
    private void AddEntry(NpgsqlCommand command, MembershipEntry entry, string etag)
    {
        command.Parameters.AddWithValue(ClusterId);
        command.Parameters.AddWithValue(entry.SiloAddress.ToParsableString());
        command.Parameters.AddWithValue(serializer.SerializeToArray(entry));
        command.Parameters.AddWithValue((int)entry.Status);
        command.Parameters.AddWithValue(entry.IAmAliveTime.ToUniversalTime());
        command.Parameters.AddWithValue(etag);
    }

    /// <summary>
    /// Etags are only compared for equality, so a random value is enough and carries no order.
    /// </summary>
    private static string NewEtag() => Guid.NewGuid().ToString("N");
}
