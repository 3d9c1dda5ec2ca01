namespace Platform.Network;

/// <summary>One room variable published by the game server, carried by a <c>RoomVariable</c> entity.</summary>
public partial class RoomVariable
{
}
