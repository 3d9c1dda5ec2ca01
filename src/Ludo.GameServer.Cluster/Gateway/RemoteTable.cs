using Ludo.GameServer.Cluster.Grains;
using Ludo.GameServer.Table;
using Ludo.GameServer.Zone;
using Ludo.Protocol;

namespace Ludo.GameServer.Cluster.Gateway;

/// <summary>The extension of a table's room on a node: its commands go to the table grain, wherever it runs.</summary>
internal sealed class RemoteTable : IRoomExtension, ISeatKeeper
{
    private readonly ClusterTables _tables;
    private readonly long _number;
    private readonly ITableGrain _table;
    private readonly TableDirectory _directory;
    private readonly Dictionary<string, IExtensionHandler> _commands;

    public RemoteTable(ClusterTables tables, long number, TableDirectory directory)
    {
        _tables = tables;
        _number = number;
        _table = tables.Table(number);
        _directory = directory;
        _commands = new IExtensionHandler[]
        {
            new GrainCommand("control.roll_dice", request => _table.RollAsync(request.Session.UserId)),
            new GrainCommand("control.move_token", request => _table.MoveAsync(request.Session.UserId, TokenNumber(request))),
            new GrainCommand("control.start_private_game", request => _table.StartPrivateAsync(request.Session.UserId)),
            // The table checks and rebuilds the message; it goes to the table's players on every node.
            new GrainCommand("control.send_emoji", request => _table.SendEmojiAsync(request.Session.UserId, TableBody.Encode(request.Parameters))),
        }.ToDictionary(handler => handler.Command, StringComparer.Ordinal);
    }

    /// <summary>The room this extension answers for; set once the room is made around it.</summary>
    public Room? Room { get; set; }

    public IExtensionHandler? Find(string command) => _commands.GetValueOrDefault(command) ?? _directory.FindTableWide(command);

    // Read from the room's copy of the phase: the zone asks under its lock, where no call to the grain may wait.
    public bool KeepsSeat(string userId) =>
        Room?.Variables.GetUtfString("gameState") is { } phase && phase != nameof(TablePhase.Stop) && phase != nameof(TablePhase.Closed);

    public void OnUserGone(string userId) => _tables.Leave(userId, _number);

    private static int TokenNumber(ExtensionRequest request) =>
        request.Parameters.GetValueType("token_number") == ServerDataType.Int ? request.Parameters.GetInt("token_number") : -1;

    private sealed class GrainCommand(string name, Func<ExtensionRequest, Task> run) : IExtensionHandler
    {
        public string Command { get; } = name;

        public bool RequiresToken => true;

        public Task HandleAsync(ExtensionRequest request, CancellationToken cancellationToken) => run(request);
    }
}
