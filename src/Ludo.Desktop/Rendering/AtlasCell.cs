namespace Ludo.Desktop.Rendering;

/// <summary>
/// A sprite's pixels with a gutter round them that repeats its edge pixels, so that filtering at the rim
/// reads what a texture of its own would clamp to, never a neighbour; and the halved levels below it.
/// </summary>
internal static class AtlasCell
{
    /// <summary>
    /// Copies premultiplied RGBA pixels of <paramref name="width"/> x <paramref name="height"/> into the
    /// middle of a <paramref name="cellWidth"/> x <paramref name="cellHeight"/> cell, <paramref name="gutter"/>
    /// from its top left corner, and fills the rest with the nearest edge pixel.
    /// </summary>
    public static byte[] Extrude(ReadOnlySpan<byte> pixels, int width, int height, int cellWidth, int cellHeight, int gutter)
    {
        var cell = new byte[cellWidth * cellHeight * 4];
        for (var y = 0; y < cellHeight; y++)
        {
            var sourceRow = Math.Clamp(y - gutter, 0, height - 1) * width;
            for (var x = 0; x < cellWidth; x++)
            {
                var source = (sourceRow + Math.Clamp(x - gutter, 0, width - 1)) * 4;
                pixels.Slice(source, 4).CopyTo(cell.AsSpan((y * cellWidth + x) * 4, 4));
            }
        }

        return cell;
    }

    /// <summary>The next mipmap level: each pixel the rounded mean of a 2 x 2 block (sizes must be even).</summary>
    public static byte[] Halve(ReadOnlySpan<byte> pixels, int width, int height)
    {
        var halfWidth = width / 2;
        var halfHeight = height / 2;
        var half = new byte[halfWidth * halfHeight * 4];
        for (var y = 0; y < halfHeight; y++)
        {
            var top = 2 * y * width * 4;
            var bottom = top + width * 4;
            for (var x = 0; x < halfWidth; x++)
            {
                var left = 2 * x * 4;
                for (var channel = 0; channel < 4; channel++)
                {
                    var sum = pixels[top + left + channel] + pixels[top + left + 4 + channel] + pixels[bottom + left + channel] + pixels[bottom + left + 4 + channel];
                    half[(y * halfWidth + x) * 4 + channel] = (byte)((sum + 2) >> 2);
                }
            }
        }

        return half;
    }
}
