/*
 * Runs whole scenes headlessly and compares the sprite names they draw with the art catalogue.
 * SpritesDrawn steps a scene at 30 frames a second and gathers names from sprite commands and from
 * tags inside texts; AssertPainted then reports those the catalogue lacks. A sprite that appears
 * only after the sampled seconds is not seen.
 */
using Ludo.Desktop.Art;
using Ludo.Desktop.Hosting;
using Platform;
using Platform.Rendering;

namespace Ludo.Desktop.Tests.Scenes;

/// <summary>Every sprite a scene of the program draws is one the art catalogue paints.</summary>
[Collection(GameScenesCollection.Name)]
public class SceneSpritesTests
{
    private static readonly ArtCatalogue s_catalogue = new();
    private static readonly System.Text.RegularExpressions.Regex s_inlineSprite = new("<sprite=([0-9]+)>");

    [Theory]
    [InlineData("Dashboard")]
    [InlineData("Gallery")]
    [InlineData("Showcase")]
    public void A_scene_draws_only_sprites_that_are_painted(string scene)
    {
        var seen = SpritesDrawn(scene, seconds: 3);
        // An empty set would pass the check below without proving anything.
        Assert.NotEmpty(seen);
        AssertPainted(scene, seen);
    }

    [Fact]
    public void A_robot_game_draws_only_sprites_that_are_painted()
    {
        // The table reads the game mode when it is built; this class's tests run one after another.
        Common.GameData.PlayWithRobot(4);
        var seen = SpritesDrawn("Ludo", seconds: 20);
        // Shows that the run got as far as drawing tokens, not just a background.
        Assert.Contains(seen, name => name.StartsWith("token/", StringComparison.Ordinal));
        AssertPainted("Ludo", seen);
    }

    /// <summary>Sprite names drawn by a scene, with those of its texts' inline sprites ("atlas/N").</summary>
    private static HashSet<string> SpritesDrawn(string scene, float seconds)
    {
        using var host = new HeadlessHost();
        DesktopScenes.Register(host.Engine);
        host.LoadScene(scene);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Each frame is inspected, so sprites shown only briefly count: 3 seconds make 90 frames,
        // 20 seconds make 600.
        for (var frame = 0; frame < seconds * 30; frame++)
        {
            host.Step(1f / 30);
            foreach (ref readonly var command in host.Draw().AsSpan())
            {
                if (command.Kind == DrawKind.Sprite && command.Sprite.Name is { } name)
                {
                    seen.Add(name);
                }

                if (command.Kind == DrawKind.Text && command.Text is { } text)
                {
                    foreach (System.Text.RegularExpressions.Match tag in s_inlineSprite.Matches(text))
                    {
                        // A text holding "<sprite=12>" with no atlas named adds "emoji/12".
                        seen.Add($"{command.SpriteAtlas ?? "emoji"}/{tag.Groups[1].Value}");
                    }
                }
            }
        }

        return seen;
    }

    private static void AssertPainted(string scene, HashSet<string> seen)
    {
        // Sorted, so the same gaps give the same message, and listed together rather than one per
        // run.
        var missing = seen.Where(name => !s_catalogue.Contains(name)).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, $"{scene} draws sprites nobody paints: {string.Join(", ", missing)}");
    }
}
