namespace Platform.Entities;

/// <summary>Runs once, when the scene closes.</summary>
public interface ITearDownSystem : ISystem
{
    void TearDown();
}
