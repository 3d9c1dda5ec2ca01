/*
 * Tags each queued input event so dispatch can route it.
 */
namespace Platform.Input;

public enum InputEventKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    Key,
    Char,
    Scroll,
    Paste,
}
