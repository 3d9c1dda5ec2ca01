using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Base of the widgets the player operates. It is interactable only when its own flag and every
/// canvas group above allow it; it tints its target graphic while pressed or disabled.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IFocusable
{
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the state (usually the widget's own image); found on the object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorRgba NormalTint { get; set; } = ColorRgba.White;

    public ColorRgba PressedTint { get; set; } = new(200, 200, 200, 255);

    public ColorRgba DisabledTint { get; set; } = new(200, 200, 200, 128);

    public bool IsPressed { get; private set; }

    public bool CanFocus => IsInteractable();

    /// <summary>Interactable itself, active and enabled, and not locked by a canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }
        for (var node = SceneObject; node is not null; node = node.Parent)
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true, Interactable: false })
                {
                    return false;
                }
            }
        }
        return true;
    }

    public virtual void OnPointerDown(PointerEvent pointer) => IsPressed = IsInteractable();

    public virtual void OnPointerUp(PointerEvent pointer) => IsPressed = false;

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnDisable()
    {
        IsPressed = false;
        if (TargetGraphic is { } graphic)
        {
            graphic.Tint = NormalTint;
        }
    }

    protected override void Update()
    {
        if (TargetGraphic is { } graphic)
        {
            graphic.Tint = !IsInteractable() ? DisabledTint : IsPressed ? PressedTint : NormalTint;
        }
    }
}
