/*
 * Tests the life of a scene singleton: created on demand, cut down to one when there are several,
 * kept across a scene change and withheld after quitting. Probe is the sample type and counts its
 * OnStart calls. Log messages are compared word for word, so a change of wording fails here.
 */
using Common;
using Microsoft.Extensions.Logging;
using Platform;
using Platform.Logging;
using Platform.Scenes;

namespace Ludo.Client.Tests.Scenes;

public sealed class SingletonTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = Log.BeginCapture();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Without_an_object_in_the_scene_one_is_created_under_its_own_name()
    {
        var instance = Probe.Instance;

        Assert.NotNull(instance);
        Assert.Equal("(Singleton)Probe", instance.SceneObject.Name);
        Assert.Same(instance, Probe.Instance);
        Assert.Contains(_log.Lines, line => line.Message ==
            "[Singleton<Probe>] An instance is needed in the scene and no existing instances were found, so a new instance will be created.");
    }

    [Fact]
    public void Of_several_objects_the_first_is_kept_and_the_others_destroyed()
    {
        var first = new SceneObject("First").AddComponent<Probe>();
        var second = new SceneObject("Second").AddComponent<Probe>();

        // Instance is asked for before the first frame, with both copies present; the destruction
        // of the second is checked after a step.
        Assert.Same(first, Probe.Instance);
        _host.Step(0.02f);

        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Contains(_log.At(LogLevel.Warning), line => line.Message ==
            "[Singleton<Probe>] There should never be more than one Singleton of type Probe in the scene, but 2 were found. The first instance found will be used, and all others will be destroyed.");
    }

    [Fact]
    public void A_started_instance_survives_a_scene_change_and_a_later_copy_is_removed()
    {
        // The scene builds nothing, so it cannot supply another Probe.
        _host.Engine.Scenes.Register("Empty", _ => { });
        var instance = Probe.Instance!;
        // This frame starts the instance. The late copy is added afterwards and the scene changes
        // before its first frame, so its count of 0 shows that it was removed without starting.
        _host.Step(0.02f);

        var late = new SceneObject("Late").AddComponent<Probe>();
        _host.Engine.Scenes.LoadScene("Empty");
        _host.Step(0.02f);
        _host.Step(0.02f);

        Assert.False(instance.IsDestroyed);
        Assert.Equal(1, instance.Starts);
        Assert.True(late.IsDestroyed);
        Assert.Equal(0, late.Starts);
    }

    [Fact]
    public void After_the_quit_notice_no_instance_is_handed_out_and_each_ask_warns()
    {
        // Creates the instance before quitting, so the nulls below cannot come from there having
        // been none.
        _ = Probe.Instance;
        _host.Engine.Quit();

        Assert.Null(Probe.Instance);
        Assert.Null(Probe.Instance);
        // The two asks after the notice give two warnings; the ask before it adds none.
        Assert.Equal(2, _log.At(LogLevel.Warning).Count(line => line.Message ==
            "[Singleton<Probe>] Instance will not be returned because the application is quitting."));
    }

    public sealed class Probe : Singleton<Probe>
    {
        public int Starts { get; private set; }

        protected override void OnStart() => Starts++;
    }
}
