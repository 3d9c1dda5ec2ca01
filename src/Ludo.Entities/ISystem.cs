namespace Platform.Entities;

/// <summary>Marker of everything a <see cref="Feature"/> can hold.</summary>
public interface ISystem
{
}
