namespace Platform.Entities;

/// <summary>Runs every frame after every execute step.</summary>
public interface ICleanupSystem : ISystem
{
    void Cleanup();
}
