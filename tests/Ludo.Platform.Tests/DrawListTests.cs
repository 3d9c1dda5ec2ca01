/*
 * Builds small scene trees on a headless host, draws them once and checks the resulting draw
 * commands for order, colour and placement. Scene objects are not handed to the host: they join
 * the engine that is current, so each test creates its host first. Box makes an object with an
 * image at a fixed place, and Names reduces a draw list to sprite names for comparing order.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Ludo.Platform.Tests;

public sealed class DrawListTests
{
    private static Image Box(string name, SceneObject? parent, Vector2 position, Vector2 size, string? sprite = null)
    {
        var node = new SceneObject(name, parent);
        node.Transform.Place(Vector2.Zero, position, size);
        return node.AddComponent<Image>(image => image.Sprite = sprite);
    }

    [Fact]
    public void Objects_are_drawn_parents_first_then_children_in_sibling_order_and_roots_by_sorting_order()
    {
        using var host = new HeadlessHost();
        var overlay = Box("overlay", null, Vector2.Zero, new Vector2(1280, 720), "panel/dark");
        // The overlay is created first but must be drawn last, so the sorting order has to win
        // over creation order among roots.
        overlay.SceneObject.SortingOrder = 10;
        var board = Box("board", null, new Vector2(100, 100), new Vector2(500, 500), "board");
        Box("token", board.SceneObject, new Vector2(10, 10), new Vector2(40, 40), "token/red");
        var dice = Box("dice", board.SceneObject, new Vector2(60, 10), new Vector2(40, 40), "dice/3");
        Box("hidden", board.SceneObject, Vector2.Zero, new Vector2(5, 5), "star").SceneObject.SetActive(false);
        // Moves the dice ahead of the token, which was created before it; without this line the
        // two names would come out the other way round.
        dice.Transform.SetAsFirstSibling();

        var sprites = Names(host.Draw());

        Assert.Equal(["board", "dice/3", "token/red", "panel/dark"], sprites);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree_and_a_transparent_subtree_draws_nothing()
    {
        using var host = new HeadlessHost();
        var panel = Box("panel", null, Vector2.Zero, new Vector2(200, 200), "panel");
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Box("inner", panel.SceneObject, Vector2.Zero, new Vector2(50, 50), "coin");
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        inner.Color = new ColorRgba(255, 0, 0, 200);
        var faded = Box("faded", null, Vector2.Zero, new Vector2(50, 50), "star");
        var fadedGroup = faded.SceneObject.AddComponent<CanvasGroup>();
        // An alpha of zero must drop the command altogether, not emit one with zero alpha, so
        // "star" is missing from the list.
        fadedGroup.Alpha = 0f;

        var list = host.Draw();

        Assert.Equal(["panel", "coin"], Names(list));
        // Half of 255 is 127.5, which is rounded to 128.
        Assert.Equal(128, list[0].Color.A);
        // Both groups and the image's own alpha count: 0.5 * 0.5 * 200 = 50. Red stays at 255, so
        // alpha is not multiplied into the colour.
        Assert.Equal(50, list[1].Color.A);
        Assert.Equal(255, list[1].Color.R);
    }

    [Fact]
    public void World_transforms_apply_parent_position_scale_and_rotation()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.Place(Vector2.Zero, new Vector2(400, 300), new Vector2(100, 100));
        parent.Transform.Pivot = new Vector2(0.5f, 0.5f);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        parent.Transform.LocalRotation = 90;
        var child = new SceneObject("child", parent);
        child.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(10, 0), new Vector2(20, 10));
        child.Transform.Pivot = new Vector2(0.5f, 0.5f);
        child.AddComponent<Image>();

        // The parent has no image and draws nothing, so the child's command comes first.
        var command = host.Draw()[0];

        // The child's pivot: 10 units right of the parent's centre, scaled by 2 and turned a quarter clockwise.
        Assert.Equal(DrawKind.Rect, command.Kind);
        Assert.Equal(40, command.Width, 3);
        Assert.Equal(20, command.Height, 3);
        // The offset (10, 0) is doubled to (20, 0) and turned to (0, 20), since y grows downwards,
        // which puts the pivot at (400, 320). X and Y are the corner before rotation: half the
        // scaled size of 40 by 20 is taken off, giving (380, 310).
        Assert.Equal(400 - 20, command.X, 3);
        Assert.Equal(300 + 20 - 10, command.Y, 3);
        Assert.Equal(90, command.RotationDegrees, 3);
        Assert.Equal(new Vector3(400, 320, 0), child.Transform.Position, new Vector3Comparer());
    }

    [Fact]
    public void Stretched_rectangles_follow_their_parent_with_margins()
    {
        using var host = new HeadlessHost();
        var screen = new SceneObject("screen");
        screen.Transform.Stretch();
        var bar = new SceneObject("bar", screen);
        bar.Transform.Stretch(left: 20, top: 10, right: 20, bottom: 650);
        bar.AddComponent<Image>();

        var command = host.Draw()[0];

        // The screen is 1280 by 720, so the width is 1280 - 20 - 20 = 1240 and the height 720 - 10
        // - 650 = 60.
        Assert.Equal((20f, 10f, 1240f, 60f), (command.X, command.Y, command.Width, command.Height));
    }

    [Fact]
    public void Building_again_clears_the_previous_commands()
    {
        using var host = new HeadlessHost();
        var box = Box("a", null, Vector2.Zero, new Vector2(10, 10), "star");
        host.Draw();
        // The first draw has filled the list, so a command left over from it would show up in the
        // next count.
        box.Enabled = false;

        Assert.Equal(0, host.Draw().Count);
    }

    private static List<string> Names(DrawList list)
    {
        var names = new List<string>();
        foreach (var command in list.AsSpan())
        {
            // A command without a sprite is listed by its kind, such as "Rect", so it still shows
            // up in a comparison.
            names.Add(command.Sprite.Name ?? command.Kind.ToString());
        }
        return names;
    }

    /// <summary>
    /// Allows for rounding in the rotation by taking points closer than 0.001 as equal. The
    /// constant hash keeps the rule that equal values share a hash code.
    /// </summary>
    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-3f;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
