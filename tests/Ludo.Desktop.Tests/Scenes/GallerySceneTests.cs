/*
 * Plays the gallery scene in a headless host, as a user would: the tests find objects by name,
 * click their centres, type and let time pass, then read both component state and the drawn
 * output. OpenGallery gives each test a fresh host, which the test must dispose. The last test
 * measures memory allocated by steady frames.
 */
using Lobby;
using Platform;
using Ludo.Desktop.Scenes;
using Ludo.Testing;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using static Ludo.Testing.UI.UiBuilder;

namespace Ludo.Desktop.Tests.Scenes;

using Text = global::Platform.UI.Text;

public sealed class GallerySceneTests
{
    private static HeadlessHost OpenGallery()
    {
        // The scene has to be registered before it can be loaded by name.
        var host = new HeadlessHost();
        GalleryScene.Register(host.Engine.Scenes);
        host.LoadScene(GalleryScene.Name);
        return host;
    }

    [Fact]
    public void The_gallery_shows_every_language_and_its_button_changes_the_label()
    {
        using var host = OpenGallery();
        var button = SceneObject.Find("Button")!.GetComponent<Button>()!;
        var label = SceneObject.Find("Click label")!.GetComponent<Text>()!;

        // Two clicks show that the label follows the count rather than changing once.
        host.Click(Centre(button).X, Centre(button).Y);
        host.Click(Centre(button).X, Centre(button).Y);

        Assert.Equal(GalleryScene.ClickLabel(2), label.Value);
        var texts = Texts(host.Draw());
        Assert.Contains(GalleryScene.ClickLabel(2), texts);
        foreach (var word in new[] { "Play", "खेलें", "खेळा", "રમો" })
        {
            Assert.Contains(word, texts);
        }
    }

    [Fact]
    public void The_gallery_input_field_takes_typing_and_its_overlays_work()
    {
        using var host = OpenGallery();
        var field = SceneObject.Find("Name input")!.GetComponent<InputField>()!;
        var toast = SceneObject.Find("Show toast")!.GetComponent<Button>()!;

        host.Click(Centre(field).X, Centre(field).Y);
        // Typing comes after the click that picks the field; the zero-length step runs a frame
        // without moving time on before the next click.
        host.Engine.Input.Type("Priya ખેલાડી");
        host.Step(0);
        host.Click(Centre(toast).X, Centre(toast).Y);

        Assert.Equal("Priya ખેલાડી", field.Value);
        Assert.True(Toast.Instance!.IsShown);
        host.RunFor(3.1, 0.1f);
        Assert.False(Toast.Instance.IsShown);
    }

    [Fact]
    public void A_steady_gallery_frame_of_tick_and_draw_list_allocates_nothing()
    {
        using var host = OpenGallery();
        var list = new DrawList();
        // Ten seconds of frames come first, so one-time work and the growth of the reused list
        // stay out of the measurement.
        for (var i = 0; i < 600; i++)
        {
            host.Step(1f / 60f);
            host.Engine.BuildDrawList(list);
        }

        var allocated = AllocationProbe.BytesAllocatedBy(() =>
        {
            for (var i = 0; i < 300; i++)
            {
                host.Step(1f / 60f);
                host.Engine.BuildDrawList(list);
            }
        });

        // An empty scene would allocate nothing too, so the frame must hold real content.
        Assert.True(list.Count > 100, $"{list.Count} commands");
        Assert.Equal(0, allocated);
    }
}
