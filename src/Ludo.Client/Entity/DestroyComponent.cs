/*
 * Data-free flag registered in all three contexts, with a different index in each.
 */
using Platform.Entities;

[Ludo(15), Network(8), Login(0)]
public sealed class DestroyComponent : IComponent
{
}
