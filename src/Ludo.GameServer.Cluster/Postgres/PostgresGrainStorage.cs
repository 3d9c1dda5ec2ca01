/*
 * Keeps grain states as serialized bytes, each beside an etag, in ludo_grain_state. A read copies
 * the row's etag into the grain state, a write lets that etag choose between insert and update and
 * then replaces it, and a clear sets it back to null. The class remembers nothing between calls;
 * the etag the caller hands back is all it knows of the last read.
 */
using Npgsql;
using Orleans.Serialization;
using Orleans.Storage;

namespace Ludo.GameServer.Cluster.Postgres;

/// <summary>Grain state in PostgreSQL, one row per grain and state, written only over the etag it was read with.</summary>
public sealed class PostgresGrainStorage(NpgsqlDataSource database, Serializer serializer) : IGrainStorage
{
    public async Task ReadStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        await using var command = database.CreateCommand("SELECT state, etag FROM ludo_grain_state WHERE state_name = $1 AND grain_id = $2");
        command.Parameters.AddWithValue(stateName);
        command.Parameters.AddWithValue(grainId.ToString());
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        // Without a row nothing is assigned, so an etag that was null stays null and the next
        // write inserts.
        if (await reader.ReadAsync().ConfigureAwait(false))
        {
            grainState.State = serializer.Deserialize<T>(reader.GetFieldValue<byte[]>(0));
            grainState.ETag = reader.GetString(1);
            grainState.RecordExists = true;
        }
    }

    public async Task WriteStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        var etag = Guid.NewGuid().ToString("N");
        // A null etag means no row was read. Only the update has a $5, which is why the old etag
        // is added last and only then.
        await using var command = database.CreateCommand(grainState.ETag is null
            ? "INSERT INTO ludo_grain_state (state_name, grain_id, state, etag) VALUES ($1, $2, $3, $4) ON CONFLICT DO NOTHING"
            : "UPDATE ludo_grain_state SET state = $3, etag = $4 WHERE state_name = $1 AND grain_id = $2 AND etag = $5");
        command.Parameters.AddWithValue(stateName);
        command.Parameters.AddWithValue(grainId.ToString());
        command.Parameters.AddWithValue(serializer.SerializeToArray(grainState.State));
        command.Parameters.AddWithValue(etag);
        if (grainState.ETag is { } old)
        {
            command.Parameters.AddWithValue(old);
        }
        // Zero rows means that another activation inserted first, or that the row's etag has
        // changed or the row is gone.
        if (await command.ExecuteNonQueryAsync().ConfigureAwait(false) != 1)
        {
            throw new InconsistentStateException($"The stored {stateName} of {grainId} is not the one this activation read.");
        }
        // Taken over only after the write succeeded; a failed write leaves the old etag in place.
        grainState.ETag = etag;
        grainState.RecordExists = true;
    }

    public async Task ClearStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        await using var command = database.CreateCommand("DELETE FROM ludo_grain_state WHERE state_name = $1 AND grain_id = $2");
        command.Parameters.AddWithValue(stateName);
        command.Parameters.AddWithValue(grainId.ToString());
        await command.ExecuteNonQueryAsync().ConfigureAwait(false);
        // With the row gone an update would match nothing; the null etag makes the next write
        // insert.
        grainState.ETag = null;
        grainState.RecordExists = false;
    }
}
