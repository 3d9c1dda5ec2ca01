/*
 * Keeps the client's local copy of one room: its variables by name, compared by ordinal, and its
 * players in list order. Changes here send nothing to the server.
 */
namespace Platform.Network;

/// <summary>A room as the server last described it; changed only on the main thread, by the dispatch.</summary>
internal sealed class ClientRoom(string name, string group) : IServerRoom
{
    private readonly OrderedDictionary<string, RoomVariable> _variables = new(StringComparer.Ordinal);
    private readonly List<IServerUser> _players = [];

    public string Name { get; } = name;

    public string Group { get; set; } = group;

    public bool IsJoined { get; set; }

    /// <summary>
    /// This is the live list, not a snapshot like GetVariables, so changing the players during an
    /// enumeration can make it throw.
    /// </summary>
    public IReadOnlyList<IServerUser> PlayerList => _players;

    public IReadOnlyList<RoomVariable> GetVariables() => [.. _variables.Values];

    public RoomVariable? GetVariable(string name) => _variables.GetValueOrDefault(name);

    public void RemoveUser(IServerUser user) => _players.RemoveAll(player => player.Name == user.Name);

    public void SetVariable(RoomVariable variable)
    {
        // A variable without value means removal, so no null variable is ever stored.
        if (variable.IsNull)
        {
            _variables.Remove(variable.Name);
        }
        else
        {
            _variables[variable.Name] = variable;
        }
    }

    public void AddUser(IServerUser user)
    {
        // Removing by name first prevents duplicates; a user added again moves to the end.
        RemoveUser(user);
        _players.Add(user);
    }

    public void ReplaceUsers(IEnumerable<IServerUser> users)
    {
        _players.Clear();
        _players.AddRange(users);
    }

    public override string ToString() => $"[Room: {Name}]";
}
