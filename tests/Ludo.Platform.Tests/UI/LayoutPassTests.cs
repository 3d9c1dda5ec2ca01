/*
 * Checks when layout groups run and in what order. One test puts a row that counts its own
 * arrangements through a list of changes and expects a single extra arrangement for each, with
 * none in idle frames. The other nests two columns that fit their content and expects one step to
 * settle both. Each test makes its changes first, then steps the host, then reads the transforms.
 */
using System.Numerics;
using Platform;
using Platform.Scenes;
using Platform.UI;
using static Ludo.Testing.UI.UiBuilder;

namespace Ludo.Platform.Tests.UI;

public sealed class LayoutPassTests
{
    /// <summary>A row that counts its arrangements.</summary>
    private sealed class CountingRow : LayoutGroup
    {
        public int arrangements;

        /// <summary>
        /// Lays children out from x 0, each starting where the one before it ended. Padding is not
        /// read here, so changing it raises the count without moving a child.
        /// </summary>
        internal override void Arrange()
        {
            arrangements++;
            var x = 0f;
            foreach (var child in SceneObject.Children)
            {
                if (TakesPart(child))
                {
                    var size = PreferredSize(child);
                    Place(child, new Vector2(x, 0), size);
                    x += size.X;
                }
            }
        }
    }

    /// <summary>
    /// Apply receives the panel, the row and the row's second child, in that order.
    /// </summary>
    public sealed record Change(string Name, Action<SceneObject, LayoutGroup, SceneObject> Apply)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Change> Changes() =>
    [
        new("a child is added", (_, row, _) => At("new", row.SceneObject, 0, 0, 5, 5)),
        new("a child is destroyed", (_, _, child) => SceneObject.Destroy(child)),
        new("a child is turned off", (_, _, child) => child.SetActive(false)),
        new("a child is resized", (_, _, child) => child.Transform.SizeDelta = new Vector2(70, 20)),
        new("a child is scaled", (_, _, child) => child.Transform.LocalScale = new Vector3(2, 2, 1)),
        new("a child is moved away", (_, _, child) => child.Transform.AnchoredPosition = new Vector2(300, 300)),
        new("a child is put first", (_, _, child) => child.Transform.SetAsFirstSibling()),
        new("a child asks for another width", (_, _, child) => child.AddComponent<LayoutElement>(element => element.PreferredWidth = 90)),
        new("a setting changes", (_, row, _) => row.Padding = Padding.All(4)),
        new("the panel it stretches in is resized", (panel, _, _) => panel.Transform.SizeDelta = new Vector2(-780, -640)),
        new("the canvas is resized", (panel, _, _) => panel.Engine.CanvasSize = new Vector2(1000, 700)),
        new("the group is turned off and on", (_, row, _) =>
        {
            // Both switches happen before the next step, so together they must cost one
            // arrangement, not two.
            row.Enabled = false;
            row.Enabled = true;
        }),
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_group_arranges_once_after_a_change_it_depends_on_and_not_in_steady_frames(Change change)
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("canvas");
        canvas.Transform.Stretch();
        var panel = new SceneObject("panel", canvas);
        panel.Transform.Stretch(right: 880, bottom: 660);
        var line = new SceneObject("line", panel);
        line.Transform.Stretch();
        var row = line.AddComponent<CountingRow>();
        var first = At("first", line, 0, 0, 40, 20);
        var second = At("second", line, 0, 0, 60, 20);
        // The first step arranges the row; the second finds nothing changed, so the count stays at
        // 1.
        host.Step(0);
        host.Step(0);
        Assert.Equal(1, row.arrangements);

        change.Apply(panel, row, second);
        host.Step(0);
        host.Step(0);

        Assert.Equal(2, row.arrangements);
        // Rebuilds the expected row from the children's sizes in their current order. A second
        // child moved to 300 must be back at x 40; when put first it takes 0 and the other child
        // takes 60.
        var x = 0f;
        foreach (var child in line.Children.Where(child => child.ActiveInHierarchy))
        {
            Assert.Equal(new Vector2(x, 0), child.Transform.AnchoredPosition);
            x += child.Transform.SizeDelta.X;
        }
    }

    [Fact]
    public void A_nested_group_that_fits_its_content_is_sized_in_the_same_pass_before_its_parent_places_what_follows()
    {
        using var host = new HeadlessHost();
        var column = At("column", null, 0, 0, 200, 10);
        column.AddComponent<VerticalLayoutGroup>(group => group.FitToContent = true);
        var inner = At("inner", column, 0, 0, 200, 10);
        inner.AddComponent<VerticalLayoutGroup>(group => group.FitToContent = true);
        At("a", inner, 0, 0, 30, 25);
        var b = At("b", inner, 0, 0, 30, 35);
        var below = At("below", column, 0, 0, 50, 15);
        host.Step(0);
        // The inner group grows from 10 to 25 + 35 = 60, and what follows it must start there.
        Assert.Equal(60, below.Transform.AnchoredPosition.Y);

        b.Transform.SizeDelta = new Vector2(30, 40);
        At("c", inner, 0, 0, 30, 50);
        host.Step(0);

        // 25 + 40 + 50 is 115 after a single step. Had the parent placed its children before the
        // inner group was sized, the one below would still be at 60.
        Assert.Equal(115, inner.Transform.Size.Y);
        Assert.Equal(115, below.Transform.AnchoredPosition.Y);
        Assert.Equal(115 + 15, column.Transform.Size.Y);
    }
}
