/// <summary>Lets the destroy system treat the entities of every context alike.</summary>
public sealed partial class LoginEntity : IDestroyEntity
{
}
