using Platform.Entities;
using Platform.Scenes;

namespace Common;

/// <summary>
/// A scene controller that runs a system tree: execute then clean-up every frame, and when the scene
/// closes deactivate, clear and tear the tree down.
/// </summary>
public abstract class BaseEntityController : Behaviour
{
    public Feature? systems;
    public Contexts contexts = null!;

    protected internal override void Update() => SystemTree.RunFrame(systems);

    protected internal override void OnDestroy() => SystemTree.Close(systems);

    protected internal override void OnApplicationQuit() => ConnectionShutdown.Disconnect(contexts ?? Contexts.sharedInstance);
}
