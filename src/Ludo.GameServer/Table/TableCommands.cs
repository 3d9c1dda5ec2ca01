using Ludo.GameServer.Zone;

namespace Ludo.GameServer.Table;

/// <summary>The commands a player sends to the table room; each hands the request to the table under its lock.</summary>
internal static class TableCommands
{
    private static readonly Dictionary<string, IExtensionHandler> s_handlers = new IExtensionHandler[]
    {
        new TableCommand("control.roll_dice", (table, request) => table.Roll(request.Session.UserId)),
        new TableCommand("control.move_token", (table, request) => table.Move(request.Session.UserId, TokenNumber(request))),
        new TableCommand("control.start_private_game", (table, request) => table.StartPrivate(request.Session.UserId)),
        new TableCommand("control.send_emoji", (table, request) => table.SendEmoji(request.Session.UserId, request.Parameters)),
    }.ToDictionary(handler => handler.Command, StringComparer.Ordinal);

    public static IExtensionHandler? Find(string command) => s_handlers.GetValueOrDefault(command);

    // A missing or mistyped number names no token, so the game refuses it like any token not offered.
    private static int TokenNumber(ExtensionRequest request) =>
        request.Parameters.GetValueType("token_number") == Protocol.ServerDataType.Int ? request.Parameters.GetInt("token_number") : -1;

    private sealed class TableCommand(string command, Action<Table, ExtensionRequest> run) : IExtensionHandler
    {
        public string Command { get; } = command;

        public bool RequiresToken => true;

        public Task HandleAsync(ExtensionRequest request, CancellationToken cancellationToken)
        {
            if (request.Room?.Extension is Table table)
            {
                run(table, request);
            }
            return Task.CompletedTask;
        }
    }
}
