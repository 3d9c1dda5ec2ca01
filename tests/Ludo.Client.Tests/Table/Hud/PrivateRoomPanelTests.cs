/*
 * Checks that the creator's private room panel goes away once the game state moves past Start. The
 * scene is loaded a second time because the fixture built its table before PlayWithFriend set up
 * the private room.
 */
using Common;

namespace Ludo.Client.Tests.Table.Hud;

[Collection(SharedContextsCollection.Name)]
public sealed class PrivateRoomPanelTests : IDisposable
{
    private readonly TableSceneFixture _table = new();

    public void Dispose() => _table.Dispose();

    private global::Platform.Scenes.SceneObject? Panel => global::Platform.Scenes.SceneObject.Find("PrivateRoom");

    [Theory]
    [InlineData("CountDown")]
    [InlineData("CollectBootAmount")]
    [InlineData("Running")]
    public void The_creator_of_a_private_room_sees_its_panel_until_the_count_down_begins_even_when_a_frame_sees_a_later_phase_first(string phase)
    {
        Assert.Null(Panel);
        GameData.PlayWithFriend("654321", 100, createRoom: true);
        _table.Host.Engine.Scenes.LoadScene(SceneNames.Ludo);
        _table.Step();
        Assert.NotNull(Panel);

        _table.RoomVariable("gameState", "Start");
        _table.Step();
        Assert.NotNull(Panel);
        // The case's phase follows Start directly, so CollectBootAmount and Running arrive without
        // a CountDown before them.
        _table.RoomVariable("gameState", phase);
        _table.Step();

        Assert.Null(Panel);
    }
}
