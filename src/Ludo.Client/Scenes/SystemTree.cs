using Platform.Entities;

namespace Common;

/// <summary>The frame and closing steps that every scene controller applies to its root system list.</summary>
public static class SystemTree
{
    public static void RunFrame(Feature? systems)
    {
        if (systems is null)
        {
            return;
        }
        systems.Execute();
        systems.Cleanup();
    }

    /// <summary>Stops the reactive systems collecting before the tear-down, so it is not reacted to.</summary>
    public static void Close(Feature? systems)
    {
        if (systems is null)
        {
            return;
        }
        systems.DeactivateReactiveSystems();
        systems.ClearReactiveSystems();
        systems.TearDown();
    }
}
