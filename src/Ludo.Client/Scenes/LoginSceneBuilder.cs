using Platform;
using Platform.Scenes;

namespace Common;

/// <summary>The sign-in scene: its controller with the server address of this build.</summary>
public sealed class LoginSceneBuilder : ISceneBuilder
{
    public void Build(Engine engine)
    {
        var root = new SceneObject("Login");
        var audio = SceneAudio.Create(root);
        var controller = root.AddComponent<LoginController>();
        controller.configs = SettingsAssets.Find<ConnectionConfigs>() ?? new ConnectionConfigs();
        (controller.musicAudioSource, controller.soundEffectAudioSource, controller.sounds) = audio;
    }
}
