/*
 * Looks sounds up by type with a linear scan, and repairs the list in place while reporting each
 * change. Check drops unusable entries first, then corrects volume and pitch, and last uses Find
 * to name the types left without a sound.
 */
using Common;

namespace Ludo;

/// <summary>A scene's sound list, a settings asset; the first entry of a type is the one played.</summary>
public sealed class Sounds : ISettingsAsset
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

    public void Check(SettingsProblems problems)
    {
        // Nulls go first, because the steps below read the members of every entry.
        list = SettingsProblems.WithoutNulls(list, nameof(list), problems);
        // Removing these before the search for missing types lets a later entry with a clip take
        // over, or the type be reported.
        var silent = list.RemoveAll(sound => string.IsNullOrEmpty(sound.clip));
        if (silent > 0)
        {
            problems.Repaired($"{silent} sound(s) without a clip left out");
        }
        foreach (var sound in list)
        {
            // NaN fails both range comparisons, so only the finite test catches it.
            if (!float.IsFinite(sound.volume) || sound.volume < 0f || sound.volume > 1f)
            {
                problems.Repaired($"the volume of {sound.soundType} is not between 0 and 1; 1 is used");
                sound.volume = 1f;
            }
            if (!float.IsFinite(sound.pitch) || sound.pitch <= 0f)
            {
                problems.Repaired($"the pitch of {sound.soundType} is not above 0; 1 is used");
                sound.pitch = 1f;
            }
        }
        var kinds = Enum.GetValues<SoundType>();
        var missing = kinds.Where(type => Find(type) is null).ToList();
        if (missing.Count > 0)
        {
            // Up to three types are named in full; an empty list gives "22 of its 22 kinds,
            // CharacterSelect, ButtonClick, PopUpOpen, ...".
            var named = missing.Count <= 3 ? string.Join(", ", missing) : $"{missing.Count} of its {kinds.Length} kinds, {string.Join(", ", missing.Take(3))}, ...";
            problems.Repaired($"no sound for {named}; those stay silent");
        }
    }
}
