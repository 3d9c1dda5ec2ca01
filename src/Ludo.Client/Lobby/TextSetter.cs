using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>Sets the text of a label from code: for texts the game writes itself (an amount, an inline sprite), read as markup.</summary>
public sealed class TextSetter : Behaviour
{
    public Text? text;

    public void SetText(string newText)
    {
        if (text is { } label)
        {
            label.RichText = true;
            label.Value = newText;
        }
    }
}
