/*
 * Runs TextAtlas on textures kept in memory, whose pixels, call log and live totals the tests can
 * read back. A seed stands for one text: Key, Pixel and Pixels derive its key and its content from
 * that number, so AssertHolds can recompute what a text should look like at any later moment. The
 * tests cover packing and the repeated rim, reuse of the page drawn longest ago, texts too large
 * for a page, and the count and byte budgets, alone and under a long random run.
 */
using Ludo.Desktop.Rendering;
using Ludo.Desktop.Text;
using SkiaSharp;

namespace Ludo.Desktop.Tests.Rendering;

public class TextAtlasTests
{
    /// <summary>
    /// A 64-pixel square page at four bytes a pixel takes 16,384 bytes.
    /// </summary>
    private const int PageBytes = 64 * 64 * 4;

    [Fact]
    public void Texts_share_one_page_and_each_reads_back_its_own_pixels_with_its_edge_repeated_round_it()
    {
        var textures = new MemoryTextTextures();
        using var atlas = new TextAtlas(textures, pageSize: 256, gutter: 1);
        // A fixed seed repeats the same sizes on each run, so a failure can be reproduced.
        var random = new Random(5);
        var added = new List<(int Seed, int Width, int Height, TextTexture Text)>();
        for (var seed = 0; seed < 40; seed++)
        {
            var (width, height) = (random.Next(1, 60), random.Next(1, 24));
            added.Add((seed, width, height, atlas.Add(Key(seed), Pixels(seed, width, height), width, height, width - 6, height - 6)));
        }

        // Forty texts of the largest size drawn here, 59 by 23, would cover 40 * 61 * 25 = 61,000
        // pixels with their rims, below the page's 65,536.
        Assert.Equal(1, atlas.PageCount);
        Assert.Single(added.Select(a => a.Text.Texture.Id).Distinct());
        foreach (var (seed, width, height, text) in added)
        {
            Assert.Equal((width, height), ((int)text.Source.Width, (int)text.Source.Height));
            AssertHolds(textures, text, seed);
            var (left, top) = ((int)text.Source.X, (int)text.Source.Y);
            // One pixel out, where linear filtering reaches at the rim, a text sees its own edge, as on a texture of its own.
            for (var x = -1; x <= width; x++)
            {
                // x runs from -1 to width, so the corners are covered here too; clamping picks the
                // nearest pixel of the text's own edge.
                Assert.Equal(Pixel(seed, width, Math.Clamp(x, 0, width - 1), 0), textures.Pixel(text.Texture, left + x, top - 1).ToArray());
                Assert.Equal(Pixel(seed, width, Math.Clamp(x, 0, width - 1), height - 1), textures.Pixel(text.Texture, left + x, top + height).ToArray());
            }

            for (var y = 0; y < height; y++)
            {
                Assert.Equal(Pixel(seed, width, 0, y), textures.Pixel(text.Texture, left - 1, top + y).ToArray());
                Assert.Equal(Pixel(seed, width, width - 1, y), textures.Pixel(text.Texture, left + width, top + y).ToArray());
            }
        }
    }

    [Fact]
    public void When_the_pages_are_full_the_least_recently_drawn_page_is_written_over_after_a_flush()
    {
        var textures = new MemoryTextTextures();
        using var atlas = new TextAtlas(textures, pageSize: 64, gutter: 1, byteBudget: 2 * PageBytes);
        // Each text takes a quarter of a page: texts 0-3 fill the first page, 4-7 the second.
        var texts = Enumerable.Range(0, 8).Select(seed => atlas.Add(Key(seed), Pixels(seed, 30, 30), 30, 30, 24, 24)).ToList();
        var (first, second) = (texts[0].Texture.Id, texts[4].Texture.Id);
        Assert.NotEqual(first, second);
        // Looking the first four up marks their page as the more recently used, so the second page
        // becomes the oldest although it was filled later.
        for (var seed = 0; seed < 4; seed++)
        {
            Assert.True(atlas.TryGet(Key(seed), out _));
        }

        // Forgets the calls made while filling, so the log holds only what the ninth text causes.
        textures.Log.Clear();
        var fresh = atlas.Add(Key(8), Pixels(8, 30, 30), 30, 30, 24, 24);

        // The new text takes over the second page's texture: the flush comes before the write, no
        // third texture is created and the byte total stays the same.
        Assert.Equal(second, fresh.Texture.Id);
        Assert.Equal(["flush", $"write {second}"], textures.Log);
        Assert.Equal(2, textures.Created);
        Assert.Equal(2 * PageBytes, atlas.Bytes);
        for (var seed = 0; seed < 4; seed++)
        {
            Assert.True(atlas.TryGet(Key(seed), out var kept));
            AssertHolds(textures, kept, seed);
        }

        // Texts 4 to 7 go together, though the new one needs only a quarter of their page.
        Assert.All(Enumerable.Range(4, 4), seed => Assert.False(atlas.TryGet(Key(seed), out _)));
        AssertHolds(textures, fresh, 8);
    }

    [Fact]
    public void A_text_larger_than_a_page_has_a_texture_of_its_own_that_is_released_when_it_is_the_least_recent()
    {
        var textures = new MemoryTextTextures();
        using var atlas = new TextAtlas(textures, pageSize: 64, gutter: 1, byteBudget: 2 * PageBytes);
        // 63 pixels would fit a 64-pixel page, but with one pixel of gutter on either side the
        // text needs 65.
        var wide = atlas.Add(Key(0), Pixels(0, 63, 10), 63, 10, 57, 4);
        Assert.Equal((0f, 0f, 63f, 10f), (wide.Source.X, wide.Source.Y, wide.Source.Width, wide.Source.Height));
        Assert.Equal((63, 10), (wide.Texture.Width, wide.Texture.Height));
        Assert.Equal(0, atlas.PageCount);
        AssertHolds(textures, wide, 0);

        // Two pages' worth of small texts do not fit beside it: the wide one, drawn longest ago, goes.
        for (var seed = 1; seed <= 8; seed++)
        {
            atlas.Add(Key(seed), Pixels(seed, 30, 30), 30, 30, 24, 24);
        }

        // The wide text takes 63 * 10 * 4 = 2,520 bytes, and two pages alone use up the budget of
        // 32,768, so it has to make room for the second page.
        Assert.False(atlas.TryGet(Key(0), out _));
        Assert.Contains($"release {wide.Texture.Id}", textures.Log);
        Assert.Equal(textures.LiveBytes, atlas.Bytes);
        Assert.True(atlas.Bytes <= 2 * PageBytes);
    }

    [Fact]
    public void Changing_texts_stay_within_the_count_and_byte_budgets_and_never_overwrite_a_text_still_held()
    {
        var textures = new MemoryTextTextures();
        const int Capacity = 30;
        const long Budget = 3 * PageBytes;
        using var atlas = new TextAtlas(textures, pageSize: 64, gutter: 1, capacity: Capacity, byteBudget: Budget);
        var random = new Random(11);
        // About one text in eight is 70 pixels wide and cannot fit a page; the others, at most 39
        // by 19, can. Sizes are fixed per seed, so a key stands for the same pixels throughout,
        // and 200 texts against a capacity of 30 force constant eviction.
        var sizes = Enumerable.Range(0, 200).Select(_ => random.Next(8) == 0 ? (70, 8) : (random.Next(1, 40), random.Next(1, 20))).ToArray();
        for (var step = 0; step < 3000; step++)
        {
            // A few labels drawn every frame beside a counter that changes.
            var seed = random.Next(4) == 0 ? random.Next(5) : random.Next(sizes.Length);
            if (!atlas.TryGet(Key(seed), out var text))
            {
                var (width, height) = sizes[seed];
                text = atlas.Add(Key(seed), Pixels(seed, width, height), width, height, width, height);
            }

            // Checked after a hit as well as after an add: a hit on a text whose pixels had been
            // overwritten would fail here.
            AssertHolds(textures, text, seed);
            Assert.True(atlas.Count <= Capacity, $"{atlas.Count} texts held at step {step}");
            Assert.True(atlas.Bytes <= Budget, $"{atlas.Bytes} bytes held at step {step}");
            Assert.Equal(textures.LiveBytes, atlas.Bytes);
        }

        // The loop above checks only the text of each step; this pass checks whatever is still
        // held at the end.
        for (var seed = 0; seed < sizes.Length; seed++)
        {
            if (atlas.TryGet(Key(seed), out var held))
            {
                AssertHolds(textures, held, seed);
            }
        }

        // Disposed by hand so the live count can be read afterwards. The using declaration
        // disposes it again at the end, so a second Dispose must do no harm.
        atlas.Dispose();
        Assert.Equal(0, textures.LiveCount);
    }

    [Fact]
    public void The_count_budget_drops_the_least_recent_page_before_a_text_is_added()
    {
        var textures = new MemoryTextTextures();
        using var atlas = new TextAtlas(textures, pageSize: 64, gutter: 1, capacity: 4);
        for (var seed = 0; seed < 4; seed++)
        {
            atlas.Add(Key(seed), Pixels(seed, 10, 10), 10, 10, 4, 4);
        }

        var fifth = atlas.Add(Key(4), Pixels(4, 10, 10), 10, 10, 4, 4);

        // The four small texts share one page, so making room for the fifth drops all of them: the
        // count goes from 4 to 1, not to 3.
        Assert.Equal(1, atlas.Count);
        Assert.Equal(1, textures.LiveCount);
        Assert.True(atlas.TryGet(Key(4), out _));
        AssertHolds(textures, fifth, 4);
    }

    /// <summary>
    /// Only the string varies with the seed, so two keys are equal exactly when their seeds are.
    /// </summary>
    private static TextKey Key(int seed) => new($"text {seed}", "sans", 20, SKColors.White, 0, TextAlignment.Left, "emoji", 1);

    /// <summary>Pixels that differ from text to text and from place to place.</summary>
    private static byte[] Pixels(int seed, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Rows follow one another without padding: at width 10, the pixel (2, 1) starts at
                // byte (10 + 2) * 4 = 48.
                Pixel(seed, width, x, y).CopyTo(pixels, (y * width + x) * 4);
            }
        }

        return pixels;
    }

    /// <summary>
    /// The casts keep the low byte: seed 7 gives 260, stored as 4. As 37 is odd, the first byte
    /// differs between any two seeds below 256, so a text can't pass for another.
    /// </summary>
    private static byte[] Pixel(int seed, int width, int x, int y) => [(byte)(seed * 37 + 1), (byte)x, (byte)y, (byte)(width + seed)];

    private static void AssertHolds(MemoryTextTextures textures, TextTexture text, int seed)
    {
        // The size comes from the atlas, while the fourth byte of the expected pixel depends on
        // the width, so a wrong source width fails as well.
        var (left, top, width, height) = ((int)text.Source.X, (int)text.Source.Y, (int)text.Source.Width, (int)text.Source.Height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var expected = Pixel(seed, width, x, y);
                var actual = textures.Pixel(text.Texture, left + x, top + y).ToArray();
                Assert.True(expected.AsSpan().SequenceEqual(actual), $"text {seed} reads {string.Join(",", actual)} at ({x}, {y}) instead of {string.Join(",", expected)}");
            }
        }
    }
}
