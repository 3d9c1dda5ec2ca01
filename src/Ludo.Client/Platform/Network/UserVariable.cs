namespace Platform.Network;

/// <summary>One user variable published by the game server, carried by a <c>PlayerVariable</c> entity.</summary>
public partial class UserVariable
{
}
