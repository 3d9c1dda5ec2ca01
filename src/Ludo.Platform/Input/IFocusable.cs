namespace Platform.Input;

/// <summary>Something Tab can move the focus to (buttons, toggles, input fields).</summary>
public interface IFocusable
{
    bool CanFocus { get; }
}
