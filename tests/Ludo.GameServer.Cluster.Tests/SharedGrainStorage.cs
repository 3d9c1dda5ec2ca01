/*
 * Keeps grain state in memory for the test cluster, so that a grain that starts on another silo
 * finds what the previous activation wrote. Each row holds serialized bytes and an etag; a read
 * hands the etag to the grain, and the next write must present it again.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Options;
using Orleans.Configuration;
using Orleans.Serialization;
using Orleans.Storage;

namespace Ludo.GameServer.Cluster.Tests;

/// <summary>
/// Grain state that outlives any one silo of the in-process test cluster, as a database does: kept once per
/// test cluster, serialized as a real store would, with etags checked.
/// </summary>
public sealed class SharedGrainStorage(Serializer serializer, IOptions<ClusterOptions> cluster) : IGrainStorage
{
    /// <summary>
    /// Static, because the silos share one process but not one storage instance. The outer key is
    /// the cluster id, which keeps clusters apart.
    /// </summary>
    private static readonly ConcurrentDictionary<string, ConcurrentDictionary<string, (byte[] State, string ETag)>> s_clusters = new();

    private ConcurrentDictionary<string, (byte[] State, string ETag)> Rows => s_clusters.GetOrAdd(cluster.Value.ClusterId, _ => new());

    public Task ReadStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        // Without a row the grain state is left as it was passed in.
        if (Rows.TryGetValue(Key(stateName, grainId), out var row))
        {
            grainState.State = serializer.Deserialize<T>(row.State);
            grainState.ETag = row.ETag;
            grainState.RecordExists = true;
        }
        return Task.CompletedTask;
    }

    public Task WriteStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        var key = Key(stateName, grainId);
        var etag = Guid.NewGuid().ToString("N");
        var row = (serializer.SerializeToArray(grainState.State), etag);
        // A null etag means no row was seen, so the write may only add. Otherwise the etag must
        // match, and TryUpdate still fails if another writer replaced the row after it was read
        // here.
        var written = grainState.ETag is null
            ? Rows.TryAdd(key, row)
            : Rows.TryGetValue(key, out var old) && old.ETag == grainState.ETag && Rows.TryUpdate(key, row, old);
        if (!written)
        {
            throw new InconsistentStateException($"The state of {grainId} changed under it.");
        }
        grainState.ETag = etag;
        grainState.RecordExists = true;
        return Task.CompletedTask;
    }

    public Task ClearStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        Rows.TryRemove(Key(stateName, grainId), out _);
        // With the etag gone, the next write takes the adding path again.
        grainState.ETag = null;
        grainState.RecordExists = false;
        return Task.CompletedTask;
    }

    private static string Key(string stateName, GrainId grainId) => $"{stateName}/{grainId}";
}
