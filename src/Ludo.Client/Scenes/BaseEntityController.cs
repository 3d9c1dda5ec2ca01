using Platform.Entities;
using Platform.Scenes;

namespace Common;

/// <summary>
/// A scene controller that runs a system tree: execute then clean-up every frame; when the scene
/// closes, the reactive systems stop collecting and are cleared before the tree is torn down, so the
/// tear-down is not reacted to; on quit the game-server connection is closed.
/// </summary>
public abstract class BaseEntityController : Behaviour
{
    public Feature? systems;
    public Contexts contexts = null!;

    protected override void Update()
    {
        if (systems is null)
        {
            return;
        }
        systems.Execute();
        systems.Cleanup();
    }

    protected override void OnDestroy()
    {
        if (systems is null)
        {
            return;
        }
        systems.DeactivateReactiveSystems();
        systems.ClearReactiveSystems();
        systems.TearDown();
    }

    protected override void OnApplicationQuit() => ConnectionShutdown.Disconnect(contexts ?? Contexts.sharedInstance);
}
