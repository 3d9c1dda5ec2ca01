namespace Ludo;

/// <summary>One entry of a sound list: which clip a sound type plays, and how.</summary>
public sealed class Sound
{
    public SoundType soundType;

    /// <summary>Name of the clip in the audio backend, such as "sfx/dice_roll".</summary>
    public string clip = "";

    public float volume = 1f;
    public float pitch = 1f;
    public bool isMusic;
}
