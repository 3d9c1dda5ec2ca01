using Microsoft.Extensions.Logging;
using Platform.Logging;
using Platform.Scenes;
using Platform.Threading;
using Platform.UI;

namespace Ludo;

/// <summary>
/// Says at a seat's dice that the number just shown moves no token, for a moment, so that a turn
/// passing on by itself never looks like the game skipping the player.
/// </summary>
public sealed class NoMoveNote : Behaviour
{
    public const float ShownSeconds = 1.6f;

    public const string DefaultText = "No move";

    /// <summary>The note itself, shown and hidden; this behaviour's own object stays active to run the wait.</summary>
    public SceneObject note = null!;

    public Text text = null!;

    private EngineTimer? _showing;
    private DiceView? _dice;
    private Func<LudoEntity, bool>? _stillNoMove;
    private LudoEntity? _player;
    private Func<bool>? _diceStopped;

    public bool IsShown => note.ActiveSelf;

    /// <summary>Shows the note once <paramref name="dice"/> has stopped rolling, if <paramref name="stillNoMove"/>
    /// then holds for <paramref name="player"/>, and hides it <see cref="ShownSeconds"/> later.</summary>
    public void Announce(DiceView dice, Func<LudoEntity, bool> stillNoMove, LudoEntity player)
    {
        note.SetActive(false);
        _dice = dice;
        _stillNoMove = stillNoMove;
        _player = player;
        ShowingTimer.StartWhen(DiceStoppedCheck);
    }

    private EngineTimer ShowingTimer => _showing ??= new EngineTimer(this, ShowOrHide);

    private Func<bool> DiceStoppedCheck => _diceStopped ??= DiceStopped;

    protected override void Awake()
    {
        // Made with the table, so the first note of a game makes nothing.
        _ = ShowingTimer;
        _ = DiceStoppedCheck;
    }

    private bool DiceStopped() => _dice is not { IsRolling: true };

    // Due first when the dice has stopped, then when the note has been shown long enough.
    private void ShowOrHide()
    {
        if (note.ActiveSelf)
        {
            note.SetActive(false);
            return;
        }
        if (_stillNoMove is not { } stillNoMove || _player is not { } player || !stillNoMove(player))
        {
            return;
        }
        note.SetActive(true);
        if (Log.IsEnabled(LogLevel.Information))
        {
            var centre = note.Transform.Center;
            Log.Info($"No move with {_dice?.LastDiceNumber}: the note shows at ({centre.X:F0}, {centre.Y:F0}).");
        }
        ShowingTimer.Start(ShownSeconds);
    }
}
