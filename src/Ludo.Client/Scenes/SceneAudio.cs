using Ludo;
using Platform.Audio;
using Platform.Scenes;

namespace Common;

/// <summary>A scene's two audio outputs and its sound list, as every scene controller receives them.</summary>
public sealed record SceneAudio(AudioSource Music, AudioSource Effects, Sounds Sounds)
{
    public static SceneAudio Create(SceneObject parent)
    {
        var holder = new SceneObject("Audio", parent);
        return new SceneAudio(
            holder.AddComponent<AudioSource>(),
            holder.AddComponent<AudioSource>(),
            SettingsAssets.Find<Sounds>() ?? new Sounds());
    }
}
