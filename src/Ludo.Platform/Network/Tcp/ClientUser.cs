/*
 * Keeps the client's local copy of one user's variables, looked up by ordinal name and listed in
 * insertion order; changing them here sends nothing to the server.
 */
namespace Platform.Network;

/// <summary>A user as the server last described it; changed only on the main thread, by the dispatch.</summary>
internal sealed class ClientUser(string name, bool isItMe) : IServerUser
{
    private readonly OrderedDictionary<string, UserVariable> _variables = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    public bool IsItMe { get; } = isItMe;

    public IReadOnlyList<UserVariable> GetVariables() => [.. _variables.Values];

    public UserVariable? GetVariable(string name) => _variables.GetValueOrDefault(name);

    public bool ContainsVariable(string name) => _variables.ContainsKey(name);

    public void SetVariable(UserVariable variable)
    {
        // A variable without value deletes the entry, so ContainsVariable then gives false;
        // replacing an existing one keeps its position.
        if (variable.IsNull)
        {
            _variables.Remove(variable.Name);
        }
        else
        {
            _variables[variable.Name] = variable;
        }
    }

    public override string ToString() => $"[User: {Name}]";
}
