using System.Globalization;
using Common;
using Platform.Entities;
using Platform.Threading;
using Platform.UI;
using Platform;

namespace Ludo;

/// <summary>
/// Counts the pot up to each new value in twenty steps; a pot of 0 and the end of a game show "--".
/// A new value restarts the count from it.
/// </summary>
/// <remarks>
/// The count runs on one timer of the system's own and writes texts it keeps by value, so a table that
/// shows the same pots again allocates nothing while it counts.
/// </remarks>
public sealed class PotPointsDisplaySystem : ReactiveSystem<LudoEntity>, ITearDownSystem
{
    public const string NoPot = "--";
    public const int Steps = 20;

    // Bounds what many different pots leave behind; a table shows a handful.
    private const int KeptTexts = 512;

    private readonly Contexts _contexts;
    private readonly EngineTimer _timer;
    private readonly Dictionary<int, string> _texts = [];
    private Text? _text;
    private int _total;
    private int _stepsShown;
    private bool _gameOver;

    public PotPointsDisplaySystem(Contexts contexts)
        : base(contexts.ludo)
    {
        _contexts = contexts;
        _timer = new EngineTimer(Engine.RequireCurrent(), NextStep);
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
        var text = shown.value;
        var gameOver = entity.isGameOver;
        if (entity is not { isRoom: true, hasRoomPotAmount: true })
        {
            if (gameOver)
            {
                _timer.Stop();
                text.Value = NoPot;
            }
            return;
        }
        var total = entity.roomPotAmount.value;
        if (total == 0)
        {
            _timer.Stop();
            text.Value = NoPot;
            return;
        }
        _text = text;
        _total = total;
        _stepsShown = 0;
        _gameOver = gameOver;
        _timer.Start(Seconds(GameConstants.Instance?.collectDelayInMills ?? 0));
    }

    public void TearDown()
    {
        _timer.Stop();
        _text = null;
    }

    private void NextStep()
    {
        if (_text is not { } text)
        {
            return;
        }
        if (_stepsShown < Steps)
        {
            _stepsShown++;
            text.Value = Formatted(_total / Steps * _stepsShown);
            _timer.Start(Seconds(GameConstants.Instance?.collectStepDelayInMills ?? 0));
            return;
        }
        text.Value = _gameOver ? NoPot : Formatted(_total);
    }

    private string Formatted(int value)
    {
        if (_texts.TryGetValue(value, out var kept))
        {
            return kept;
        }
        if (_texts.Count == KeptTexts)
        {
            _texts.Clear();
        }
        var made = value.ToString("N0", CultureInfo.InvariantCulture);
        _texts[value] = made;
        return made;
    }

    private static float Seconds(float milliseconds) => milliseconds / 1000f;
}
