using Platform.Scenes;
using Platform.UI;

namespace Ludo;

/// <summary>The banner that counts down to the start of a game.</summary>
public sealed class CountDownView : Behaviour
{
    public SceneObject Parent = null!;
    public Text text = null!;

    public bool IsShown => Parent.ActiveSelf;

    public void Show() => Parent.SetActive(true);

    public void Hide() => Parent.SetActive(false);

    public void SetText(string message) => text.Value = message;
}
