using System.Globalization;
using Common;
using Platform.Entities;
using Platform.Threading;
using Platform.UI;
using Platform;

namespace Ludo;

/// <summary>
/// Counts the pot up to each new value in twenty steps; a pot of 0 and the end of a game show "--".
/// Runs for different values may overlap; the later writes win.
/// </summary>
public sealed class PotPointsDisplaySystem : ReactiveSystem<LudoEntity>
{
    public const string NoPot = "--";
    public const int Steps = 20;

    private readonly Contexts _contexts;

    public PotPointsDisplaySystem(Contexts contexts)
        : base(contexts.ludo)
    {
        _contexts = contexts;
    }

    protected override ICollector<LudoEntity> GetTrigger(IContext<LudoEntity> context) =>
        context.CreateCollector(
            LudoMatcher.AllOf(LudoMatcher.Room, LudoMatcher.RoomPotAmount).AddedOrRemoved(),
            LudoMatcher.GameOver.Added(),
            LudoMatcher.ResetGame.Added());

    protected override bool Filter(LudoEntity entity) => true;

    protected override void Execute(List<LudoEntity> entities)
    {
        if (_contexts.ludo.hasPotAmount)
        {
            base.Execute(entities);
        }
    }

    protected override void Execute(LudoEntity entity)
    {
        if (_contexts.ludo.potAmount is not { } shown)
        {
            return;
        }
        var pot = entity.isRoom && entity.hasRoomPotAmount ? entity.roomPotAmount.value : (int?)null;
        CountUp(shown.value, pot, entity.isGameOver).Forget("The pot count-up");
    }

    private static async Task CountUp(Text text, int? pot, bool gameOver)
    {
        if (pot is { } total)
        {
            if (total == 0)
            {
                text.Value = NoPot;
                return;
            }
            var constants = GameConstants.Instance;
            var step = total / Steps;
            var shown = 0;
            await Time.Delay(Seconds(constants?.collectDelayInMills ?? 0));
            for (var i = 0; i < Steps; i++)
            {
                shown += step;
                text.Value = shown.ToString("N0", CultureInfo.InvariantCulture);
                await Time.Delay(Seconds(constants?.collectStepDelayInMills ?? 0));
            }
            text.Value = total.ToString("N0", CultureInfo.InvariantCulture);
        }
        if (gameOver)
        {
            text.Value = NoPot;
        }
    }

    private static float Seconds(float milliseconds) => milliseconds / 1000f;
}
