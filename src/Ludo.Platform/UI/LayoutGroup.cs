using System.Numerics;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Arranges the active children of its object after the animation step of a frame in which something
/// it depends on changed: a setting, its own size, or a child that came, went, moved, turned active
/// or inactive, or changed its rectangle or layout element. Nested groups go first, so a group that
/// fits its content is sized before its parent arranges it. Children are placed by their top-left
/// corner; their pivots and scales are kept.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private Padding _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private bool _fitToContent;
    private LayoutScheduler? _scheduler;
    private bool _arranging;

    public Padding Padding
    {
        get => _padding;
        set => Set(ref _padding, value);
    }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => Set(ref _childAlignment, value);
    }

    /// <summary>Resize this object along the flow to exactly hold its children (for lists in a scroll view).</summary>
    public bool FitToContent
    {
        get => _fitToContent;
        set => Set(ref _fitToContent, value);
    }

    /// <summary>Whether the next layout pass arranges this group.</summary>
    internal bool IsDirty { get; private set; } = true;

    internal abstract void Arrange();

    /// <summary>Arranges the children now and clears the dirty mark; a failure is logged, not repeated each frame.</summary>
    internal void Rearrange()
    {
        IsDirty = false;
        // Placing the children and fitting this object would otherwise mark the group again.
        _arranging = true;
        try
        {
            Arrange();
        }
        catch (Exception exception)
        {
            Platform.Engine.LogFailure(this, "Arrange", exception);
        }
        finally
        {
            _arranging = false;
        }
    }

    protected override void OnEnable()
    {
        _scheduler = LayoutScheduler.Of(Engine);
        _scheduler.Add(this);
        MarkDirty();
    }

    protected override void OnDisable() => _scheduler?.Remove(this);

    internal override void OnRectsChanged() => MarkDirty();

    /// <summary>Has the group arranged again in this frame's layout pass (or the next one, when asked during it).</summary>
    protected void MarkDirty()
    {
        if (_arranging)
        {
            return;
        }
        IsDirty = true;
        _scheduler?.MarkDirty();
    }

    /// <summary>Changes a setting and marks the group when the value is new.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkDirty();
        }
    }

    /// <summary>The size a child asks for: its layout element's preference, else its current size.</summary>
    protected static Vector2 PreferredSize(SceneObject child)
    {
        var size = child.Transform.Size;
        if (child.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } element)
        {
            size = new Vector2(
                element.PreferredWidth > 0 ? element.PreferredWidth : size.X,
                element.PreferredHeight > 0 ? element.PreferredHeight : size.Y);
        }
        return size;
    }

    protected static bool TakesPart(SceneObject child) =>
        child.ActiveInHierarchy && child.GetComponent<LayoutElement>() is not { IsActiveAndEnabled: true, IgnoreLayout: true };

    /// <summary>Puts a child's top-left corner at <paramref name="topLeft"/> (from this object's top-left) with <paramref name="size"/>.</summary>
    protected static void Place(SceneObject child, Vector2 topLeft, Vector2 size)
    {
        var transform = child.Transform;
        transform.AnchorMin = Vector2.Zero;
        transform.AnchorMax = Vector2.Zero;
        transform.SizeDelta = size;
        var scale = new Vector2(transform.LocalScale.X, transform.LocalScale.Y);
        transform.AnchoredPosition = topLeft + transform.Pivot * size * scale;
    }

    protected static float Align(float free, int column)
    {
        return column switch
        {
            1 => free / 2,
            2 => free,
            _ => 0,
        };
    }

    protected int HorizontalSlot => (int)ChildAlignment % 3;

    protected int VerticalSlot => (int)ChildAlignment / 3;
}
