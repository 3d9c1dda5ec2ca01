/*
 * Loads the real table scene on a headless host and checks its layout: the number of squares and
 * tokens, a separate base spot for each token, and even spacing along the track. Contexts and game
 * mode are shared by the whole process, so the constructor and Dispose reset them around the test.
 */
using Common;
using Platform;
using Platform.Scenes;

namespace Ludo.Client.Tests.Table.Board;

[Collection(SharedContextsCollection.Name)]
public sealed class TableSceneBoardTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public TableSceneBoardTests()
    {
        Contexts.sharedInstance.Reset();
        GameScenes.Register(_host.Engine);
    }

    public void Dispose()
    {
        // The host goes first, so that its scene is gone before the contexts it uses are cleared.
        _host.Dispose();
        Contexts.sharedInstance.Reset();
        GameData.PlayOnline(0, 0);
    }

    [Fact]
    public void The_table_scene_lays_out_the_whole_track_the_home_columns_and_sixteen_tokens_in_their_bases()
    {
        // The game mode is set before the scene is loaded.
        GameData.PlayWithRobot(4);
        _host.Engine.Scenes.LoadScene(SceneNames.Ludo);
        _host.Step(0);

        var paths = LudoPathManager.Instance!;
        Assert.Equal(52, paths.commonPath.Count);
        Assert.All([paths.playerPath0, paths.playerPath1, paths.playerPath2, paths.playerPath3], p => Assert.Equal(6, p.Count));
        // Inactive views count too, so a hidden token is still found.
        var views = SceneObject.FindObjectsOfType<TokenView>(includeInactive: true);
        Assert.Equal(16, views.Count);
        Assert.All(views, v => Assert.Equal(v.baseSpot!.Position, v.Transform.Position));
        Assert.Equal(16, views.Select(v => v.baseSpot).Distinct().Count());
        Assert.All(views, v => Assert.NotNull(v.animator));
        Assert.NotNull(TokenSortManager.Instance);
        Assert.NotNull(EmojiManager.Instance);

        // Every square is one cell of the 15 x 15 board away from the one before it.
        var cell = paths.commonPath[0].Owner.Parent!.Parent!.Transform.Size.X / 15f;
        for (var i = 0; i < 52; i++)
        {
            // The remainder closes the ring from square 52 to square 1. A diagonal step, 1.41
            // cells long, is accepted as well, as where the track turns a corner.
            var step = System.Numerics.Vector3.Distance(paths.commonPath[i].Position, paths.commonPath[(i + 1) % 52].Position);
            Assert.True(Math.Abs(step - cell) < 0.01f || Math.Abs(step - cell * MathF.Sqrt(2)) < 0.01f, $"square {i + 1} to the next is {step}");
        }
    }
}
