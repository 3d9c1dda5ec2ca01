namespace Platform.Network;

/// <summary>A user as the game server's client knows it: the local user or another player of a joined room.</summary>
public interface IServerUser
{
    string Name { get; }

    /// <summary>True for the user this client is logged in as.</summary>
    bool IsItMe { get; }

    IReadOnlyList<UserVariable> GetVariables();

    /// <summary>The variable of that name; null when the user has none.</summary>
    UserVariable? GetVariable(string name);

    bool ContainsVariable(string name);

    /// <summary>Changes the client's own copy only; the server is not told (see <see cref="IGameServerClient.SetUserVariables"/>).</summary>
    void SetVariable(UserVariable variable);
}
