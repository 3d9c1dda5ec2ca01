/*
 * Attaches an identifier string to an entity; null until one is set.
 */
using Platform.Entities;

[Ludo(34)]
public sealed class PlayerIdComponent : IComponent
{
    public string? Value;
}
