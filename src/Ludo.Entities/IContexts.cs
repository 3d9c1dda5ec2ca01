namespace Platform.Entities;

/// <summary>The holder of every context of the program, as systems over several contexts see it.</summary>
public interface IContexts
{
    IContext[] allContexts { get; }
}
