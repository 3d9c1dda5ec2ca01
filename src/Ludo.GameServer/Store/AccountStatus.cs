namespace Ludo.GameServer.Store;

public enum AccountStatus
{
    Active = 0,

    /// <summary>Refused at login with the reason shown to the player.</summary>
    Banned = 1,

    /// <summary>Blocked by an administrator.</summary>
    Blocked = 2,
}
