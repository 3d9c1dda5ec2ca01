using Platform.Input;

namespace Platform.UI;

/// <summary>A tappable button: a press and release on it (or Enter while it has the focus) runs
/// <see cref="onClick"/> when it is interactable. Its hit area is the raycast-target graphics of its
/// object and children.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public readonly UIEvent onClick = new();

    public void OnPointerClick(PointerEvent pointer) => Press();

    public void OnSubmit() => Press();

    /// <summary>Clicks the button from code, as a tap would (nothing happens when not interactable).</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            onClick.Invoke();
        }
    }
}
