namespace Platform.Entities;

/// <summary>A look-up of a context's entities by a key, registered on the context under its name.</summary>
public interface IEntityIndex
{
    string name { get; }

    void Activate();

    void Deactivate();
}
