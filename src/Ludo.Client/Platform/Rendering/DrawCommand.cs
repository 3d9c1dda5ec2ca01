namespace Platform.Rendering;

/// <summary>
/// One thing to draw, in canvas units of the 1280 x 720 reference canvas (origin top-left, y down).
/// </summary>
/// <remarks>
/// <see cref="X"/>, <see cref="Y"/>, <see cref="Width"/> and <see cref="Height"/> describe the
/// un-rotated rectangle; the renderer turns it by <see cref="RotationDegrees"/> (clockwise on screen)
/// about the point at (<see cref="PivotX"/>, <see cref="PivotY"/>) within it.
/// </remarks>
public struct DrawCommand
{
    public DrawKind Kind;
    public float X;
    public float Y;
    public float Width;
    public float Height;
    public float PivotX;
    public float PivotY;
    public float RotationDegrees;

    /// <summary>Colour with every canvas group's alpha above already multiplied in.</summary>
    public ColorRgba Color;

    public SpriteRef Sprite;
    public float FillAmount;
    public FillMethod FillMethod;

    /// <summary>For horizontal fills 0 = from the left, 1 = from the right; vertical 0 = from the bottom,
    /// 1 = from the top; radial the starting edge 0 = top, 1 = right, 2 = bottom, 3 = left, clockwise.</summary>
    public int FillOrigin;

    /// <summary>Draw in greyscale (the grey material of a disabled button).</summary>
    public bool Grey;

    public bool PreserveAspect;

    public string? Text;
    public float FontSize;
    public string? FontName;
    public HorizontalAlignment HAlign;
    public VerticalAlignment VAlign;
    public bool Wrap;

    /// <summary>Atlas whose frames the rich-text tag &lt;sprite=N&gt; uses.</summary>
    public string? SpriteAtlas;

    /// <summary>Horizontal scroll of the text inside its rectangle (input fields keep the caret in view).</summary>
    public float TextOffsetX;

    public int TextureId;

    public bool HasClip;
    public float ClipX;
    public float ClipY;
    public float ClipW;
    public float ClipH;
}
