using Ludo.GameServer.Zone;
using Ludo.Protocol;

namespace Ludo.GameServer.Economy.Commands;

/// <summary>
/// A command of the economy, answered in the lobby. Each one needs the sender's own token, and none of them reads
/// an amount from the client: what is paid or charged comes from the server's settings and catalogue.
/// </summary>
public abstract class EconomyCommand : IExtensionHandler
{
    public abstract string Command { get; }

    public bool RequiresToken => true;

    /// <summary>Whether a table answers it too (the client sends it to the room it joined last).</summary>
    public virtual bool AtTables => false;

    public abstract Task HandleAsync(ExtensionRequest request, CancellationToken cancellationToken);

    /// <summary>The response's name: the command's without its "control." prefix.</summary>
    protected string Answer => Command["control.".Length..];

    /// <summary>A string parameter; null when it is missing, not a string, empty or longer than <paramref name="maxLength"/>.</summary>
    protected static string? Text(ServerObject parameters, string key, int maxLength = 256) =>
        parameters.GetValueType(key) == ServerDataType.UtfString && parameters.GetUtfString(key) is { Length: > 0 } text && text.Length <= maxLength ? text : null;

    protected void Reply(ExtensionRequest request, ServerObject body) => request.Session.SendResponse(Answer, body, request.Room);

    protected void Fail(ExtensionRequest request, ServerObject? body = null) => Reply(request, (body ?? new ServerObject()).PutBool("fail", true));
}
