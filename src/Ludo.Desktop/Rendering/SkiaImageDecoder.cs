using Platform.Rendering;
using SkiaSharp;

namespace Ludo.Desktop.Rendering;

/// <summary>Reads PNG, JPEG, WebP, GIF and BMP files with Skia; the size in the file's header is checked before
/// any pixel is decoded, so a small file that claims a huge picture costs nothing.</summary>
internal sealed class SkiaImageDecoder : IImageDecoder
{
    public DecodedImage Decode(byte[] data, int maxSide)
    {
        using var stream = new SKMemoryStream(data);
        using var codec = SKCodec.Create(stream, out var opened)
            ?? throw new InvalidDataException($"it is no picture this program reads ({opened})");
        var (width, height) = (codec.Info.Width, codec.Info.Height);
        if (width <= 0 || height <= 0 || width > maxSide || height > maxSide)
        {
            throw new InvalidDataException($"it is {width} x {height} pixels, more than {maxSide} a side");
        }

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var result = codec.GetPixels(info, out var pixels);
        if (result != SKCodecResult.Success)
        {
            throw new InvalidDataException($"its pixels could not be read ({result})");
        }

        return new DecodedImage(pixels, width, height);
    }
}
