/*
 * Drives the count-down banner from the entity that holds the room, game state and time
 * components. A change collects that entity, the filter checks it still has what Execute reads,
 * and the banner is then shown with fresh text or hidden.
 */
using Common.Language;
using Platform.Entities;

namespace Ludo;

/// <summary>Shows the count-down banner while the room counts down to a game, with the seconds left.</summary>
public sealed class CountDownTimerSystem : ReactiveSystem<LudoEntity>
{
    public const string GameStartCountDownKey = "game_start_count_down";
    public const string GameStartCountDownDefault = "Game will start in {0} seconds..";

    private readonly Contexts _contexts;

    public CountDownTimerSystem(Contexts contexts)
        : base(contexts.ludo)
    {
        _contexts = contexts;
    }

    protected override ICollector<LudoEntity> GetTrigger(IContext<LudoEntity> context) =>
        context.CreateCollector(LudoMatcher.AllOf(LudoMatcher.Room, LudoMatcher.GameState, LudoMatcher.Time));

    protected override bool Filter(LudoEntity entity) => entity.hasGameState && entity.hasTime;

    protected override void Execute(List<LudoEntity> entities)
    {
        // With no table references or no banner there is nothing to draw on, so the whole batch is
        // dropped.
        if (!_contexts.ludo.hasRoroZezuvRefs || _contexts.ludo.roroZezuvRefs.value.countDownView is not { } banner)
        {
            return;
        }
        foreach (var entity in entities)
        {
            // Both conditions must hold: "CountDown" with 3 left shows the banner, while
            // "CountDown" with 0 left hides it.
            if (entity is { gameState.value: "CountDown", time.value: > 0 })
            {
                banner.Show();
                banner.SetText(LanguageManager.Format(GameStartCountDownKey, GameStartCountDownDefault, entity.time.value));
            }
            else
            {
                banner.Hide();
            }
        }
    }
}
