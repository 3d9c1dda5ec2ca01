/*
 * Checks that the tip handler fills its container with copies of a chip template, and that the
 * text setter turns markup on. The handler does its work on the engine's frames, so tests build
 * the scene first, add a leftover chip, step the headless host and only then read the container.
 * Build wires up the template, label, button and handler for the two chip tests.
 */
using Lobby;
using Platform;
using Platform.Scenes;
using Platform.UI;

namespace Ludo.Client.Tests.Lobby;

/// <summary>The tip chips: one chip per amount, in order, showing the coin sprite and the amount, whose taps do nothing.</summary>
public sealed class TipsHandlerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void At_its_first_frame_the_old_chips_go_and_one_chip_per_amount_shows_the_coin_and_the_amount()
    {
        var tapped = 0;
        var (handler, container) = Build(tapped: () => tapped++, tips: [100, 2500, 50]);
        // Added before the first frame, so its absence from the names below proves that the
        // container was cleared.
        new SceneObject("OldChip", container);

        _host.Step(1f / 60f);
        _host.Step(1f / 60f);

        Assert.Equal(["Tip100", "Tip2500", "Tip50"], container.Children.Select(chip => chip.Name));
        var texts = container.Children.Select(chip => chip.GetComponentInChildren<Text>()!).ToList();
        Assert.Equal(["<sprite=0> 100", "<sprite=0> 2500", "<sprite=0> 50"], texts.Select(text => text.Value));
        Assert.All(texts, text => Assert.True(text.RichText));

        // The template's button counts taps, so a count of 0 after clicking every chip shows that
        // its listener does not act on the copies.
        foreach (var chip in container.Children)
        {
            chip.GetComponent<Button>()!.onClick.Invoke();
        }
        Assert.Equal(0, tapped);
        Assert.Same(handler, container.Parent!.GetComponent<TipsHandler>());
    }

    [Fact]
    public void No_amounts_leave_the_container_empty()
    {
        var (_, container) = Build(tapped: () => { }, tips: []);
        new SceneObject("OldChip", container);

        _host.Step(1f / 60f);
        _host.Step(1f / 60f);

        Assert.Empty(container.Children);
    }

    [Fact]
    public void The_text_setter_sets_its_label_as_markup()
    {
        // Rich text starts off, so finding it on afterwards can only come from the setter.
        var label = new SceneObject("Label").AddComponent<Text>(text => text.RichText = false);
        var setter = label.SceneObject.AddComponent<TextSetter>(s => s.text = label);

        setter.SetText("<sprite=0> 7");

        Assert.Equal("<sprite=0> 7", label.Value);
        Assert.True(label.RichText);
    }

    /// <summary>
    /// Returns the handler together with the container it fills. The container hangs under the
    /// handler's own object, which lets a test find the handler again through the parent. No frame
    /// is run here, so the caller can still change the scene before the chips are made.
    /// </summary>
    private static (TipsHandler Handler, SceneObject Container) Build(Action tapped, List<int> tips)
    {
        var template = SceneObject.CreateTemplate("TipChip");
        var label = new SceneObject("Label", template).AddComponent<Text>();
        var setter = template.AddComponent<TextSetter>(s => s.text = label);
        // The listener is added to the template at run time, which is what the tap count in the
        // first test relies on.
        template.AddComponent<Button>().onClick.AddListener(() => tapped());

        var root = new SceneObject("Tips");
        var container = new SceneObject("Container", root);
        var handler = root.AddComponent<TipsHandler>(h =>
        {
            h.TipChipsPrefab = setter;
            h.Container = container;
            h.tips = tips;
        });
        return (handler, container);
    }
}
