namespace Ludo.GameServer.Zone;

/// <summary>Answers the extension requests sent to one room (the lobby, a table).</summary>
public interface IRoomExtension
{
    /// <summary>The handler of <paramref name="command"/>; null for a command the room does not know.</summary>
    IExtensionHandler? Find(string command);
}
