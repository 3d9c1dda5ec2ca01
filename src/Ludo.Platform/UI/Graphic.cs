using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>A component that draws: it adds its commands to the draw list when its object is drawn,
/// and, as a raycast target, its rectangle can be hit by the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public ColorRgba Color { get; set; } = ColorRgba.White;

    /// <summary>Whether pointer hits stop at this graphic (and reach the selectable above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour a selectable lays over its target graphic (pressed, disabled).</summary>
    public ColorRgba Tint { get; set; } = ColorRgba.White;

    /// <summary>Colour with the tint applied, before group alpha.</summary>
    public ColorRgba EffectiveColor => Tint == ColorRgba.White ? Color : Color.Multiply(Tint);

    /// <summary>The alpha of the graphic's colour, for fades.</summary>
    public float Alpha
    {
        get => Color.Alpha01;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Adds this graphic's draw commands.</summary>
    protected internal abstract void Populate(DrawList list, in GraphicContext context);
}
