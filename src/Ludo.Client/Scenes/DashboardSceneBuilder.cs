using Platform;
using Platform.Scenes;

namespace Common;

/// <summary>The lobby scene: its controller.</summary>
public sealed class DashboardSceneBuilder : ISceneBuilder
{
    public void Build(Engine engine)
    {
        var root = new SceneObject("Dashboard");
        var audio = SceneAudio.Create(root);
        var controller = root.AddComponent<DashboardController>();
        (controller.musicAudioSource, controller.soundEffectAudioSource, controller.sounds) = audio;
    }
}
