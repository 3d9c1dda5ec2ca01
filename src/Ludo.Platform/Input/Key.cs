namespace Platform.Input;

/// <summary>The keys the game reacts to; the desktop host maps its keyboard onto these.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Tab,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    PageUp,
    PageDown,
    Space,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    A,
    C,
    V,
    X,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
}
