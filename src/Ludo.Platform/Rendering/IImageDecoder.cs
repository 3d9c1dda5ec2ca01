namespace Platform.Rendering;

/// <summary>Turns the bytes of a downloaded picture file into pixels; the desktop program supplies one.</summary>
public interface IImageDecoder
{
    /// <summary>Straight (not premultiplied) RGBA32 pixels of <paramref name="data"/>.</summary>
    /// <exception cref="InvalidDataException">The data is no picture this decoder reads, cannot be read whole, or
    /// is wider or higher than <paramref name="maxSide"/> pixels (checked before any pixel is decoded).</exception>
    DecodedImage Decode(byte[] data, int maxSide);
}

/// <summary>Straight RGBA32 pixels, <see cref="Width"/> x <see cref="Height"/> x 4 bytes.</summary>
public sealed record DecodedImage(byte[] Rgba, int Width, int Height);
