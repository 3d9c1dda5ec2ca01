namespace Platform.Entities;

/// <summary>Who hears an event component's additions and replacements.</summary>
public enum EventTarget
{
    /// <summary>Listeners on separate listener entities, told about every entity.</summary>
    Any,

    /// <summary>Listeners on the entity itself, told about that entity only.</summary>
    Self,
}
