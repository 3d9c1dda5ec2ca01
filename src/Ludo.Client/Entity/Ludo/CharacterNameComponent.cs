/*
 * Holds a name string that stays null until it is assigned.
 */
using Platform.Entities;

[Ludo(12)]
public sealed class CharacterNameComponent : IComponent
{
    public string? Value;
}
