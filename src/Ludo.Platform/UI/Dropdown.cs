/*
 * Builds an option list as a separate object tree on each opening and destroys it on closing. Open
 * lays out a blocker over the canvas, a panel and one button per option; an option's button sets
 * Value and then calls Close, while the blocker just calls Close. Changes of the choice go through
 * Set, which clamps the index, refreshes the caption and raises onValueChanged when asked. The
 * list is not a child of the dropdown, so disabling or destroying the dropdown has to close it
 * explicitly.
 */
using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// A closed box showing the chosen option; a tap opens the option list above everything else, a tap
/// on an option chooses it, a tap outside or Escape closes the list. While it has the focus, Up and
/// Down change the choice.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, IKeyboardHandler
{
    public const int ListSortingOrder = 5000;

    public readonly UIEvent<int> onValueChanged = new();

    /// <summary>
    /// Replaced as a whole rather than edited in place, so a list taken from Options earlier keeps
    /// the former entries after SetOptions.
    /// </summary>
    private List<string> _options = [];
    private int _value;
    private SceneObject? _list;

    /// <summary>Shows the chosen option's text.</summary>
    public Text? CaptionText { get; set; }

    public IReadOnlyList<string> Options => _options;

    public float ItemHeight { get; set; } = 48f;

    public float ItemFontSize { get; set; } = 24f;

    public SpriteRef ListSprite { get; set; } = "panel";

    public ColorRgba ItemColor { get; set; } = new(245, 245, 245, 255);

    public ColorRgba SelectedItemColor { get; set; } = new(200, 225, 255, 255);

    /// <summary>
    /// The list can be destroyed by something other than Close, which leaves the field set, so a
    /// null check alone would not do.
    /// </summary>
    public bool IsOpen => _list is { IsDestroyed: false, IsDestroyPending: false };

    /// <summary>Index of the chosen option; clamped into the options.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void SetOptions(IEnumerable<string> options)
    {
        _options = [.. options];
        // The index must be clamped before the caption reads it: going from five options to two
        // with index 4 chosen moves it to 1, without an event.
        Set(_value, notify: false);
        // Set returns early when the index is unchanged, yet the text at that index may be new.
        ShowCaption();
    }

    public void OnPointerClick(PointerEvent pointer)
    {
        if (IsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    public void OnSubmit() => OnPointerClick(default);

    public bool OnKey(Key key, bool shift, bool control)
    {
        switch (key)
        {
            case Key.Escape when IsOpen:
                Close();
                return true;
            case Key.Up:
                // Set clamps steps past either end, so the choice does not wrap: with three
                // options, Down at index 2 asks for 3, stays at 2 and raises no event.
                Value = _value - 1;
                return true;
            case Key.Down:
                Value = _value + 1;
                return true;
            default:
                return false;
        }
    }

    public void OnChar(int codepoint)
    {
    }

    public void OnPaste(string text)
    {
    }

    public void Open()
    {
        if (IsOpen || !IsInteractable() || _options.Count == 0)
        {
            return;
        }
        var list = new SceneObject(SceneObject.Name + " list") { SortingOrder = ListSortingOrder };
        list.Transform.Stretch();
        // Invisible, but it gives the closing button a hit area as large as the canvas, so taps
        // beside the panel land on it.
        var blocker = list.AddComponent<Image>(image => image.Color = ColorRgba.Clear);
        var closer = list.AddComponent<Button>(button => button.TargetGraphic = blocker);
        closer.onClick.AddListener(Close);

        var geometry = Transform.Position;
        // The panel does not inherit the dropdown's scale, so the box's size on the canvas is
        // worked out here.
        var size = Transform.Size * new Vector2(Transform.LossyScale.X, Transform.LossyScale.Y);
        var left = geometry.X - Transform.Pivot.X * size.X;
        // Y grows downwards, so this is the box's lower edge, where the list begins: position 500,
        // pivot 0.5 and height 60 give 530.
        var top = geometry.Y + (1 - Transform.Pivot.Y) * size.Y;
        var height = ItemHeight * _options.Count;
        if (top + height > Engine.CanvasSize.Y)
        {
            // Without room below, the list ends at the box's upper edge instead: in the same
            // example, four items of 48 give 500 - 30 - 192 = 278. A list too tall for that starts
            // at 0 and may cover the box.
            top = Math.Max(0, geometry.Y - Transform.Pivot.Y * size.Y - height);
        }
        var panel = new SceneObject("panel", list);
        panel.Transform.Place(Vector2.Zero, new Vector2(left, top), new Vector2(size.X, height));
        panel.AddComponent<Image>(image => image.Sprite = ListSprite);
        for (var i = 0; i < _options.Count; i++)
        {
            AddItem(panel, i, size.X);
        }
        _list = list;
        // Keeps Escape and the arrow keys coming to OnKey while the list is open.
        Engine.Input.Focus(this);
    }

    public void Close()
    {
        if (_list is { } list)
        {
            // Cleared before the destruction, so IsOpen is false at once and a repeated Close does
            // nothing.
            _list = null;
            SceneObject.Destroy(list);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        ShowCaption();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Close();
    }

    protected override void OnDestroy() => Close();

    protected override void OnCloned(CloneContext context)
    {
        // The clone gets its own options and starts closed; with a shared list reference, closing
        // one dropdown would destroy the other's list.
        _options = [.. _options];
        _list = null;
    }

    private void AddItem(SceneObject panel, int index, float width)
    {
        var item = new SceneObject($"item {index}", panel);
        item.Transform.Place(Vector2.Zero, new Vector2(0, index * ItemHeight), new Vector2(width, ItemHeight));
        var background = item.AddComponent<Image>(image => image.Color = index == _value ? SelectedItemColor : ItemColor);
        var button = item.AddComponent<Button>(button => button.TargetGraphic = background);
        button.onClick.AddListener(() =>
        {
            // Listeners of onValueChanged run before the list closes. Tapping the option already
            // chosen raises no event but still closes it.
            Value = index;
            Close();
        });
        var label = new SceneObject("label", item);
        label.Transform.Stretch(left: 12, right: 12);
        label.AddComponent<Text>(text =>
        {
            text.Value = _options[index];
            text.FontSize = ItemFontSize;
            text.FontName = CaptionText?.FontName ?? FontNames.Default;
            text.Wrap = false;
        });
    }

    private void Set(int value, bool notify)
    {
        // Without options every value becomes 0, so options have to be set before the value that
        // is to be kept.
        var clamped = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        if (clamped == _value)
        {
            return;
        }
        _value = clamped;
        ShowCaption();
        if (notify)
        {
            onValueChanged.Invoke(_value);
        }
    }

    private void ShowCaption()
    {
        if (CaptionText is { } caption)
        {
            caption.Value = _options.Count > 0 ? _options[_value] : "";
        }
    }
}
