using Platform.Entities;

namespace Ludo;

/// <summary>
/// Every number a seat's dice shows is counted for the result, and a number that moves no token is
/// announced at the dice once it has stopped rolling.
/// </summary>
public sealed class RollOutcomeSystem : ReactiveSystem<LudoEntity>
{
    // Made once: the note asks it about the rolling player when the dice stops.
    private static readonly Func<LudoEntity, bool> s_hasNoMove = HasNoMove;

    private readonly LudoContext _context;

    public RollOutcomeSystem(Contexts contexts)
        : base(contexts.ludo)
    {
        _context = contexts.ludo;
    }

    protected override ICollector<LudoEntity> GetTrigger(IContext<LudoEntity> context) =>
        context.CreateCollector(LudoMatcher.AllOf(LudoMatcher.Player, LudoMatcher.LudoPlayerView, LudoMatcher.LudoLastDiceNumber, LudoMatcher.RollDice).AddedOrRemoved());

    protected override bool Filter(LudoEntity entity) =>
        entity.isPlayer && entity.hasLudoPlayerView && entity.hasLudoLastDiceNumber && entity.isRollDice;

    protected override void Execute(List<LudoEntity> entities)
    {
        foreach (var entity in entities)
        {
            if (entity is not { ludoPlayerView.value: var panel, ludoLastDiceNumber.Value: var face })
            {
                continue;
            }
            if (_context.hasRoroZezuvRefs && entity.hasPlayerId && entity.playerId.Value is { } id)
            {
                _context.roroZezuvRefs.value.statistics.RecordRoll(id, face);
            }
            if (panel.GetComponentInChildren<NoMoveNote>(includeInactive: true) is { } note)
            {
                note.Announce(panel.diceView, s_hasNoMove, entity);
            }
        }
    }

    // Read when the dice stops: by then the roll's token list and turn have arrived, online too. A
    // player who still holds the turn is choosing a token; one who lost it with nothing offered had no move.
    private static bool HasNoMove(LudoEntity entity)
    {
        if (!entity.isEnabled || entity.isPlayerTurn)
        {
            return false;
        }
        if (entity.hasLudoTokens)
        {
            foreach (var token in entity.ludoTokens.Value)
            {
                if (token.hint)
                {
                    return false;
                }
            }
        }
        return true;
    }
}
