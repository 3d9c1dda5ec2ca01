using Platform.Rendering;

namespace Platform.UI;

/// <summary>A sprite (or, without one, a solid rectangle) in the object's rectangle.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public SpriteRef Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public int FillOrigin { get; set; }

    /// <summary>Shown part of a filled image, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Draw in greyscale: the grey material of a disabled button.</summary>
    public bool Grey { get; set; }

    public bool PreserveAspect { get; set; }

    protected internal override void Populate(DrawList list, in GraphicContext context)
    {
        ref var command = ref context.Add(list, Sprite.IsEmpty ? DrawKind.Rect : DrawKind.Sprite, EffectiveColor);
        command.Sprite = Sprite;
        command.Grey = Grey;
        command.PreserveAspect = PreserveAspect;
        command.FillMethod = Type == ImageType.Filled ? FillMethod : FillMethod.None;
        command.FillAmount = Type == ImageType.Filled ? _fillAmount : 1f;
        command.FillOrigin = FillOrigin;
    }
}
