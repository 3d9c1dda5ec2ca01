/*
 * Gives the context a single Refs object, null until it is assigned.
 */
using Ludo;
using Platform.Entities;

[Ludo(56), Unique]
public sealed class RoroZezuvRefsComponent : IComponent
{
    public Refs value = null!;
}
