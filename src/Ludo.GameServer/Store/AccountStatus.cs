namespace Ludo.GameServer.Store;

public enum AccountStatus
{
    Active = 0,

    /// <summary>Refused at login with the reason shown to the player.</summary>
    Banned = 1,

    /// <summary>Blocked by an administrator.</summary>
    Blocked = 2,

    /// <summary>Merged into another account, which took its coins and sign-in links; nothing signs in to it again.</summary>
    Retired = 3,
}
