namespace Platform.Entities;

/// <summary>Marker of a component kind; a component is a small record, or a bare flag, that an entity carries.</summary>
public interface IComponent
{
}
