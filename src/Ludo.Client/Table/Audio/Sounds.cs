namespace Ludo;

/// <summary>A scene's sound list, a settings asset; the first entry of a type is the one played.</summary>
public sealed class Sounds
{
    public List<Sound> list = [];

    public Sound? Find(SoundType type)
    {
        foreach (var sound in list)
        {
            if (sound.soundType == type)
            {
                return sound;
            }
        }
        return null;
    }
}
