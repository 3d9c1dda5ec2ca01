/*
 * Turns queued host events into handler calls and pollable state. Enqueue and its shorthands only
 * store events; Dispatch, called by Engine.Tick before the updates, replays them in order, and
 * EndFrame, called last in the tick, wipes the one-frame flags. A left press picks a press target
 * and a drag target by walking up from the raycast hit, and the release uses those remembered
 * targets to choose between ending a drag and clicking. Handlers run through Guard, so one that
 * throws is logged and the replay goes on.
 */
using System.Numerics;
using Platform.Logging;
using Platform.Scenes;
using Platform.UI;

namespace Platform.Input;

/// <summary>
/// The input layer. The host (or a test) queues events between frames; the engine dispatches them
/// once per frame, before the per-frame updates: pointer presses, clicks, drags and scrolls go to the
/// handlers above the topmost hit graphic, keys and characters to the focused element. Game code can
/// also poll key and pointer state; Escape is the back key.
/// </summary>
public sealed class InputSystem
{
    /// <summary>
    /// Sizes arrays indexed by (int)key, which works because Key numbers its members from 0 without
    /// gaps; a member given an explicit value could index past the end.
    /// </summary>
    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;

    private readonly SceneRaycaster _raycaster;
    private readonly List<InputEvent> _queue = [];
    /// <summary>
    /// Holds the batch being replayed, so a handler may enqueue more input without disturbing the
    /// loop; that input waits for the next frame.
    /// </summary>
    private readonly List<InputEvent> _dispatching = [];
    private readonly List<Behaviour> _focusables = [];
    private readonly bool[] _held = new bool[s_keyCount];
    private readonly bool[] _pressed = new bool[s_keyCount];
    private readonly bool[] _released = new bool[s_keyCount];
    private readonly bool[] _consumed = new bool[s_keyCount];
    private readonly bool[] _buttonsHeld = new bool[3];
    private readonly bool[] _buttonsPressed = new bool[3];
    private readonly bool[] _buttonsReleased = new bool[3];
    private Behaviour? _pressTarget;
    /// <summary>
    /// Chosen at the left press and kept until release, even when the pointer leaves the object.
    /// While it is null, movement starts no drag and the press can still click.
    /// </summary>
    private IDragHandler? _dragTarget;
    private bool _dragging;
    private Vector2 _pressPosition;
    private Vector2 _lastPointer;

    internal InputSystem(Engine engine)
    {
        _raycaster = new SceneRaycaster(engine);
    }

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Movement (canvas units) after which a press becomes a drag and no longer clicks.</summary>
    public float DragThreshold { get; set; } = 10f;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The element that receives the keyboard and Enter.</summary>
    public Behaviour? Focused { get; private set; }

    public void Enqueue(in InputEvent inputEvent) => _queue.Add(inputEvent);

    public void PointerMove(float x, float y) => Enqueue(new InputEvent(InputEventKind.PointerMove, x, y));

    public void PointerDown(PointerButton button, float x, float y) =>
        Enqueue(new InputEvent(InputEventKind.PointerDown, x, y, button));

    public void PointerUp(PointerButton button, float x, float y) =>
        Enqueue(new InputEvent(InputEventKind.PointerUp, x, y, button));

    public void KeyEvent(Key key, bool down) => Enqueue(new InputEvent(InputEventKind.Key, Key: key, Down: down));

    public void Char(int codepoint) => Enqueue(new InputEvent(InputEventKind.Char, Codepoint: codepoint));

    public void Scroll(float delta) => Enqueue(new InputEvent(InputEventKind.Scroll, ScrollDelta: delta));

    public void Paste(string text) => Enqueue(new InputEvent(InputEventKind.Paste, Text: text));

    /// <summary>A full left click at a point: move, press, release.</summary>
    public void Click(float x, float y)
    {
        // All three events land in one Dispatch, so after it GetPointerHeld is false while
        // GetPointerDown and GetPointerUp stay true until the frame ends.
        PointerMove(x, y);
        PointerDown(PointerButton.Left, x, y);
        PointerUp(PointerButton.Left, x, y);
    }

    /// <summary>Presses and releases a key.</summary>
    public void Press(Key key)
    {
        KeyEvent(key, true);
        KeyEvent(key, false);
    }

    /// <summary>Types every character of <paramref name="text"/>.</summary>
    public void Type(string text)
    {
        // Steps by code point: for a letter followed by an emoji, length 3, i takes 0 and 1, then
        // ends at 3. An unpaired surrogate makes ConvertToUtf32 throw, with the characters before
        // it already queued.
        for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            Char(char.ConvertToUtf32(text, i));
        }
    }

    public bool GetKey(Key key) => _held[(int)key];

    /// <summary>The key went down this frame and no focused element used it.</summary>
    public bool GetKeyDown(Key key) => _pressed[(int)key] && !_consumed[(int)key];

    public bool GetKeyUp(Key key) => _released[(int)key];

    /// <summary>Escape went down this frame and was not used by a focused element.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape);

    public bool GetPointerHeld(PointerButton button) => _buttonsHeld[(int)button];

    public bool GetPointerDown(PointerButton button) => _buttonsPressed[(int)button];

    public bool GetPointerUp(PointerButton button) => _buttonsReleased[(int)button];

    public bool Shift => _held[(int)Key.LeftShift] || _held[(int)Key.RightShift];

    public bool Control => _held[(int)Key.LeftControl] || _held[(int)Key.RightControl];

    /// <summary>The topmost raycast-target graphic at <paramref name="point"/>.</summary>
    public Graphic? Raycast(Vector2 point) => _raycaster.Raycast(point);

    /// <summary>Every graphic hit at <paramref name="point"/>, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 point)
    {
        var all = new List<Graphic>();
        _raycaster.Raycast(point, all);
        return all;
    }

    public void Focus(Behaviour? target)
    {
        if (target == Focused)
        {
            return;
        }
        var previous = Focused;
        // Assigned before the callbacks, so OnBlur and OnFocus find the new element in Focused.
        Focused = target;
        if (previous is IFocusHandler blurred && !previous.IsDestroyed)
        {
            Guard(() => blurred.OnBlur());
        }
        if (target is IFocusHandler focused)
        {
            Guard(() => focused.OnFocus());
        }
    }

    internal void Dispatch()
    {
        // Comes ahead of the empty-queue exit, so focus leaves a destroyed or disabled element
        // even on frames without input.
        if (Focused is { } focused && (focused.IsDestroyed || !focused.IsActiveAndEnabled))
        {
            Focus(null);
        }
        if (_queue.Count == 0)
        {
            return;
        }
        _dispatching.AddRange(_queue);
        _queue.Clear();
        foreach (var inputEvent in _dispatching)
        {
            switch (inputEvent.Kind)
            {
                case InputEventKind.PointerMove:
                    OnPointerMove(new Vector2(inputEvent.X, inputEvent.Y));
                    break;
                case InputEventKind.PointerDown:
                    OnPointerDown(inputEvent.Button, new Vector2(inputEvent.X, inputEvent.Y));
                    break;
                case InputEventKind.PointerUp:
                    OnPointerUp(inputEvent.Button, new Vector2(inputEvent.X, inputEvent.Y));
                    break;
                case InputEventKind.Key:
                    OnKey(inputEvent.Key, inputEvent.Down);
                    break;
                case InputEventKind.Char:
                    if (Focused is IKeyboardHandler typing)
                    {
                        Guard(() => typing.OnChar(inputEvent.Codepoint));
                    }
                    break;
                case InputEventKind.Scroll:
                    OnScroll(inputEvent.ScrollDelta);
                    break;
                case InputEventKind.Paste:
                    if (Focused is IKeyboardHandler pasting && inputEvent.Text is { } text)
                    {
                        Guard(() => pasting.OnPaste(text));
                    }
                    break;
            }
        }
        _dispatching.Clear();
    }

    internal void EndFrame()
    {
        // Held keys and buttons are left alone, since they last until their up event; the
        // one-frame flags have to survive until here for the updates to poll them.
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_consumed);
        Array.Clear(_buttonsPressed);
        Array.Clear(_buttonsReleased);
    }

    private void OnPointerMove(Vector2 point)
    {
        var delta = point - _lastPointer;
        _lastPointer = point;
        PointerPosition = point;
        if (!_buttonsHeld[(int)PointerButton.Left] || _dragTarget is null)
        {
            return;
        }
        var pointer = new PointerEvent(point, PointerButton.Left, delta, _pressPosition);
        var drag = _dragTarget;
        if (!_dragging)
        {
            // With the threshold at 10, a press at x 100 ignores a move to 106, then a move to 112
            // begins the drag. That same move also sends OnDrag with delta 6, not 12;
            // PressPosition gives the full distance.
            if (Vector2.Distance(point, _pressPosition) < DragThreshold)
            {
                return;
            }
            _dragging = true;
            Guard(() => drag.OnBeginDrag(pointer));
        }
        Guard(() => drag.OnDrag(pointer));
    }

    private void OnPointerDown(PointerButton button, Vector2 point)
    {
        // Moves before the button counts as held, so the jump to a new press point can't start a
        // drag.
        OnPointerMove(point);
        _buttonsHeld[(int)button] = true;
        _buttonsPressed[(int)button] = true;
        if (button != PointerButton.Left)
        {
            return;
        }
        _pressPosition = point;
        _dragging = false;
        var hit = Raycast(point);
        // Takes the nearest component with either interface, so a child that only clicks hides a
        // parent that only handles presses. The drag target is searched separately and may be
        // another object, such as a list around a button.
        _pressTarget = FindHandler<IPointerDownHandler, IPointerClickHandler>(hit);
        _dragTarget = FindHandler<IDragHandler, IDragHandler>(hit) as IDragHandler;
        var focusable = FindHandler<IFocusable, IFocusable>(hit);
        // A press that finds no focusable, or whose nearest one refuses focus, clears the focus;
        // no further parent is tried. This comes before OnPointerDown, so the old element's OnBlur
        // runs first.
        Focus(focusable is IFocusable { CanFocus: true } ? focusable : null);
        if (_pressTarget is IPointerDownHandler down)
        {
            var pointer = new PointerEvent(point, button, Vector2.Zero, point);
            Guard(() => down.OnPointerDown(pointer));
        }
    }

    private void OnPointerUp(PointerButton button, Vector2 point)
    {
        // The button still counts as held here, so the release can itself begin a drag: with a
        // drag target, a press at x 0 and a release at x 20 give begin, drag and end, and no
        // click.
        OnPointerMove(point);
        _buttonsHeld[(int)button] = false;
        _buttonsReleased[(int)button] = true;
        if (button != PointerButton.Left)
        {
            return;
        }
        var pointer = new PointerEvent(point, button, Vector2.Zero, _pressPosition);
        var pressed = _pressTarget;
        _pressTarget = null;
        if (pressed is IPointerUpHandler up && IsLive(pressed))
        {
            Guard(() => up.OnPointerUp(pointer));
        }
        // A drag rules out the click. Otherwise the release point is raycast again and must lead
        // to the pressed component, though through a different child graphic if need be; liveness
        // is tested again because OnPointerUp may have disabled it.
        if (_dragging)
        {
            var drag = _dragTarget!;
            Guard(() => drag.OnEndDrag(pointer));
        }
        else if (pressed is IPointerClickHandler click && IsLive(pressed)
                 && FindHandler<IPointerDownHandler, IPointerClickHandler>(Raycast(point)) == pressed)
        {
            Guard(() => click.OnPointerClick(pointer));
        }
        _dragging = false;
        _dragTarget = null;
    }

    private void OnScroll(float delta)
    {
        if (FindHandler<IScrollHandler, IScrollHandler>(Raycast(PointerPosition)) is IScrollHandler scroll)
        {
            Guard(() => scroll.OnScroll(delta));
        }
    }

    private void OnKey(Key key, bool down)
    {
        var index = (int)key;
        if (!down)
        {
            _held[index] = false;
            _released[index] = true;
            return;
        }
        _held[index] = true;
        _pressed[index] = true;
        var focused = Focused;
        if (focused is IKeyboardHandler keyboard && IsLive(focused))
        {
            var used = false;
            // If OnKey throws, used stays false and the key goes on to the Tab and Enter handling.
            Guard(() => used = keyboard.OnKey(key, Shift, Control));
            if (used)
            {
                _consumed[index] = true;
                return;
            }
        }
        if (key == Key.Tab)
        {
            MoveFocus(Shift ? -1 : 1);
            _consumed[index] = true;
        }
        else if (key == Key.Enter && focused is ISubmitHandler submit && IsLive(focused))
        {
            Guard(() => submit.OnSubmit());
            _consumed[index] = true;
        }
    }

    private void MoveFocus(int direction)
    {
        _focusables.Clear();
        _raycaster.CollectFocusables(_focusables);
        if (_focusables.Count == 0)
        {
            Focus(null);
            return;
        }
        var current = Focused is null ? -1 : _focusables.IndexOf(Focused);
        // Without a listed current element, Tab starts at the first entry and Shift+Tab at the
        // last. Otherwise the count is added because % keeps the sign: going back from 0 among 3
        // gives -1, plus 3 is 2, the last entry.
        var next = current < 0
            ? (direction > 0 ? 0 : _focusables.Count - 1)
            : ((current + direction) % _focusables.Count + _focusables.Count) % _focusables.Count;
        Focus(_focusables[next]);
        _focusables.Clear();
    }

    private static bool IsLive(Behaviour target) => !target.IsDestroyed && target.IsActiveAndEnabled;

    /// <summary>
    /// Climbs from the hit object towards its root and takes the first enabled match in component
    /// order. The result may fit only one of the two types, so callers test it again before use.
    /// </summary>
    private static Behaviour? FindHandler<TFirst, TSecond>(Graphic? hit)
    {
        for (var node = hit?.SceneObject; node is not null; node = node.Parent)
        {
            foreach (var component in node.Components)
            {
                if ((component is TFirst || component is TSecond) && component.IsActiveAndEnabled)
                {
                    return component;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Keeps a failing handler from cutting the batch short, and lets callers finish their own
    /// state changes, such as clearing the drag after OnEndDrag.
    /// </summary>
    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception exception)
        {
            Log.Error("An input handler failed: " + exception.Message, exception);
        }
    }
}
