namespace Platform.Input;

/// <summary>Receives the press of a pointer that hit one of its graphics (or a child's).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent pointer);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent pointer);
}

/// <summary>A press and release on the same handler, without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent pointer);
}

/// <summary>Receives pointer movement with a button held, once it moved past the drag threshold.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent pointer);

    void OnDrag(PointerEvent pointer);

    void OnEndDrag(PointerEvent pointer);
}

public interface IScrollHandler
{
    void OnScroll(float delta);
}

/// <summary>Enter on the focused element (a button presses, a toggle flips).</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}

/// <summary>A focused element that takes the keyboard (an input field).</summary>
public interface IKeyboardHandler
{
    /// <summary>Returns true when the key was used and must not reach the game (Escape closing the field).</summary>
    bool OnKey(Key key, bool shift, bool control);

    void OnChar(int codepoint);

    void OnPaste(string text);
}

/// <summary>Told when the focus arrives or leaves.</summary>
public interface IFocusHandler
{
    void OnFocus();

    void OnBlur();
}
