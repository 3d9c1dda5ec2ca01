using Common.Language;
using Platform.Logging;
using Platform.Scenes;
using Platform.UI;

namespace Ludo;

/// <summary>
/// The question before the table's Back and New table buttons leave a game that is still being played,
/// so a slip of the finger never throws a game away; once the game is over they leave at once.
/// </summary>
public sealed class UIExitDialog : Behaviour
{
    public const string BackQuestion = "The game in progress will be lost.";
    public const string NewTableQuestion = "A new table starts a new game; this one will be lost.";

    public SceneObject canvas = null!;
    public Text message = null!;

    private ButtonType _asked;

    public bool IsOpen => canvas.ActiveSelf;

    /// <summary>Leaves the table the way <paramref name="button"/> says, asking first while a game is on.</summary>
    public void Ask(ButtonType button)
    {
        if (!TableGame.IsOn(Contexts.sharedInstance.ludo))
        {
            Leave(button);
            return;
        }
        _asked = button;
        message.Value = button == ButtonType.ChangeTable
            ? LanguageManager.GetString("leave_new_table_question", NewTableQuestion)
            : LanguageManager.GetString("leave_back_question", BackQuestion);
        canvas.SetActive(true);
        Log.Info($"The leave question is asked for {button}.");
    }

    /// <summary>The player stays at the table; the game goes on as it was.</summary>
    public void Stay()
    {
        canvas.SetActive(false);
        Log.Info("The player stays at the table.");
    }

    public void Confirm()
    {
        canvas.SetActive(false);
        Leave(_asked);
    }

    private static void Leave(ButtonType button) => Contexts.sharedInstance.ludo.CreateEntity().AddButtonClick(button);
}
