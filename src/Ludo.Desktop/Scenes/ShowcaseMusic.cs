using Platform.Audio;
using Platform.Scenes;

namespace Ludo.Desktop.Scenes;

/// <summary>Starts the showcase's music loop on the object's audio source.</summary>
internal sealed class ShowcaseMusic : Behaviour
{
    public string ClipName { get; set; } = "music/table";

    protected override void Start()
    {
        var source = GetComponent<AudioSource>()!;
        source.SetClip(ClipName);
        source.Loop = true;
        source.Volume = 0.5f;
        source.Play();
    }
}
