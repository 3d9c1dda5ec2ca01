/*
 * Checks the geometry of layout groups and the behaviour of the scroll view and drop-down built on
 * the same scene objects. Each test builds a small tree on a headless host and steps or clicks it.
 * The group tests then compare the rectangles of the draw commands, so children that should be
 * seen carry an Image. The scroll and drop-down tests feed pointer, wheel and key input and read
 * the resulting state.
 */
using System.Numerics;
using Platform;
using Platform.Scenes;
using Platform.UI;
using static Ludo.Testing.UI.UiBuilder;

namespace Ludo.Platform.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// Draws the scene and returns one rectangle per draw command, in drawing order. An object that
    /// draws nothing is missing from the list, so its effect can only show in the places and sizes
    /// of others.
    /// </summary>
    private static List<(float X, float Y, float W, float H)> Rects(HeadlessHost host)
    {
        var rects = new List<(float, float, float, float)>();
        foreach (var command in host.Draw().AsSpan())
        {
            rects.Add((command.X, command.Y, command.Width, command.Height));
        }
        return rects;
    }

    [Fact]
    public void A_vertical_group_stacks_active_children_with_padding_and_spacing_and_fits_its_height()
    {
        using var host = new HeadlessHost();
        var list = At("list", null, 100, 50, 300, 10);
        list.AddComponent<VerticalLayoutGroup>(group =>
        {
            group.Padding = new Padding(10, 5, 10, 5);
            group.Spacing = 4;
            group.ChildControlWidth = true;
            group.FitToContent = true;
        });
        At("a", list, 0, 0, 50, 30).AddComponent<Image>();
        At("hidden", list, 0, 0, 50, 999).SetActive(false);
        var b = At("b", list, 0, 0, 50, 20);
        b.AddComponent<Image>();
        b.AddComponent<LayoutElement>(element => element.PreferredHeight = 40);
        At("ignored", list, 0, 0, 10, 10).AddComponent<LayoutElement>(element => element.IgnoreLayout = true);

        host.Step(0);

        // The first child starts at 100 + 10, 50 + 5 and is 300 - 20 = 280 wide. The second starts
        // at 55 + 30 + 4 = 89 and takes its preferred height of 40 over its own 20.
        Assert.Equal([(110f, 55f, 280f, 30f), (110f, 89f, 280f, 40f)], Rects(host));
        // The hidden and ignored children have no Image, so this sum is what shows that they add
        // neither height nor spacing.
        Assert.Equal(5 + 30 + 4 + 40 + 5, list.Transform.Size.Y);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.UpperCenter, 70f)]
    [InlineData(TextAnchor.UpperRight, 140f)]
    public void A_horizontal_group_aligns_its_row_of_icons(TextAnchor alignment, float firstX)
    {
        using var host = new HeadlessHost();
        var row = At("row", null, 0, 0, 300, 50);
        row.AddComponent<HorizontalLayoutGroup>(group =>
        {
            group.Spacing = 10;
            group.ChildAlignment = alignment;
        });
        At("a", row, 0, 0, 50, 50).AddComponent<Image>();
        At("b", row, 0, 0, 100, 50).AddComponent<Image>();

        host.Step(0);

        // The icons and their gap take 50 + 10 + 100 = 160 of 300, leaving 140 spare: none, half
        // or all of it goes before the first icon.
        Assert.Equal([(firstX, 0f, 50f, 50f), (firstX + 60, 0f, 100f, 50f)], Rects(host));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, false, false)]
    [InlineData(TextAnchor.MiddleCenter, false, true)]
    [InlineData(TextAnchor.LowerRight, true, true)]
    [InlineData(TextAnchor.UpperRight, false, false)]
    [InlineData(TextAnchor.MiddleLeft, true, false)]
    [InlineData(TextAnchor.LowerCenter, false, false)]
    public void A_column_is_laid_out_exactly_as_the_row_mirrored_on_its_diagonal(TextAnchor rowAlignment, bool fit, bool stretchAcross)
    {
        var row = ArrangeLine(horizontal: true, rowAlignment, fit, stretchAcross);
        // Swaps the row and column of the anchor, treating the enum as a three by three table
        // numbered row by row: 2 becomes 6 and 3 becomes 1. Renumbering TextAnchor would break
        // this.
        var column = ArrangeLine(horizontal: false, (TextAnchor)((int)rowAlignment % 3 * 3 + (int)rowAlignment / 3), fit, stretchAcross);

        // Three children and the group itself; without this count, two equally incomplete lists
        // could match.
        Assert.Equal(4, row.Count);
        Assert.Equal(row.Select(rect => (rect.Y, rect.X, rect.H, rect.W)), column);
    }

    /// <summary>The rectangles of three children and, last, the group's own size, with sizes given along and across the flow.</summary>
    private static List<(float X, float Y, float W, float H)> ArrangeLine(bool horizontal, TextAnchor alignment, bool fit, bool stretchAcross)
    {
        // Turns a pair given along and across the flow into x and y, so both directions are built
        // from the same numbers.
        Vector2 Flow(float along, float across) => horizontal ? new(along, across) : new(across, along);
        using var host = new HeadlessHost();
        var groupSize = Flow(400, 60);
        var line = At("line", null, 0, 0, groupSize.X, groupSize.Y);
        // The column's padding is the row's with left and top swapped, and right and bottom
        // swapped. The four values differ so that a mixed-up side shows.
        var padding = horizontal ? new Padding(3, 5, 7, 11) : new Padding(5, 3, 11, 7);
        LinearLayoutGroup group = horizontal
            ? line.AddComponent<HorizontalLayoutGroup>(row => row.ChildControlHeight = stretchAcross)
            : line.AddComponent<VerticalLayoutGroup>(column => column.ChildControlWidth = stretchAcross);
        group.Padding = padding;
        group.Spacing = 6;
        group.ChildAlignment = alignment;
        group.FitToContent = fit;
        var first = Flow(50, 20);
        At("first", line, 0, 0, first.X, first.Y).AddComponent<Image>();
        var second = Flow(30, 40);
        var scaled = At("scaled", line, 0, 0, second.X, second.Y);
        // Scaling differs along and across the flow, so a group that applied the wrong axis would
        // break the mirror.
        var scale = Flow(2, 0.5f);
        scaled.Transform.LocalScale = new Vector3(scale.X, scale.Y, 1);
        scaled.AddComponent<Image>();
        var preferred = At("preferred", line, 0, 0, 10, 10);
        preferred.AddComponent<Image>();
        preferred.AddComponent<LayoutElement>(element =>
        {
            element.PreferredWidth = horizontal ? 25 : 0;
            element.PreferredHeight = horizontal ? 0 : 25;
        });

        host.Step(0);

        var rects = Rects(host);
        // The line has no Image and so no rectangle of its own. Its size is added here to bring
        // FitToContent into the comparison.
        rects.Add((0, 0, line.Transform.Size.X, line.Transform.Size.Y));
        return rects;
    }

    [Fact]
    public void A_grid_fills_rows_of_cells_and_fits_its_height()
    {
        using var host = new HeadlessHost();
        var grid = At("grid", null, 0, 0, 250, 10);
        grid.AddComponent<GridLayoutGroup>(group =>
        {
            group.CellSize = new Vector2(100, 50);
            group.Spacing = new Vector2(10, 5);
            group.FitToContent = true;
        });
        for (var i = 0; i < 5; i++)
        {
            At($"cell {i}", grid, 0, 0, 1, 1).AddComponent<Image>();
        }

        host.Step(0);

        // Two cells and a gap take 210 of the 250 width and a third would need 320, so five cells
        // make three rows. Their height is 3 * 50 + 2 * 5 = 160, and the children's own size of 1
        // by 1 is replaced by the cell size.
        Assert.Equal(
            [(0f, 0f, 100f, 50f), (110f, 0f, 100f, 50f), (0f, 55f, 100f, 50f), (110f, 55f, 100f, 50f), (0f, 110f, 100f, 50f)],
            Rects(host));
        Assert.Equal(160f, grid.Transform.Size.Y);
    }

    [Fact]
    public void A_scroll_view_clips_its_list_scrolls_by_wheel_and_drag_within_bounds_and_a_drag_does_not_click()
    {
        using var host = new HeadlessHost();
        var viewport = At("viewport", null, 0, 0, 200, 100);
        viewport.AddComponent<Image>(image => image.Color = global::Platform.Rendering.ColorRgba.Clear);
        var content = At("content", viewport, 0, 0, 200, 10);
        content.AddComponent<VerticalLayoutGroup>(group =>
        {
            group.FitToContent = true;
            group.ChildControlWidth = true;
        });
        var clicks = 0;
        for (var i = 0; i < 10; i++)
        {
            Button($"row {i}", content, 0, 0, 200, 50).onClick.AddListener(() => clicks++);
        }
        var scroll = viewport.AddComponent<ScrollRect>(s => s.Content = content);
        host.Step(0);

        host.Engine.Input.PointerMove(50, 50);
        host.Engine.Input.Scroll(-1);
        host.Step(0);
        // One wheel notch moves the list by 40. The 100 notches that follow would go far beyond
        // the end, but ten rows of 50 in a view of 100 leave only 500 - 100 = 400 to scroll.
        Assert.Equal(40f, scroll.Offset.Y);
        host.Engine.Input.Scroll(-100);
        host.Step(0);
        Assert.Equal(400f, scroll.Offset.Y);
        Assert.Equal(1f, scroll.VerticalPosition);

        var input = host.Engine.Input;
        // Dragging upwards at the bottom end asks for more than 400 and must leave the offset
        // there.
        input.PointerDown(global::Platform.Input.PointerButton.Left, 50, 80);
        input.PointerMove(50, 60);
        input.PointerMove(50, 30);
        input.PointerUp(global::Platform.Input.PointerButton.Left, 50, 30);
        host.Step(1f / 60f);
        Assert.Equal(400f, scroll.Offset.Y);
        // The list follows this drag down by 60, so press and release meet the same row: 10 + 400
        // and 70 + 340 are both 410. Only the rule that a drag is no click keeps the count at 0.
        input.PointerDown(global::Platform.Input.PointerButton.Left, 50, 10);
        input.PointerMove(50, 40);
        input.PointerMove(50, 70);
        input.PointerUp(global::Platform.Input.PointerButton.Left, 50, 70);
        host.Step(1f / 60f);

        Assert.Equal(0, clicks);
        // The drag alone gives 400 - 60 = 340; the lower bound leaves room for the list to glide
        // on after the release.
        Assert.InRange(scroll.Offset.Y, 300f, 340f);
        var drawn = host.Draw();
        // The first command is left out because the viewport's own Image comes before its rows,
        // and the clip is expected on the content.
        foreach (var command in drawn.AsSpan()[1..])
        {
            Assert.True(command.HasClip);
            Assert.Equal((0f, 0f, 200f, 100f), (command.ClipX, command.ClipY, command.ClipW, command.ClipH));
        }
        host.RunFor(3, 1f / 60f);
        Assert.InRange(scroll.Offset.Y, 0f, 340f);
        // The rows fill the view without gaps, so a plain click lands on one wherever the list
        // came to rest.
        host.Click(50, 90);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_drop_down_opens_above_everything_chooses_an_option_and_closes_on_escape_or_outside_tap()
    {
        using var host = new HeadlessHost();
        var node = At("language", null, 100, 100, 200, 40);
        node.AddComponent<Image>(image => image.Sprite = "input");
        var caption = At("caption", node, 0, 0, 200, 40).AddComponent<Text>();
        var dropdown = node.AddComponent<Dropdown>(d =>
        {
            d.CaptionText = caption;
            d.ItemHeight = 40;
        });
        dropdown.SetOptions(["English", "हिन्दी", "मराठी", "ગુજરાતી"]);
        var chosen = new List<int>();
        dropdown.onValueChanged.AddListener(chosen.Add);
        // Lies where the list opens and is created later than the drop-down. A click that fell
        // through the open list would add -1 to the choices.
        Button("below", null, 100, 140, 200, 200).onClick.AddListener(() => chosen.Add(-1));

        host.Click(150, 120);
        Assert.True(dropdown.IsOpen);
        // The list starts at 140 under the box; two items of 40 and half of the next reach the
        // middle of the third, index 2.
        host.Click(150, 140 + 40 * 2 + 20);
        Assert.False(dropdown.IsOpen);
        Assert.Equal([2], chosen);
        Assert.Equal("मराठी", caption.Value);

        host.Click(150, 120);
        host.Engine.Input.Press(global::Platform.Input.Key.Escape);
        host.Step(0);
        Assert.False(dropdown.IsOpen);
        host.Click(150, 120);
        host.Click(900, 600);
        Assert.False(dropdown.IsOpen);
        // Closing by Escape or by a tap outside must report no choice, so the list still holds
        // just the earlier one.
        Assert.Equal([2], chosen);
    }
}
