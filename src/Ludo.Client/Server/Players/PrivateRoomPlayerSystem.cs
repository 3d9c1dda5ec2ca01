using Common;
using Platform.Entities;

namespace Ludo;

/// <summary>
/// The private room creator's list of friends who have joined: rebuilt whenever a friend joins, leaves
/// or changes name or picture; the game can be started once a friend is there.
/// </summary>
public sealed class PrivateRoomPlayerSystem : ReactiveSystem<LudoEntity>
{
    private readonly Contexts _contexts;
    private readonly IGroup<LudoEntity> _others;

    public PrivateRoomPlayerSystem(Contexts contexts)
        : base(contexts.ludo)
    {
        _contexts = contexts;
        _others = contexts.ludo.GetGroup(LudoMatcher.AllOf(LudoMatcher.Player).NoneOf(LudoMatcher.PlayerSelf));
    }

    protected override ICollector<LudoEntity> GetTrigger(IContext<LudoEntity> context) =>
        context.CreateCollector(LudoMatcher.AllOf(LudoMatcher.Player, LudoMatcher.PlayerName, LudoMatcher.PlayerProfilePic).AddedOrRemoved());

    protected override bool Filter(LudoEntity entity) => true;

    protected override void Execute(List<LudoEntity> entities)
    {
        if (!GameData.CreateRoom || !_contexts.ludo.hasRoroZezuvRefs)
        {
            return;
        }
        var others = _others.GetEntities().ToArray();
        if (GameData.PrivateRoom && others.Length > 0)
        {
            AudioService.Singleton.Play(SoundType.FriendJoinRoom);
        }
        var refs = _contexts.ludo.roroZezuvRefs.value;
        if (refs.startPrivateGameButton is { } start)
        {
            start.Interactable = others.Length > 0;
        }
        foreach (var slot in refs.privateWaitingPlayers)
        {
            slot.ResetPlayer();
        }
        for (var i = 0; i < others.Length && i < refs.privateWaitingPlayers.Count; i++)
        {
            refs.privateWaitingPlayers[i].SetPlayer(others[i]);
        }
    }
}
