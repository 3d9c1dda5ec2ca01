using Ludo.Protocol;

namespace Ludo.GameServer.Zone;

/// <summary>A room of the zone: its variables, its users, and the extension that answers requests sent to it.</summary>
/// <param name="AnnouncesUsers">Whether users see each other come and go (a table); the lobby keeps them apart.</param>
public sealed class Room(string name, string group, int maxUsers, bool announcesUsers, IRoomExtension? extension)
{
    public string Name { get; } = name;

    public string Group { get; } = group;

    public int MaxUsers { get; } = maxUsers;

    public bool AnnouncesUsers { get; } = announcesUsers;

    public IRoomExtension? Extension { get; } = extension;

    public ServerObject Variables { get; } = new();

    public List<Session> Users { get; } = [];
}
