using Platform.Rendering;

namespace Platform.UI;

/// <summary>Pixels from the <see cref="TextureRegistry"/> (a downloaded profile picture); nothing is drawn
/// while <see cref="TextureId"/> is 0.</summary>
public sealed class RawImage : Graphic
{
    public int TextureId { get; set; }

    protected internal override void Populate(DrawList list, in GraphicContext context)
    {
        if (TextureId == 0)
        {
            return;
        }
        ref var command = ref context.Add(list, DrawKind.Texture, EffectiveColor);
        command.TextureId = TextureId;
    }
}
