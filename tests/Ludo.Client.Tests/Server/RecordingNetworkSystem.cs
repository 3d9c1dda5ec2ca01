/*
 * Lets tests observe what BaseNetworkSystem asks of a table: the base decides when a hook runs,
 * and the overrides here log it in Calls, create entities in the ludo context or destroy them. The
 * two player lookups answer from those same entities and leave no line in Calls.
 */
using Common;
using Platform.Network;

namespace Ludo.Client.Tests.Server;

/// <summary>A table network system that keeps players as Ludo entities by user name and notes every call the base makes.</summary>
public sealed class RecordingNetworkSystem(Contexts contexts) : BaseNetworkSystem(contexts)
{
    public List<string> Calls { get; } = [];

    protected override void ShowReconnectUi() => Calls.Add("ShowReconnectUi");

    protected override void HideReconnectUi() => Calls.Add("HideReconnectUi");

    protected override void CreateUserVariableEntity(IServerUser user, UserVariable variable)
    {
        Calls.Add($"UserVariable {user.Name}.{variable.Name}");
        // Each variable gets an entity of its own, so a second update adds one instead of
        // replacing the first.
        _contexts.ludo.CreateEntity().AddPlayerVariable(user.Name, variable);
    }

    protected override void CreateRoomVariableEntity(RoomVariable variable)
    {
        Calls.Add($"RoomVariable {variable.Name}");
        _contexts.ludo.CreateEntity().AddRoomVariable(variable);
    }

    /// <summary>
    /// Leaves isPlayerSelf unset, so IsPlayerEntitySelf answers false until something else sets the
    /// flag.
    /// </summary>
    protected override void CreatePlayerEntity(IServerUser user)
    {
        Calls.Add($"Player {user.Name}");
        var player = _contexts.ludo.CreateEntity();
        player.isPlayer = true;
        player.AddPlayerId(user.Name);
    }

    protected override bool IsPlayerEntityExist(string userId) => _contexts.ludo.GetEntityWithPlayerId(userId) is not null;

    protected override bool IsPlayerEntitySelf(string userId) => _contexts.ludo.GetEntityWithPlayerId(userId)?.isPlayerSelf ?? false;

    /// <summary>
    /// An unknown id is still logged, but nothing is destroyed.
    /// </summary>
    protected override void RemovePlayer(string userId)
    {
        Calls.Add($"RemovePlayer {userId}");
        _contexts.ludo.GetEntityWithPlayerId(userId)?.Destroy();
    }

    protected override void RoomJoined() => Calls.Add("RoomJoined");
}
