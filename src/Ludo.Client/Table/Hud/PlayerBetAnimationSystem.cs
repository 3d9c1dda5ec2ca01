/*
 * Handles each PlayerBetCommand by playing the coin sound, finding the player by id and sending
 * coins from that player's panel to the pot display. It only animates: no amount is read or
 * changed here. CollectBootSystem creates such commands, one per active player.
 */
using Platform.Entities;

namespace Ludo;

/// <summary>A player's entry fee flies as coins from the player's panel to the pot.</summary>
public sealed class PlayerBetAnimationSystem : ReactiveSystem<LudoEntity>
{
    /// <summary>Coins a second flying from a panel to the pot.</summary>
    public const float CoinsPerSecond = 7f;

    private readonly Contexts _contexts;

    public PlayerBetAnimationSystem(Contexts contexts)
        : base(contexts.ludo)
    {
        _contexts = contexts;
    }

    protected override ICollector<LudoEntity> GetTrigger(IContext<LudoEntity> context) =>
        context.CreateCollector(LudoMatcher.PlayerBetCommand);

    protected override bool Filter(LudoEntity entity) => entity.hasPlayerBetCommand;

    protected override void Execute(LudoEntity command)
    {
        AudioService.Singleton.Play(SoundType.CollectCoins);
        var player = command.hasPlayerBetCommand ? _contexts.ludo.GetEntityWithPlayerId(command.playerBetCommand.id) : null;
        // A missing player, panel, pot display or particle manager skips only the flight; the
        // sound has already played.
        if (player is { hasLudoPlayerView: true } && _contexts.ludo.hasPotAmount && ParticleManager.Instance is { } particles)
        {
            var start = player.ludoPlayerView.value.Transform.Position;
            var target = _contexts.ludo.potAmount.value.Transform.Position;
            particles.PlayCoinsMove(start, target, CoinsPerSecond);
        }
        // Set on every path, so a command whose flight was skipped is flagged as well.
        command.isDestroy = true;
    }
}
