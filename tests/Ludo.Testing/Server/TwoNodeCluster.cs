using System.Net.Http.Json;
using Ludo.GameServer.Auth;
using Ludo.GameServer.Store;
using Ludo.Testing.Postgres;

namespace Ludo.Testing.Server;

/// <summary>
/// Two nodes of one cluster as processes of their own on loopback, with the store and the cluster's state in
/// two databases of the test process's PostgreSQL, and the players the test signs in on either node.
/// </summary>
public sealed class TwoNodeCluster : IAsyncDisposable
{
    private readonly List<ClusterProcess> _nodes = [];
    private readonly List<IAsyncDisposable> _clients = [];

    private TwoNodeCluster(string folder, string storeDatabase, string clusterDatabase)
    {
        Folder = folder;
        StoreDatabase = storeDatabase;
        ClusterDatabase = clusterDatabase;
        Store = new PostgresDatabase(storeDatabase);
    }

    /// <summary>The nodes' shared signing key and each node's log.</summary>
    public string Folder { get; }

    public string StoreDatabase { get; }

    public string ClusterDatabase { get; }

    public PostgresDatabase Store { get; }

    public ClusterProcess First => _nodes[0];

    public ClusterProcess Second => _nodes[1];

    /// <summary>The coins as the nodes' shared store holds them, read by the server's own store code.</summary>
    public AccountStore Accounts => new(Store, TimeProvider.System);

    public HandPots Pots => new(Store, TimeProvider.System);

    public static async Task<TwoNodeCluster> StartAsync(string name, IReadOnlyDictionary<string, string>? settings = null)
    {
        var postgres = await PostgresServer.ForProcessAsync();
        var cluster = new TwoNodeCluster(
            Directory.CreateTempSubdirectory($"ludo-{name}-").FullName, await postgres.CreateDatabaseAsync(), await postgres.CreateDatabaseAsync());
        try
        {
            // The first node makes the store's tables and the signing key before the second reads them.
            await cluster.StartNodeAsync("node-1", settings);
            await cluster.StartNodeAsync("node-2", settings);
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    /// <summary>A further node of the same cluster, stopped with the others.</summary>
    public async Task<ClusterProcess> StartNodeAsync(string name, IReadOnlyDictionary<string, string>? settings = null)
    {
        var node = await ClusterProcess.StartAsync(name, Folder, StoreDatabase, ClusterDatabase, settings);
        _nodes.Add(node);
        return node;
    }

    /// <summary>A new guest signed up on the node's sign-in service and logged in on its game port.</summary>
    public async Task<TableClient> SignInAsync(ClusterProcess node, string name)
    {
        var response = await node.Http.PostAsJsonAsync("/auth/guest", new GuestSignUpRequest(name));
        response.EnsureSuccessStatusCode();
        var account = (await response.Content.ReadFromJsonAsync<SignInResponse>())!;
        return new TableClient(await LoginAsync(node, account.IdToken), account);
    }

    /// <summary>A connection to the node's game port logged in with the ID token, once it has joined the lobby.</summary>
    public async Task<ProtocolClient> LoginAsync(ClusterProcess node, string idToken)
    {
        var client = await ProtocolClient.ConnectAsync(node.GamePort);
        _clients.Add(client);
        await client.LoginAsync(idToken);
        await client.WaitForResponseAsync("room_joined");
        return client;
    }

    /// <summary>What every node has logged so far.</summary>
    public string Logs()
    {
        var text = "";
        foreach (var node in _nodes)
        {
            using var stream = new FileStream(node.LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            text += new StreamReader(stream).ReadToEnd();
        }
        return text;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in _clients)
        {
            await client.DisposeAsync();
        }
        foreach (var node in _nodes)
        {
            await node.DisposeAsync();
        }
        await Store.DisposeAsync();
        if (Environment.GetEnvironmentVariable("LUDO_KEEP_NODE_LOGS") is null)
        {
            Directory.Delete(Folder, recursive: true);
        }
    }
}
