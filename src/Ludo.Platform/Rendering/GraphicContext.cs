namespace Platform.Rendering;

/// <summary>What a graphic needs to add its draw commands: where it is, how transparent, how clipped.</summary>
public readonly struct GraphicContext(NodeGeometry geometry, float alpha, bool hasClip, ClipRect clip)
{
    public NodeGeometry Geometry { get; } = geometry;

    /// <summary>Product of the alphas of every canvas group above.</summary>
    public float Alpha { get; } = alpha;

    public bool HasClip { get; } = hasClip;

    public ClipRect Clip { get; } = clip;

    /// <summary>Adds a command with the geometry, clip and the colour times the group alpha filled in.</summary>
    public ref DrawCommand Add(DrawList list, DrawKind kind, ColorRgba color)
    {
        ref var command = ref list.Add();
        command.Kind = kind;
        Geometry.WriteTo(ref command);
        command.Color = color.MultiplyAlpha(Alpha);
        ApplyClip(ref command);
        return ref command;
    }

    public void ApplyClip(ref DrawCommand command)
    {
        if (HasClip)
        {
            command.HasClip = true;
            command.ClipX = Clip.X;
            command.ClipY = Clip.Y;
            command.ClipW = Clip.Width;
            command.ClipH = Clip.Height;
        }
    }
}
