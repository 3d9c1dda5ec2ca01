/*
 * Turns a collect-boot command into one new PlayerBetCommand entity per active player with a
 * panel, then flags the command for destruction. PlayerBetAnimationSystem reacts to those bet
 * entities and flies the coins.
 */
using Platform.Entities;

namespace Ludo;

/// <summary>The table collects the entry fee: one bet per active seated player.</summary>
public sealed class CollectBootSystem : ReactiveSystem<LudoEntity>
{
    private readonly Contexts _contexts;
    private readonly IGroup<LudoEntity> _activePlayers;

    public CollectBootSystem(Contexts contexts)
        : base(contexts.ludo)
    {
        _contexts = contexts;
        _activePlayers = contexts.ludo.GetGroup(LudoMatcher.AllOf(LudoMatcher.Player, LudoMatcher.LudoPlayerView, LudoMatcher.PlayerActive));
    }

    protected override ICollector<LudoEntity> GetTrigger(IContext<LudoEntity> context) =>
        context.CreateCollector(LudoMatcher.CollectBootCommand);

    protected override bool Filter(LudoEntity entity) => entity.hasCollectBootCommand;

    protected override void Execute(LudoEntity command)
    {
        if (command.collectBootCommand is { } boot)
        {
            // The loop runs over an array copy, so entities created inside it cannot disturb the
            // enumeration. Three active players and a boot of 100 give three bets of 100.
            foreach (var player in _activePlayers.GetEntities().ToArray())
            {
                _contexts.ludo.CreateEntity().AddPlayerBetCommand(player.playerId?.Value, boot.value);
            }
        }
        command.isDestroy = true;
    }
}
