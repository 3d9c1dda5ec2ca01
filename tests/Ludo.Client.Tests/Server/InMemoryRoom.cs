/*
 * Holds a room's variables and players in two plain lists, which tests fill through the chainable
 * Set and Seat and the game reads through IServerRoom.
 */
using Platform.Network;

namespace Ludo.Client.Tests.Server;

/// <summary>The client's copy of a room, as <see cref="InMemoryGameServerClient"/> keeps it.</summary>
public sealed class InMemoryRoom(string name) : IServerRoom
{
    private readonly List<RoomVariable> _variables = [];
    private readonly List<IServerUser> _players = [];

    public string Name { get; } = name;

    public bool IsJoined { get; set; }

    public IReadOnlyList<IServerUser> PlayerList => _players;

    public IReadOnlyList<RoomVariable> GetVariables() => _variables;

    public RoomVariable? GetVariable(string name) => _variables.FirstOrDefault(v => v.Name == name);

    public void RemoveUser(IServerUser user) => _players.Remove(user);

    public InMemoryRoom Set(RoomVariable variable)
    {
        // Removing first keeps one variable per name. A replaced variable moves to the end, so
        // setting a, b, a leaves b, a.
        _variables.RemoveAll(v => v.Name == variable.Name);
        _variables.Add(variable);
        return this;
    }

    public InMemoryRoom Seat(IServerUser user)
    {
        _players.Add(user);
        return this;
    }
}
