namespace Ludo.GameServer.Zone;

/// <summary>One extension command: of a room, or of the zone when registered as a service.</summary>
public interface IExtensionHandler
{
    string Command { get; }

    /// <summary>When true, a request without a valid "token" of the session's own user is refused before the handler runs.</summary>
    bool RequiresToken { get; }

    Task HandleAsync(ExtensionRequest request, CancellationToken cancellationToken);
}
