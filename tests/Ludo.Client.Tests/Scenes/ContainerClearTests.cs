/*
 * Checks that clearing a container destroys its children, or with a type argument just the ones
 * that carry that component, and that the child list reflects it a frame later.
 */
using Common;
using Platform;
using Platform.Scenes;
using Platform.UI;

namespace Ludo.Client.Tests.Scenes;

public sealed class ContainerClearTests
{
    [Fact]
    public void Clear_destroys_every_child_and_Clear_of_a_type_only_those_that_carry_it()
    {
        using var host = new HeadlessHost();
        var container = new SceneObject("List");
        var bare = new SceneObject("Bare", container);
        var text = new SceneObject("Text", container);
        text.AddComponent<Text>();
        var button = new SceneObject("Button", container);
        button.AddComponent<Button>();
        host.Step(0);

        Assert.Same(container, container.Clear<Button>());
        // The button is inactive straight away; its absence from the child list is checked after
        // the next step.
        Assert.False(button.ActiveSelf);
        host.Step(0);
        Assert.Equal(["Bare", "Text"], container.Children.Select(child => child.Name));

        container.Clear();
        host.Step(0);
        Assert.Empty(container.Children);
        Assert.True(bare.IsDestroyed && text.IsDestroyed && button.IsDestroyed);
    }
}
