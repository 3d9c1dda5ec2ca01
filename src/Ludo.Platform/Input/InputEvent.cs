namespace Platform.Input;

/// <summary>One event from the host (or a test), in canvas units.</summary>
public readonly record struct InputEvent(
    InputEventKind Kind,
    float X = 0,
    float Y = 0,
    PointerButton Button = PointerButton.Left,
    Key Key = Key.None,
    bool Down = false,
    int Codepoint = 0,
    float ScrollDelta = 0,
    string? Text = null);
