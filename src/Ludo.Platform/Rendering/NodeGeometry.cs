using System.Numerics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>A scene object's rectangle in canvas coordinates: its pivot point, rotation and scale.</summary>
public readonly struct NodeGeometry
{
    public NodeGeometry(Vector2 position, float rotation, Vector2 scale, Vector2 size, Vector2 pivot)
    {
        Position = position;
        Rotation = rotation;
        Scale = scale;
        Size = size;
        Pivot = pivot;
    }

    /// <summary>The whole canvas, the parent of every root.</summary>
    public static NodeGeometry Canvas(Vector2 size) => new(Vector2.Zero, 0, Vector2.One, size, Vector2.Zero);

    /// <summary>The pivot in canvas coordinates.</summary>
    public Vector2 Position { get; }

    public float Rotation { get; }

    public Vector2 Scale { get; }

    /// <summary>Unscaled size of the rectangle.</summary>
    public Vector2 Size { get; }

    public Vector2 Pivot { get; }

    public float ScaledWidth => Size.X * Scale.X;

    public float ScaledHeight => Size.Y * Scale.Y;

    /// <summary>The geometry of a child laid out in this rectangle.</summary>
    public NodeGeometry Child(Transform transform)
    {
        var local = transform.AnchorReference(Size, Pivot) + transform.AnchoredPosition;
        var offset = Transform.Rotate(local * Scale, Rotation);
        var childScale = new Vector2(transform.LocalScale.X, transform.LocalScale.Y);
        var childSize = transform.SizeDelta + (transform.AnchorMax - transform.AnchorMin) * Size;
        return new NodeGeometry(Position + offset, Rotation + transform.LocalRotation, Scale * childScale, childSize, transform.Pivot);
    }

    /// <summary>Writes the un-rotated rectangle, pivot and rotation into a draw command.</summary>
    public void WriteTo(ref DrawCommand command)
    {
        command.Width = ScaledWidth;
        command.Height = ScaledHeight;
        command.X = Position.X - Pivot.X * command.Width;
        command.Y = Position.Y - Pivot.Y * command.Height;
        command.PivotX = Pivot.X;
        command.PivotY = Pivot.Y;
        command.RotationDegrees = Rotation;
    }

    /// <summary>A canvas point in the rectangle's own units, measured from its top-left corner.</summary>
    public Vector2 ToLocal(Vector2 point)
    {
        var relative = Transform.Rotate(point - Position, -Rotation);
        var unscaled = new Vector2(Scale.X == 0 ? 0 : relative.X / Scale.X, Scale.Y == 0 ? 0 : relative.Y / Scale.Y);
        return unscaled + Pivot * Size;
    }

    public bool Contains(Vector2 point)
    {
        var local = ToLocal(point);
        return local.X >= 0 && local.Y >= 0 && local.X <= Size.X && local.Y <= Size.Y;
    }

    /// <summary>The axis-aligned box around the (possibly rotated) rectangle.</summary>
    public ClipRect Bounds()
    {
        var topLeft = -Pivot * Size;
        Span<Vector2> corners =
        [
            topLeft, topLeft + new Vector2(Size.X, 0), topLeft + Size, topLeft + new Vector2(0, Size.Y),
        ];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var p = Position + Transform.Rotate(corner * Scale, Rotation);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new ClipRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
