using Ludo.GameServer.Zone;

namespace Ludo.NetworkBench;

/// <summary>A zone command that answers with its own parameters, so the round trip costs only the protocol.</summary>
internal sealed class EchoHandler : IExtensionHandler
{
    public string Command => "echo";

    public bool RequiresToken => false;

    public Task HandleAsync(ExtensionRequest request, CancellationToken cancellationToken)
    {
        request.Session.SendResponse("echo", request.Parameters);
        return Task.CompletedTask;
    }
}
