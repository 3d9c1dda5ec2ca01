using System.Numerics;
using Platform.Input;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// A viewport (this object, clipped) over a larger <see cref="Content"/>: dragging or the wheel moves
/// the content, never past its ends; a released drag glides on and slows down. Buttons inside still
/// take taps, but a press that turns into a drag no longer clicks.
/// </summary>
public sealed class ScrollRect : Behaviour, IDragHandler, IScrollHandler
{
    private Vector2 _offset;
    private Vector2 _velocity;
    private bool _dragging;

    public SceneObject? Content { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>How far the content is scrolled, in canvas units from its top-left.</summary>
    public Vector2 Offset => _offset;

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float VerticalPosition
    {
        get => MaxOffset().Y <= 0 ? 0 : _offset.Y / MaxOffset().Y;
        set => SetOffset(_offset with { Y = Math.Clamp(value, 0, 1) * MaxOffset().Y });
    }

    public void OnBeginDrag(PointerEvent pointer)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEvent pointer)
    {
        var delta = Filter(-pointer.Delta / Scale());
        SetOffset(_offset + delta);
        var dt = Math.Max(Engine.Clock.DeltaTime, 1f / 120f);
        _velocity = Vector2.Lerp(_velocity, delta / dt, 0.5f);
    }

    public void OnEndDrag(PointerEvent pointer) => _dragging = false;

    public void OnScroll(float delta)
    {
        _velocity = Vector2.Zero;
        SetOffset(_offset + Filter(new Vector2(-delta, -delta) * ScrollSensitivity));
    }

    public void SetOffset(Vector2 offset)
    {
        _offset = Vector2.Clamp(offset, Vector2.Zero, MaxOffset());
        Apply();
    }

    protected override void Awake()
    {
        if (GetComponent<RectMask>() is null)
        {
            SceneObject.AddComponent<RectMask>();
        }
        Apply();
    }

    protected override void Update()
    {
        if (!_dragging && _velocity.LengthSquared() > 1f)
        {
            var dt = Engine.Clock.DeltaTime;
            var before = _offset;
            SetOffset(_offset + _velocity * dt);
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (before == _offset)
            {
                _velocity = Vector2.Zero;
            }
        }
        else if (!_dragging)
        {
            _velocity = Vector2.Zero;
            SetOffset(_offset);
        }
    }

    private Vector2 Filter(Vector2 delta) => new(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);

    private Vector2 Scale()
    {
        var scale = Transform.LossyScale;
        return new Vector2(scale.X == 0 ? 1 : scale.X, scale.Y == 0 ? 1 : scale.Y);
    }

    private Vector2 MaxOffset()
    {
        if (Content is null)
        {
            return Vector2.Zero;
        }
        var content = Content.Transform.Size * new Vector2(Content.Transform.LocalScale.X, Content.Transform.LocalScale.Y);
        return Vector2.Max(Vector2.Zero, content - Transform.Size);
    }

    private void Apply()
    {
        if (Content is not { } content)
        {
            return;
        }
        var transform = content.Transform;
        transform.AnchorMin = Vector2.Zero;
        transform.AnchorMax = Vector2.Zero;
        transform.Pivot = Vector2.Zero;
        transform.AnchoredPosition = -_offset;
    }
}
