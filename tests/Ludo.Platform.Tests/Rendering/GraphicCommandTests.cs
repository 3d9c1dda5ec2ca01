/*
 * Checks the draw commands that UI components turn into when the headless host draws a frame. A
 * test creates nodes, sets properties on their Image, Text or RawImage, calls Draw, and compares
 * the fields of the resulting commands, which come in the order the nodes were created. The last
 * test works on a TextureRegistry directly, following one handle from registration through its
 * pixels to its release.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Ludo.Platform.Tests.Rendering;

public sealed class GraphicCommandTests
{
    /// <summary>
    /// Gives all nodes one rectangle, 200 by 50 at (10, 20), which the text test expects to find
    /// again in its command.
    /// </summary>
    private static SceneObject Node(string name)
    {
        var node = new SceneObject(name);
        node.Transform.Place(Vector2.Zero, new Vector2(10, 20), new Vector2(200, 50));
        return node;
    }

    [Fact]
    public void Images_carry_their_sprite_fill_grey_and_aspect_and_only_filled_images_are_cut()
    {
        using var host = new HeadlessHost();
        Node("ring").AddComponent<Image>(image =>
        {
            image.Sprite = "circle";
            image.Type = ImageType.Filled;
            image.FillMethod = FillMethod.Radial360;
            image.FillAmount = 0.25f;
            image.FillOrigin = 2;
            image.Grey = true;
            image.PreserveAspect = true;
        });
        Node("plain").AddComponent<Image>(image =>
        {
            image.Sprite = "panel";
            // Type keeps its default here, so the amount must be ignored: the command reports no
            // fill method and a full amount of 1.
            image.FillAmount = 0.5f;
        });

        var list = host.Draw();

        Assert.Equal((DrawKind.Sprite, "circle", FillMethod.Radial360, 0.25f, 2, true, true),
            (list[0].Kind, list[0].Sprite.Name, list[0].FillMethod, list[0].FillAmount, list[0].FillOrigin, list[0].Grey, list[0].PreserveAspect));
        Assert.Equal((FillMethod.None, 1f), (list[1].FillMethod, list[1].FillAmount));
    }

    [Fact]
    public void Texts_carry_their_font_alignment_wrap_and_atlas_and_empty_texts_draw_nothing()
    {
        using var host = new HeadlessHost();
        Node("label").AddComponent<Text>(text =>
        {
            text.Value = "<sprite=2> 1,000";
            text.FontSize = 30;
            text.FontName = FontNames.Gujarati;
            text.HAlign = HorizontalAlignment.Right;
            text.VAlign = VerticalAlignment.Bottom;
            text.Wrap = false;
            text.SpriteAtlas = "emoji";
        });
        // Its value is never set, so it must add no command; the count of 1 below rests on that.
        Node("empty").AddComponent<Text>();

        var list = host.Draw();

        Assert.Equal(1, list.Count);
        var command = list[0];
        // The sprite tag travels in the text as written, with PlainText false, so reading the
        // markup is left to whoever handles the command.
        Assert.Equal((DrawKind.Text, "<sprite=2> 1,000", 30f, "gujarati", HorizontalAlignment.Right, VerticalAlignment.Bottom, false, "emoji", false),
            (command.Kind, command.Text, command.FontSize, command.FontName, command.HAlign, command.VAlign, command.Wrap, command.SpriteAtlas, command.PlainText));
        Assert.Equal((10f, 20f, 200f, 50f), (command.X, command.Y, command.Width, command.Height));
    }

    [Fact]
    public void A_raw_image_draws_its_texture_once_it_has_one()
    {
        using var host = new HeadlessHost();
        var picture = Node("avatar").AddComponent<RawImage>();
        // Without a texture there is nothing to draw, so the component emits no command at all,
        // not an empty one.
        Assert.Equal(0, host.Draw().Count);

        // Two by two pixels at four bytes each, 16 bytes in all, which is the length Register
        // insists on.
        picture.TextureId = host.Engine.Textures.Register(new byte[2 * 2 * 4], 2, 2);
        var command = host.Draw()[0];

        Assert.Equal((DrawKind.Texture, picture.TextureId), (command.Kind, command.TextureId));
    }

    [Fact]
    public void The_texture_registry_checks_sizes_versions_updates_and_forgets_released_handles()
    {
        var registry = new TextureRegistry();
        // The handle is valid at once, but its entry has no pixels until an Update supplies them.
        var url = registry.RegisterUrl("https://example.org/p.png");
        Assert.True(registry.TryGet(url, out var pending));
        Assert.Null(pending.Pixels);

        Assert.True(registry.Update(url, new byte[16], 2, 2));
        Assert.True(registry.TryGet(url, out var loaded));
        // The first Update raises the version to 1.
        Assert.Equal((2, 2, 1), (loaded.Width, loaded.Height, loaded.Version));
        Assert.Throws<ArgumentException>(() => registry.Register(new byte[15], 2, 2));
        // An empty array does match zero by zero pixels, so it is the size itself that is refused,
        // with a different exception from the wrong length above.
        Assert.Throws<ArgumentOutOfRangeException>(() => registry.Register([], 0, 0));
        registry.Release(url);
        // Pixels that arrive after the release are turned down with false, without an exception,
        // and do not bring the handle back.
        Assert.False(registry.Update(url, new byte[16], 2, 2));
        Assert.False(registry.TryGet(url, out _));
    }
}
