namespace Platform.Entities;

/// <summary>Runs once, when the scene's system tree is built.</summary>
public interface IInitializeSystem : ISystem
{
    void Initialize();
}
