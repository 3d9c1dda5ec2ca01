using System.Collections.Concurrent;
using Ludo.GameServer.Store;

namespace Ludo.GameServer.Auth;

/// <summary>
/// The account store as the server uses it, keeping for the token check of every command what it needs of an
/// account (its status and token generation) for <see cref="Lifetime"/>. A ban or a revocation made through
/// this store forgets the account at once, so its next command is refused (a check reading the store at that
/// very moment may keep the old standing up to <see cref="Lifetime"/>); one written to the database by
/// anything else is seen within <see cref="Lifetime"/>. Coins are never taken from the cache.
/// </summary>
public sealed class AccountStandings(SqliteAccountStore store, TimeProvider time) : IAccountStore
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(2);

    private readonly ConcurrentDictionary<string, Standing> _standings = new(StringComparer.Ordinal);
    private long _lastSweep;

    /// <summary>The account for a token check, read from the store when not read in the last <see cref="Lifetime"/>.</summary>
    /// <remarks>Its coins and name may be that old: read <see cref="FindAsync"/> for those.</remarks>
    public async Task<Account?> FindStandingAsync(string id, CancellationToken cancellationToken = default)
    {
        var now = time.GetTimestamp();
        if (_standings.TryGetValue(id, out var known) && time.GetElapsedTime(known.ReadAt, now) < Lifetime)
        {
            return known.Account;
        }
        var account = await store.FindAsync(id, cancellationToken).ConfigureAwait(false);
        if (account is not null)
        {
            _standings[id] = new Standing(account, now);
        }
        Sweep(now);
        return account;
    }

    public Task<Account> CreateGuestAsync(string displayName, long welcomeCoins, NewRefreshToken refreshToken, CancellationToken cancellationToken = default) =>
        store.CreateGuestAsync(displayName, welcomeCoins, refreshToken, cancellationToken);

    public Task<Account?> FindAsync(string id, CancellationToken cancellationToken = default) => store.FindAsync(id, cancellationToken);

    public Task<bool> SetDisplayNameAsync(string id, string displayName, CancellationToken cancellationToken = default) =>
        store.SetDisplayNameAsync(id, displayName, cancellationToken);

    public async Task SetStatusAsync(string id, AccountStatus status, string banReason, CancellationToken cancellationToken = default)
    {
        await store.SetStatusAsync(id, status, banReason, cancellationToken).ConfigureAwait(false);
        _standings.TryRemove(id, out _);
    }

    public async Task RevokeIdTokensAsync(string id, CancellationToken cancellationToken = default)
    {
        await store.RevokeIdTokensAsync(id, cancellationToken).ConfigureAwait(false);
        _standings.TryRemove(id, out _);
    }

    /// <summary>Drops what is kept of the account, after a change written by another store (a merge that retired it).</summary>
    public void Forget(string id) => _standings.TryRemove(id, out _);

    // Players who went away leave their entry behind; now and then the stale ones go.
    private void Sweep(long now)
    {
        var last = Interlocked.Read(ref _lastSweep);
        if (time.GetElapsedTime(last, now) < Lifetime * 30 || Interlocked.CompareExchange(ref _lastSweep, now, last) != last)
        {
            return;
        }
        foreach (var (id, standing) in _standings)
        {
            if (time.GetElapsedTime(standing.ReadAt, now) >= Lifetime)
            {
                _standings.TryRemove(new KeyValuePair<string, Standing>(id, standing));
            }
        }
    }

    private sealed record Standing(Account Account, long ReadAt);
}
