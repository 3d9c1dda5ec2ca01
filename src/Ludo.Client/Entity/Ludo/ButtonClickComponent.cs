/*
 * Carries which ButtonType was clicked, as data on a Ludo entity.
 */
using Ludo;
using Platform.Entities;

[Ludo(11)]
public sealed class ButtonClickComponent : IComponent
{
    public ButtonType value;
}
