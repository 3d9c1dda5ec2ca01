namespace Ludo.GameServer.Store;

/// <summary>Accounts: who may play, under which name.</summary>
public interface IAccountStore
{
    /// <summary>
    /// Creates a guest with its welcome coins (and their ledger row) and the first refresh token of its sign-in,
    /// as one transaction: either all of it is stored or none.
    /// </summary>
    Task<Account> CreateGuestAsync(string displayName, long welcomeCoins, NewRefreshToken refreshToken, CancellationToken cancellationToken = default);

    /// <summary>The account; null when there is none with that id.</summary>
    Task<Account?> FindAsync(string id, CancellationToken cancellationToken = default);

    /// <returns>False when there is no such account.</returns>
    Task<bool> SetDisplayNameAsync(string id, string displayName, CancellationToken cancellationToken = default);

    Task SetStatusAsync(string id, AccountStatus status, string banReason, CancellationToken cancellationToken = default);

    /// <summary>Makes every ID token issued so far for the account invalid.</summary>
    Task RevokeIdTokensAsync(string id, CancellationToken cancellationToken = default);
}
