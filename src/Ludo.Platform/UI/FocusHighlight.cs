using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// A frame around the element that has the keyboard focus, shown once the player moves the focus with Tab
/// or the arrow keys and hidden again at the next pointer press, so a mouse player never sees it.
/// </summary>
public sealed class FocusHighlight : Behaviour
{
    public const int SortingOrder = 900;

    private const float Thickness = 4f;
    private const float Gap = 4f;

    private readonly Image[] _edges = new Image[4];
    private bool _keyboardMode;

    public ColorRgba Color { get; set; } = new(255, 214, 64, 255);

    /// <summary>Whether the frame is drawn this frame (the focus is moved by keyboard and sits on a live element).</summary>
    public bool IsShown { get; private set; }

    /// <summary>A root object drawn above the screens, holding the frame.</summary>
    public static FocusHighlight Create()
    {
        var root = new SceneObject("FocusHighlight") { SortingOrder = SortingOrder };
        root.Transform.Stretch();
        return root.AddComponent<FocusHighlight>();
    }

    protected override void Awake()
    {
        for (var i = 0; i < _edges.Length; i++)
        {
            var edge = new SceneObject($"edge{i}", SceneObject);
            edge.Transform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero);
            _edges[i] = edge.AddComponent<Image>(image =>
            {
                image.Color = Color;
                image.RaycastTarget = false;
            });
        }
        Show(false);
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyUp(Key.Tab) || input.GetKeyUp(Key.Left) || input.GetKeyUp(Key.Right) || input.GetKeyUp(Key.Up) || input.GetKeyUp(Key.Down))
        {
            _keyboardMode = true;
        }
        if (input.GetPointerDown(PointerButton.Left))
        {
            _keyboardMode = false;
        }
        var focused = input.Focused;
        if (!_keyboardMode || focused is null || focused.IsDestroyed || !focused.IsActiveAndEnabled)
        {
            Show(false);
            return;
        }
        var transform = focused.Transform;
        var scale = transform.LossyScale;
        var size = transform.Size * new Vector2(scale.X, scale.Y) + new Vector2(2 * Gap);
        var centre = transform.Center;
        var topLeft = new Vector2(centre.X, centre.Y) - size / 2;
        Place(0, topLeft - new Vector2(Thickness), new Vector2(size.X + 2 * Thickness, Thickness));
        Place(1, topLeft + new Vector2(-Thickness, size.Y), new Vector2(size.X + 2 * Thickness, Thickness));
        Place(2, topLeft - new Vector2(Thickness, 0), new Vector2(Thickness, size.Y));
        Place(3, topLeft + new Vector2(size.X, 0), new Vector2(Thickness, size.Y));
        Show(true);
    }

    private void Place(int edge, Vector2 position, Vector2 size) => _edges[edge].Transform.Place(Vector2.Zero, position, size);

    private void Show(bool shown)
    {
        IsShown = shown;
        foreach (var edge in _edges)
        {
            edge.SceneObject.SetActive(shown);
        }
    }
}
