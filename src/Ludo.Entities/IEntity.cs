namespace Platform.Entities;

/// <summary>An identity that carries components, addressed by the component kind's index in its context.</summary>
public interface IEntity
{
    int creationIndex { get; }

    /// <summary>False once the entity is destroyed; it may then only wait to be reused.</summary>
    bool isEnabled { get; }

    /// <summary>How many holders (its context, collectors, running systems) keep the entity from being reused.</summary>
    int retainCount { get; }

    int totalComponents { get; }

    ContextInfo contextInfo { get; }

    void AddComponent(int index, IComponent component);

    /// <summary>Replaces the component, adding it when absent; a null component removes it.</summary>
    void ReplaceComponent(int index, IComponent? component);

    void RemoveComponent(int index);

    /// <summary>The component of that index, or null when the entity does not carry it.</summary>
    IComponent? GetComponent(int index);

    bool HasComponent(int index);

    bool HasComponents(int[] indices);

    bool HasAnyComponent(int[] indices);

    IComponent[] GetComponents();

    int[] GetComponentIndices();

    void RemoveAllComponents();

    void Retain();

    void Release();

    /// <summary>Removes every component and hands the entity back to its context for reuse.</summary>
    void Destroy();
}
