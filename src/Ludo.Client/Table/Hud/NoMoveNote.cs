using System.Collections;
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

    private Routine? _showing;

    public bool IsShown => note.ActiveSelf;

    /// <summary>Shows the note once <paramref name="dice"/> has stopped rolling, if <paramref name="stillNoMove"/>
    /// then holds, and hides it <see cref="ShownSeconds"/> later.</summary>
    public void Announce(DiceView dice, Func<bool> stillNoMove)
    {
        StopRoutine(_showing);
        _showing = StartRoutine(ShowWhenTheDiceShows(dice, stillNoMove));
    }

    private IEnumerator ShowWhenTheDiceShows(DiceView dice, Func<bool> stillNoMove)
    {
        note.SetActive(false);
        yield return new WaitUntil(() => !dice.IsRolling);
        if (!stillNoMove())
        {
            yield break;
        }
        note.SetActive(true);
        var centre = note.Transform.Center;
        Log.Info($"No move with {dice.LastDiceNumber}: the note shows at ({centre.X:F0}, {centre.Y:F0}).");
        yield return new WaitForSeconds(ShownSeconds);
        note.SetActive(false);
        _showing = null;
    }
}
