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

    /// <summary>Draw the text exactly as written, reading no tags: typed text and player names, where a
    /// "&lt;b&gt;" is something the player wrote. The caret positions of an input field assume this.</summary>
    public bool PlainText;

    /// <summary>One line cut to <see cref="Width"/> with an ellipsis; line breaks and tabs show as spaces.</summary>
    public bool Ellipsis;

    /// <summary>Atlas whose frames the rich-text tag &lt;sprite=N&gt; uses.</summary>
    public string? SpriteAtlas;

    /// <summary>How far the text is scrolled to the left inside its rectangle, in canvas units: the text is
    /// drawn this much further left (an input field keeping its caret in view). 0 for ordinary text.</summary>
    public float TextOffsetX;

    public int TextureId;

    public bool HasClip;
    public float ClipX;
    public float ClipY;
    public float ClipW;
    public float ClipH;
}
