namespace Ludo.GameServer.Zone;

/// <summary>Why a zone login is refused; the client holds a text for each code, {0} taking the first argument.</summary>
public enum LoginErrorCode : short
{
    ZoneNotFound = 1,
    InvalidToken = 2,
    BadRequest = 3,
    Banned = 200,
    OutdatedClient = 201,
    Blocked = 202,
    Maintenance = 203,
}
