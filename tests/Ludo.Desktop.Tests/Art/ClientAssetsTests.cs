/*
 * Holds two JSON files from the Settings folder beside the test binaries against what the code can
 * paint and play. One test turns each token's animation states into frame names and looks them up
 * in the art catalogue; the other looks up each listed clip in the sound library. Both first
 * assert that the list read is not empty, because a loop over nothing would pass.
 */
using System.Text.Json;
using Ludo.Desktop.Art;
using Ludo.Desktop.Audio;

namespace Ludo.Desktop.Tests.Art;

/// <summary>The client's settings assets name sprites and clips that this program must paint and play.</summary>
public class ClientAssetsTests
{
    private static JsonDocument Asset(string name) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Settings", name)));

    [Fact]
    public void Every_character_frame_the_client_plays_is_painted_and_no_frame_is_left_out()
    {
        var catalogue = new ArtCatalogue();
        using var data = Asset("LudoCharacterData.json");
        var states = data.RootElement.GetProperty("characters").EnumerateArray()
            .SelectMany(c => c.GetProperty("tokens").EnumerateArray())
            .SelectMany(t => t.GetProperty("animationStates").EnumerateArray())
            .Select(s => (Atlas: s.GetProperty("atlas").GetString()!, Frames: s.GetProperty("frames").GetInt32()))
            .ToList();
        Assert.NotEmpty(states);
        foreach (var (atlas, frames) in states)
        {
            Assert.True(frames > 0, $"{atlas} plays no frame");
            // Frames count from 0: a state with 3 frames needs atlas/0 to atlas/2, and atlas/3
            // must be absent, so adding or dropping a frame on one side alone fails.
            var missing = Enumerable.Range(0, frames).Select(f => $"{atlas}/{f}").Where(n => !catalogue.Contains(n)).ToList();
            Assert.True(missing.Count == 0, $"not painted: {string.Join(", ", missing)}");
            Assert.False(catalogue.Contains($"{atlas}/{frames}"), $"{atlas} has more frames than the client plays");
        }
    }

    [Fact]
    public void Every_clip_of_the_sound_list_is_synthesised_as_effect_or_music_as_listed()
    {
        using var sounds = Asset("Sounds.json");
        var clips = sounds.RootElement.GetProperty("list").EnumerateArray()
            .Select(s => (Clip: s.GetProperty("clip").GetString()!, IsMusic: s.GetProperty("isMusic").GetBoolean()))
            .ToList();
        Assert.NotEmpty(clips);
        // The comparison is ordinal, so a clip whose name differs only in case counts as unknown.
        var names = SoundLibrary.Names.ToHashSet(StringComparer.Ordinal);
        foreach (var (clip, isMusic) in clips)
        {
            Assert.True(names.Contains(clip), $"no clip is named {clip}");
            Assert.Equal(isMusic, SoundLibrary.IsMusic(clip));
        }
    }
}
