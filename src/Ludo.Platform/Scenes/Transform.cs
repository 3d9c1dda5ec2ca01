using System.Numerics;

namespace Platform.Scenes;

/// <summary>
/// Where a scene object sits: a rectangle laid out in its parent's rectangle (anchors, anchored
/// position, size, pivot) plus a Z rotation and a scale. Canvas coordinates: origin top-left, y down,
/// so an anchor or pivot of (0, 0) is the top-left corner. Rotations are degrees, clockwise on screen.
/// A root object is laid out in the whole canvas.
/// </summary>
public sealed class Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner)
    {
        Owner = owner;
    }

    public SceneObject Owner { get; }

    public Transform? Parent => Owner.Parent?.Transform;

    public int ChildCount => Owner.Children.Count;

    public Transform GetChild(int index) => Owner.Children[index].Transform;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value, resized: true);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value, resized: true);
    }

    /// <summary>Offset of the pivot from the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value, resized: false);
    }

    /// <summary>Size beyond what the anchors span; with equal anchors it is the rectangle's size.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value, resized: true);
    }

    /// <summary>Point of the rectangle (0..1 each way) that the position, rotation and scale refer to;
    /// changing it keeps the position and moves the rectangle around it.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value, resized: false);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value != _localScale)
            {
                _localScale = value;
                Changed(resized: false);
            }
        }
    }

    /// <summary>Z rotation relative to the parent, degrees clockwise on screen, not reduced to 0..360.</summary>
    public float LocalRotation { get; set; }

    /// <summary>Depth, kept for game code that works in three dimensions; drawing ignores it.</summary>
    public float LocalZ { get; set; }

    /// <summary>The rectangle's size in its own (unscaled) units.</summary>
    public Vector2 Size
    {
        get
        {
            var parentSize = ParentSize();
            return SizeDelta + (_anchorMax - _anchorMin) * parentSize;
        }
        set
        {
            var parentSize = ParentSize();
            SizeDelta = value - (_anchorMax - _anchorMin) * parentSize;
        }
    }

    /// <summary>The pivot relative to the parent's pivot, in the parent's units.</summary>
    public Vector3 LocalPosition
    {
        get
        {
            var reference = AnchorReference(ParentSize(), ParentPivot());
            var p = reference + AnchoredPosition;
            return new Vector3(p.X, p.Y, LocalZ);
        }
        set
        {
            var reference = AnchorReference(ParentSize(), ParentPivot());
            AnchoredPosition = new Vector2(value.X, value.Y) - reference;
            LocalZ = value.Z;
        }
    }

    /// <summary>The pivot in canvas coordinates.</summary>
    public Vector3 Position
    {
        get => Parent is { } parent ? parent.TransformPoint(LocalPosition) : LocalPosition;
        set => LocalPosition = Parent is { } parent ? parent.InverseTransformPoint(value) : value;
    }

    /// <summary>The centre of the rectangle in canvas coordinates, wherever its pivot is and however it is turned.</summary>
    public Vector3 Center
    {
        get
        {
            var size = Size;
            return TransformPoint(new Vector3((0.5f - Pivot.X) * size.X, (0.5f - Pivot.Y) * size.Y, 0));
        }
    }

    /// <summary>Z rotation in the canvas, degrees clockwise.</summary>
    public float Rotation
    {
        get => (Parent?.Rotation ?? 0) + LocalRotation;
        set => LocalRotation = value - (Parent?.Rotation ?? 0);
    }

    /// <summary>The scale in the canvas: the product of the scales up to the root.</summary>
    public Vector3 LossyScale => Parent is { } parent ? parent.LossyScale * LocalScale : LocalScale;

    /// <summary>A point of this transform's local space (relative to its pivot) in canvas coordinates.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = new Vector2(local.X * LocalScale.X, local.Y * LocalScale.Y);
        var rotated = Rotate(scaled, LocalRotation);
        var inParent = new Vector3(rotated.X + LocalPosition.X, rotated.Y + LocalPosition.Y, local.Z + LocalZ);
        return Parent is { } parent ? parent.TransformPoint(inParent) : inParent;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = Parent is { } parent ? parent.InverseTransformPoint(world) : world;
        var local = LocalPosition;
        var offset = Rotate(new Vector2(inParent.X - local.X, inParent.Y - local.Y), -LocalRotation);
        return new Vector3(
            LocalScale.X == 0 ? 0 : offset.X / LocalScale.X,
            LocalScale.Y == 0 ? 0 : offset.Y / LocalScale.Y,
            inParent.Z - LocalZ);
    }

    /// <summary>Sets both anchors and the size delta so the rectangle fills its parent with the given margins.</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _anchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
        Changed(resized: true);
    }

    /// <summary>Places a fixed-size rectangle with anchors and pivot at the same point of the parent.</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = anchor;
        _sizeDelta = size;
        _anchoredPosition = anchoredPosition;
        Changed(resized: true);
    }

    public int GetSiblingIndex() => Owner.SiblingIndex;

    public void SetSiblingIndex(int index) => Owner.SiblingIndex = index;

    public void SetAsFirstSibling() => Owner.SiblingIndex = 0;

    public void SetAsLastSibling() => Owner.SiblingIndex = int.MaxValue;

    public void SetParent(Transform? parent, bool worldPositionStays = true) =>
        Owner.SetParent(parent?.Owner, worldPositionStays);

    /// <summary>Whether the rectangle's size follows its parent's (its anchors are apart on an axis).</summary>
    internal bool StretchesWithParent => _anchorMin != _anchorMax;

    internal Vector2 AnchorReference(Vector2 parentSize, Vector2 parentPivot)
    {
        var origin = -parentPivot * parentSize;
        var min = origin + _anchorMin * parentSize;
        var max = origin + _anchorMax * parentSize;
        return Vector2.Lerp(min, max, _pivot);
    }

    internal Vector2 ParentSize() => Owner.Parent is { } parent ? parent.Transform.Size : Owner.Engine.CanvasSize;

    // A root's parent is the canvas, whose reference point is its top-left corner.
    internal Vector2 ParentPivot() => Owner.Parent is { } parent ? parent.Transform.Pivot : Vector2.Zero;

    internal static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0)
        {
            return v;
        }
        var radians = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    internal void CopyFrom(Transform other)
    {
        _anchorMin = other._anchorMin;
        _anchorMax = other._anchorMax;
        _pivot = other._pivot;
        _anchoredPosition = other._anchoredPosition;
        _sizeDelta = other._sizeDelta;
        _localScale = other._localScale;
        LocalRotation = other.LocalRotation;
        LocalZ = other.LocalZ;
        Changed(resized: true);
    }

    private void Set(ref Vector2 field, Vector2 value, bool resized)
    {
        if (value != field)
        {
            field = value;
            Changed(resized);
        }
    }

    // Layouts arrange by these values, so the parent hears of every change and, for a new size, the
    // object itself and what stretches with it.
    private void Changed(bool resized)
    {
        Owner.Parent?.NotifyRectsChanged();
        if (resized)
        {
            Owner.NotifySizeChanged();
        }
    }
}
