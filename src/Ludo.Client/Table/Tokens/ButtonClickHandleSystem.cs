/*
 * Turns a click on a leave button into a scene change: it plays the click sound, maps the button
 * type to a scene, stores that scene in the network context with a leave command, and marks the
 * click entity for destruction.
 */
using Common;
using Platform.Entities;

namespace Ludo;

/// <summary>The two leave buttons of the table: back to the lobby, or on to a new table.</summary>
public sealed class ButtonClickHandleSystem : ReactiveSystem<LudoEntity>
{
    private readonly Contexts _contexts;

    public ButtonClickHandleSystem(Contexts contexts)
        : base(contexts.ludo)
    {
        _contexts = contexts;
    }

    protected override ICollector<LudoEntity> GetTrigger(IContext<LudoEntity> context) =>
        context.CreateCollector(LudoMatcher.ButtonClick);

    protected override bool Filter(LudoEntity entity) => entity.hasButtonClick;

    protected override void Execute(LudoEntity entity)
    {
        AudioService.Singleton.Play(SoundType.ButtonClick);
        var scene = entity.buttonClick?.value switch
        {
            ButtonType.BackToLobby => SceneNames.Dashboard,
            ButtonType.ChangeTable => SceneNames.Ludo,
            _ => null,
        };
        // Any other button type gives null: the click still sounds and its entity is still marked,
        // but the room is not left.
        if (scene is not null)
        {
            _contexts.network.ReplaceSceneToLoad(scene);
            _contexts.network.CreateEntity().isLeaveRoomCommand = true;
        }
        entity.isDestroy = true;
    }
}
