/*
 * Marked Unique, for one holder per context; value is null until assigned, despite its type.
 */
using Ludo;
using Platform.Entities;

[Ludo(14), Unique]
public sealed class ConfigsComponent : IComponent
{
    public Configs value = null!;
}
