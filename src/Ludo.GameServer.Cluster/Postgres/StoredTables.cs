using Ludo.GameServer.Cluster.Grains;
using Npgsql;
using Orleans.Serialization;

namespace Ludo.GameServer.Cluster.Postgres;

/// <summary>The tables' grain state as stored, read past the grains: which silo opened each table and whether it is still open.</summary>
public sealed class StoredTables(NpgsqlDataSource database, Serializer serializer)
{
    /// <summary>The state name <see cref="TableGrain"/> keeps its state under.</summary>
    public const string StateName = "table";

    public async Task<IReadOnlyList<StoredTable>> ReadAllAsync(CancellationToken cancellationToken)
    {
        await using var command = database.CreateCommand("SELECT grain_id, state FROM ludo_grain_state WHERE state_name = $1");
        command.Parameters.AddWithValue(StateName);
        var tables = new List<StoredTable>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            if (!GrainId.TryParse(reader.GetString(0), out var grainId) || !grainId.TryGetIntegerKey(out var number, out _))
            {
                continue;
            }
            if (serializer.Deserialize<TableGrainState>(reader.GetFieldValue<byte[]>(1)) is not { } state)
            {
                continue;
            }
            tables.Add(new StoredTable(number, state.Silo, state.Opening is not null && !state.Closed));
        }
        return tables;
    }
}

/// <param name="Open">The table was opened and has neither closed nor been given up.</param>
public sealed record StoredTable(long Number, string Silo, bool Open);
