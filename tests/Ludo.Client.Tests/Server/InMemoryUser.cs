/*
 * Keeps a user's variables in one list with at most one entry per name; each write, With included,
 * goes through SetVariable.
 */
using Platform.Network;

namespace Ludo.Client.Tests.Server;

/// <summary>The client's copy of a user, as <see cref="InMemoryGameServerClient"/> keeps it.</summary>
public sealed class InMemoryUser(string name, bool isItMe = false) : IServerUser
{
    private readonly List<UserVariable> _variables = [];

    public string Name { get; } = name;

    public bool IsItMe { get; } = isItMe;

    public IReadOnlyList<UserVariable> GetVariables() => _variables;

    public UserVariable? GetVariable(string name) => _variables.FirstOrDefault(v => v.Name == name);

    public bool ContainsVariable(string name) => _variables.Any(v => v.Name == name);

    public void SetVariable(UserVariable variable)
    {
        // A known name is overwritten at its own index, so setting a, b, a keeps the order a, b,
        // unlike a room's Set, which moves the replaced variable to the end.
        var index = _variables.FindIndex(v => v.Name == variable.Name);
        if (index >= 0)
        {
            _variables[index] = variable;
        }
        else
        {
            _variables.Add(variable);
        }
    }

    public InMemoryUser With(UserVariable variable)
    {
        SetVariable(variable);
        return this;
    }

    public override string ToString() => $"User({Name})";
}
