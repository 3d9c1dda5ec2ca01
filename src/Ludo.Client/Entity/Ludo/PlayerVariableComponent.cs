/*
 * Ties a user variable to a user id; value needs assigning before use.
 */
using Platform.Entities;
using Platform.Network;

[Ludo(42)]
public sealed class PlayerVariableComponent : IComponent
{
    public string? userId;
    public UserVariable value = null!;
}
