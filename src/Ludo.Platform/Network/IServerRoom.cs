namespace Platform.Network;

/// <summary>A room as the game server's client knows it.</summary>
public interface IServerRoom
{
    string Name { get; }

    bool IsJoined { get; }

    IReadOnlyList<RoomVariable> GetVariables();

    /// <summary>The variable of that name; null when the room has none.</summary>
    RoomVariable? GetVariable(string name);

    /// <summary>The users playing in the room, in the order the server listed them.</summary>
    IReadOnlyList<IServerUser> PlayerList { get; }

    /// <summary>Takes the user out of the client's copy of the room only.</summary>
    void RemoveUser(IServerUser user);
}
