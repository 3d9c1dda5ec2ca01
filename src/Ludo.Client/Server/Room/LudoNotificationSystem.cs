/*
 * Reads the "game-state" text of each notification entity and answers it by creating new entities
 * in the same context, for other systems to react to. Most of them come from Event, which flags
 * them for destruction at birth; the countdown entity does not. Each recognised state also
 * switches the waiting panel: only "Stop" shows it, the others hide it. The notification entity
 * itself is flagged once handled.
 */
using Ludo.Protocol;
using Platform.Entities;

namespace Ludo;

/// <summary>
/// Turns the server's game-phase notifications into the table's one-shot events, and shows the waiting
/// panel while the table waits for players.
/// </summary>
public sealed class LudoNotificationSystem : ReactiveSystem<LudoEntity>
{
    private readonly Contexts _contexts;

    public LudoNotificationSystem(Contexts contexts)
        : base(contexts.ludo)
    {
        _contexts = contexts;
    }

    protected override ICollector<LudoEntity> GetTrigger(IContext<LudoEntity> context) =>
        context.CreateCollector(LudoMatcher.Notification);

    protected override bool Filter(LudoEntity entity) => entity.hasNotification;

    protected override void Execute(List<LudoEntity> entities)
    {
        foreach (var entity in entities)
        {
            // A notification without the key, or with a null value, raises no event, yet its
            // entity is still flagged below.
            if (entity.notification?.value is { } notification && notification.ContainsKey("game-state"))
            {
                Apply(notification);
            }
            entity.isDestroy = true;
        }
    }

    private void Apply(ServerObject notification)
    {
        var ludo = _contexts.ludo;
        // A state that matches no case changes nothing, so the waiting panel keeps its current
        // visibility.
        switch (notification.GetUtfString("game-state"))
        {
            case "Stop":
                Event().isResetGame = true;
                ShowWaiting(true);
                break;
            case "Start":
                Event().isResetGame = true;
                ShowWaiting(false);
                break;
            case "CountDown":
                Event().isResetGame = true;
                // Created directly rather than through Event, so this entity is not flagged here
                // and can outlast the frame.
                ludo.CreateEntity().AddStartCountDown(notification.GetInt("time"));
                ShowWaiting(false);
                break;
            case "CollectBootAmount":
                Event().AddCollectBootCommand(notification.GetInt("boot"));
                ShowWaiting(false);
                break;
            case "Result":
                Event().AddResultDeclareCommand(notification.GetBool("game_over"));
                // Each Event call makes a new entity, so the result and the game-over flag travel
                // on two separate ones.
                Event().isGameOver = true;
                ShowWaiting(false);
                break;
            case "Running":
                Event().isGameRunning = true;
                ShowWaiting(false);
                break;
        }
    }

    /// <summary>A one-shot event entity, gone at the end of the frame.</summary>
    private LudoEntity Event()
    {
        var entity = _contexts.ludo.CreateEntity();
        entity.isDestroy = true;
        return entity;
    }

    private void ShowWaiting(bool shown)
    {
        // Without the references or the panel the switch is skipped, and it is not replayed once
        // they appear.
        if (_contexts.ludo.hasRoroZezuvRefs && _contexts.ludo.roroZezuvRefs.value.waitingForPlayerPanel is { } panel)
        {
            panel.SetActive(shown);
        }
    }
}
