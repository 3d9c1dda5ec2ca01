namespace Platform.Rendering;

public enum DrawKind
{
    Sprite,
    Text,
    /// <summary>A raw image whose pixels come from a handle of the <see cref="TextureRegistry"/>.</summary>
    Texture,
    /// <summary>A solid colour rectangle.</summary>
    Rect,
}
