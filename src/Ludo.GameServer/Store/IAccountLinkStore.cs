namespace Ludo.GameServer.Store;

/// <summary>
/// Which provider accounts (an issuer and a subject there) sign in to which of our accounts, and the changes that
/// move them: link, unlink, and the merge of two accounts into one.
/// </summary>
public interface IAccountLinkStore
{
    /// <summary>The account the provider account signs in to (the account it was merged into, for a retired one); null when none.</summary>
    Task<string?> FindOwnerAsync(string issuer, string subject, CancellationToken cancellationToken = default);

    /// <summary>The providers linked to the account, e.g. "apple.com", in the order they were linked.</summary>
    Task<IReadOnlyList<string>> ProvidersAsync(string accountId, CancellationToken cancellationToken = default);

    /// <summary>
    /// Creates an account for a provider account with its welcome coins (and their ledger row), the link and the
    /// first refresh token of its sign-in, as one transaction.
    /// </summary>
    /// <returns>The account; null when the provider account was linked to another account meanwhile (nothing stored).</returns>
    Task<Account?> CreateLinkedAsync(string displayName, long welcomeCoins, ProviderLink link, NewRefreshToken refreshToken, CancellationToken cancellationToken = default);

    /// <summary>Links the provider account to an active account, unless it is linked to one already or the account has one of that provider.</summary>
    Task<LinkResult> LinkAsync(string accountId, ProviderLink link, CancellationToken cancellationToken = default);

    /// <summary>
    /// Removes the provider from the account. The last provider of an account that began as a guest may go (it is
    /// a guest again); that of an account made by a provider sign-in may not.
    /// </summary>
    Task<UnlinkOutcome> UnlinkAsync(string accountId, string providerId, CancellationToken cancellationToken = default);

    /// <summary>Stores the first refresh token of a new sign-in to an existing account.</summary>
    Task StartSessionAsync(string accountId, NewRefreshToken refreshToken, CancellationToken cancellationToken = default);

    /// <summary>
    /// As one transaction: moves every coin of <paramref name="retireId"/> into <paramref name="keepId"/> (a debit
    /// and a credit ledger row), its provider links (those of a provider the kept account lacks; a sign-in through
    /// the others reaches the kept account too) and its shop items, revokes its refresh tokens and ID tokens, and
    /// retires it.
    /// </summary>
    Task<MergeResult> MergeAsync(string keepId, string retireId, CancellationToken cancellationToken = default);
}
