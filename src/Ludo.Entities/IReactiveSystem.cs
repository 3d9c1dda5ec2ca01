namespace Platform.Entities;

/// <summary>An execute step fed by collectors, which can be stopped and emptied when a scene closes.</summary>
public interface IReactiveSystem : IExecuteSystem
{
    void Activate();

    /// <summary>Stops collecting and forgets what was collected.</summary>
    void Deactivate();

    /// <summary>Forgets what was collected and keeps collecting.</summary>
    void Clear();
}
