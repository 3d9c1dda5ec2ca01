/*
 * Tests the two halves of building a texture atlas: ShelfPacker, which finds room for rectangles,
 * and AtlasCell, which fills a cell's gutter and makes the next smaller level. The expected values
 * are small enough to work out by hand.
 */
using Ludo.Desktop.Rendering;

namespace Ludo.Desktop.Tests.Rendering;

public class AtlasPackingTests
{
    [Fact]
    public void Packed_rectangles_never_overlap_stay_inside_and_are_aligned()
    {
        var packer = new ShelfPacker(512, 512, alignment: 8);
        // The fixed seed gives the same 400 sizes for each run on one runtime. They cannot all
        // fit, so refusals are expected, and the count below guards against a packer that refuses
        // nearly everything.
        var random = new Random(17);
        var placed = new List<(int X, int Y, int W, int H)>();
        for (var i = 0; i < 400; i++)
        {
            var (w, h) = (random.Next(1, 120), random.Next(1, 120));
            if (packer.TryPlace(w, h, out var x, out var y))
            {
                placed.Add((x, y, w, h));
            }
        }

        Assert.True(placed.Count > 20, $"only {placed.Count} fitted");
        foreach (var (x, y, w, h) in placed)
        {
            Assert.True(x % 8 == 0 && y % 8 == 0, $"({x}, {y}) is not aligned");
            Assert.True(x + w <= 512 && y + h <= 512, $"({x}, {y}, {w}, {h}) leaves the area");
        }

        // Each pair is tested once. Being apart on one axis is enough, and with alignment 8 a
        // rectangle 5 wide keeps its neighbour at least 8 away.
        for (var a = 0; a < placed.Count; a++)
        {
            for (var b = a + 1; b < placed.Count; b++)
            {
                var (p, q) = (placed[a], placed[b]);
                // Aligned sizes count: what a rectangle takes reaches to the next multiple of the alignment.
                var apart = p.X + packer.Aligned(p.W) <= q.X || q.X + packer.Aligned(q.W) <= p.X
                    || p.Y + packer.Aligned(p.H) <= q.Y || q.Y + packer.Aligned(q.H) <= p.Y;
                Assert.True(apart, $"{p} and {q} overlap");
            }
        }
    }

    [Fact]
    public void A_full_area_refuses_and_a_lower_shelf_is_reused_for_a_short_rectangle()
    {
        var packer = new ShelfPacker(64, 64, alignment: 8);
        Assert.True(packer.TryPlace(40, 16, out _, out _));
        // Only 24 units are left beside the first rectangle, so this one opens a shelf at y = 16
        // and fills the height: 16 + 48 = 64.
        Assert.True(packer.TryPlace(64, 48, out _, out var tallY));
        Assert.Equal(16, tallY);
        // Room is left only beside the first, short shelf.
        Assert.True(packer.TryPlace(24, 16, out var x, out var y));
        Assert.Equal((40, 0), (x, y));
        // The last placement ended at 40 + 24 = 64, so no shelf has room left, even for the
        // smallest aligned cell.
        Assert.False(packer.TryPlace(8, 8, out _, out _));
        Assert.False(new ShelfPacker(64, 64, 8).TryPlace(65, 1, out _, out _));
    }

    [Fact]
    public void The_gutter_repeats_the_nearest_edge_pixel_all_round()
    {
        // A 2 x 2 sprite: red, green / blue, white; in a 6 x 6 cell with a gutter of 2.
        byte[] sprite = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255];
        var cell = AtlasCell.Extrude(sprite, 2, 2, 6, 6, gutter: 2);

        // Four bytes per pixel, row by row, in a cell 6 pixels wide.
        byte[] Pixel(int x, int y) => cell.AsSpan((y * 6 + x) * 4, 4).ToArray();
        // The sprite covers columns and rows 2 and 3; other pixels take the nearest of these. So
        // (5, 0) clamps to (3, 2), the sprite's green, and (0, 5) to (2, 3), its blue.
        Assert.Equal(sprite[0..4], Pixel(0, 0));
        Assert.Equal(sprite[0..4], Pixel(2, 2));
        Assert.Equal(sprite[4..8], Pixel(5, 0));
        Assert.Equal(sprite[4..8], Pixel(3, 1));
        Assert.Equal(sprite[8..12], Pixel(0, 5));
        Assert.Equal(sprite[12..16], Pixel(5, 5));
        Assert.Equal(sprite[12..16], Pixel(3, 3));
    }

    [Fact]
    public void A_halved_level_is_the_rounded_mean_of_each_block_of_four()
    {
        // 4 x 2 pixels, one channel varying: blocks (0, 1, 2, 3) and (255, 255, 255, 254).
        var pixels = new byte[4 * 2 * 4];
        // Stored row by row, so the first block is made of entries 0, 1, 4 and 5: the values 0, 1,
        // 2, 3.
        byte[] values = [0, 1, 255, 255, 2, 3, 255, 254];
        for (var i = 0; i < values.Length; i++)
        {
            pixels[i * 4] = values[i];
            pixels[i * 4 + 3] = 255;
        }

        var half = AtlasCell.Halve(pixels, 4, 2);

        Assert.Equal(2 * 1 * 4, half.Length);
        // 6 / 4 = 1.5 rounds up to 2, and 1019 / 4 = 254.75 to 255; cutting off the fraction would
        // give 1 and 254.
        Assert.Equal((byte)2, half[0]);
        Assert.Equal((byte)255, half[4]);
        Assert.Equal((byte)255, half[3]);
    }
}
