namespace Platform.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle (9-slice sprites keep their borders).</summary>
    Simple,
    /// <summary>Only part of the sprite is shown, by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
