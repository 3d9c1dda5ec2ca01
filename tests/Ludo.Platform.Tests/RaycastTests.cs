/*
 * Checks which graphic Input.Raycast returns for a point when several lie under it. Each test lays
 * out square images with Box inside a headless host, then probes points chosen so that only one
 * rule can explain the answer. The rules are draw order, objects and groups that let the pointer
 * through, rotation, and clipping by a mask.
 */
using System.Numerics;
using Platform;
using Platform.Scenes;
using Platform.UI;

namespace Ludo.Platform.Tests;

public sealed class RaycastTests
{
    /// <summary>
    /// Places an image that covers x to x + size and y to y + size; a child's position is given
    /// within its parent.
    /// </summary>
    private static Image Box(string name, SceneObject? parent, float x, float y, float size)
    {
        var node = new SceneObject(name, parent);
        node.Transform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(size, size));
        return node.AddComponent<Image>();
    }

    [Fact]
    public void The_graphic_drawn_last_wins_where_graphics_overlap()
    {
        using var host = new HeadlessHost();
        var below = Box("below", null, 0, 0, 100);
        var above = Box("above", null, 50, 50, 100);
        var child = Box("child", below.SceneObject, 10, 10, 20);

        // Below spans 0 to 100, above 50 to 150 and child 10 to 30. So 75 lies in the first two,
        // 15 in below and its child, and 40 in below alone. Later siblings are drawn over earlier
        // ones, and children over their parent.
        Assert.Same(above, host.Engine.Input.Raycast(new Vector2(75, 75)));
        Assert.Same(child, host.Engine.Input.Raycast(new Vector2(15, 15)));
        Assert.Same(below, host.Engine.Input.Raycast(new Vector2(40, 40)));
        Assert.Null(host.Engine.Input.Raycast(new Vector2(300, 300)));

        // A higher sorting order outranks creation order, so the overlap at 75 now goes to the
        // older box.
        below.SceneObject.SortingOrder = 1;
        Assert.Same(below, host.Engine.Input.Raycast(new Vector2(75, 75)));
    }

    [Fact]
    public void Hits_pass_through_non_targets_inactive_objects_and_groups_that_do_not_block()
    {
        using var host = new HeadlessHost();
        var below = Box("below", null, 0, 0, 100);
        // From here on, each box covers the same square as below and is drawn after it, so one
        // that failed to let the pointer through would be returned instead.
        var decoration = Box("decoration", null, 0, 0, 100);
        decoration.RaycastTarget = false;
        var hidden = Box("hidden", null, 0, 0, 100);
        hidden.SceneObject.SetActive(false);
        var ghost = Box("ghost", null, 0, 0, 100);
        ghost.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        // The child has no group of its own and must take the setting from its parent's.
        Box("ghost child", ghost.SceneObject, 0, 0, 100);

        Assert.Same(below, host.Engine.Input.Raycast(new Vector2(50, 50)));
    }

    [Fact]
    public void A_transparent_group_still_catches_the_pointer_unless_it_stops_blocking()
    {
        using var host = new HeadlessHost();
        Box("below", null, 0, 0, 100);
        var veil = Box("veil", null, 0, 0, 100);
        var group = veil.SceneObject.AddComponent<CanvasGroup>();
        // Alpha alone does not free the pointer: an invisible veil still shields what lies under
        // it.
        group.Alpha = 0;

        Assert.Same(veil, host.Engine.Input.Raycast(new Vector2(50, 50)));
        group.BlocksRaycasts = false;
        Assert.Equal("below", host.Engine.Input.Raycast(new Vector2(50, 50))?.SceneObject.Name);
    }

    [Fact]
    public void Rotated_and_masked_rectangles_are_hit_in_their_own_shape()
    {
        using var host = new HeadlessHost();
        var bar = Box("bar", null, 500, 300, 0);
        bar.Transform.SizeDelta = new Vector2(200, 20);
        bar.Transform.Pivot = new Vector2(0.5f, 0.5f);
        // Turned a quarter about its centre at (500, 300), the 200 by 20 bar covers x 490 to 510
        // and y 200 to 400. The point (500, 380) is hit only because of the rotation, and (580,
        // 300) would be hit only without it.
        bar.Transform.LocalRotation = 90;
        var viewport = Box("viewport", null, 0, 0, 100);
        // Not a target itself, so a point that misses the row gives null and not the viewport.
        viewport.RaycastTarget = false;
        viewport.SceneObject.AddComponent<RectMask>();
        // The row spans y 80 to 130 but the mask ends at 100: y 90 is hit, while y 120 lies in the
        // row and is cut off.
        Box("row", viewport.SceneObject, 0, 80, 50);

        Assert.Same(bar, host.Engine.Input.Raycast(new Vector2(500, 380)));
        Assert.Null(host.Engine.Input.Raycast(new Vector2(580, 300)));
        Assert.Equal("row", host.Engine.Input.Raycast(new Vector2(20, 90))?.SceneObject.Name);
        Assert.Null(host.Engine.Input.Raycast(new Vector2(20, 120)));
    }
}
