/*
 * Puts a click entity for each leave button into the ludo context and, after one step, checks the
 * scene chosen, the single leave command in the network context, the click sound and the removal
 * of the click entity.
 */
using Common;
using Ludo.Testing;

namespace Ludo.Client.Tests.Table.Tokens;

[Collection(SharedContextsCollection.Name)]
public sealed class ButtonClickHandleSystemTests : IDisposable
{
    private readonly BoardTable _table = new();

    public void Dispose() => _table.Dispose();

    [Theory]
    [InlineData(ButtonType.BackToLobby, SceneNames.Dashboard)]
    [InlineData(ButtonType.ChangeTable, SceneNames.Ludo)]
    public void A_leave_button_clicks_chooses_the_next_scene_asks_to_leave_the_room_and_the_click_is_gone(ButtonType button, string scene)
    {
        var click = _table.Contexts.ludo.CreateEntity();
        click.AddButtonClick(button);

        // A single step must do it all: the click is consumed in the same frame that handles it.
        _table.Host.Step(0.01f);

        Assert.Equal(scene, _table.Contexts.network.sceneToLoad.Present().value);
        Assert.Single(_table.Contexts.network.GetEntities(), e => e.isLeaveRoomCommand);
        Assert.Contains(_table.Heard, h => h.Sound == SoundType.ButtonClick);
        Assert.DoesNotContain(_table.Contexts.ludo.GetEntities(), e => e.hasButtonClick);
    }
}
