using Ludo.GameServer.Store;

namespace Ludo.GameServer.Auth;

/// <summary>The account a token was verified for, or the fault that refused it.</summary>
public sealed record TokenCheck(Account? Account, string? Fault)
{
    public bool IsValid => Account is not null;
}
