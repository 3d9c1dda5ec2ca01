namespace Ludo.GameServer.Store;

/// <summary>Accounts: who may play, under which name.</summary>
public interface IAccountStore
{
    Task<Account> CreateGuestAsync(string displayName, CancellationToken cancellationToken = default);

    /// <summary>The account; null when there is none with that id.</summary>
    Task<Account?> FindAsync(string id, CancellationToken cancellationToken = default);

    /// <returns>False when there is no such account.</returns>
    Task<bool> SetDisplayNameAsync(string id, string displayName, CancellationToken cancellationToken = default);

    Task SetStatusAsync(string id, AccountStatus status, string banReason, CancellationToken cancellationToken = default);

    /// <summary>Makes every ID token issued so far for the account invalid.</summary>
    Task RevokeIdTokensAsync(string id, CancellationToken cancellationToken = default);
}
