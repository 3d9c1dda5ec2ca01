/*
 * Races two writers for one provider account and checks that the store lets exactly one win. The
 * tests live in an abstract base class, and each derived class runs them on its own database
 * through the backend it passes in. Every test creates a fresh database and repeats the race on it
 * with a new subject per round.
 */
using Ludo.GameServer.Store;
using Ludo.GameServer.Tests.Store;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.GameServer.Tests.Accounts;

/// <summary>The identity store itself on every database, where writers of one provider account meet at the same moment.</summary>
public abstract class AccountLinkStoreTests(StoreBackend backend)
{
    /// <summary>
    /// One race may happen to run in sequence, so it is repeated to give the writers more chances
    /// to overlap.
    /// </summary>
    private const int Rounds = 12;
    private const string Issuer = "https://provider.test";

    private readonly FakeTimeProvider _clock = new(DateTimeOffset.UtcNow);

    [Fact]
    public async Task A_provider_account_linked_by_two_accounts_at_once_goes_to_exactly_one_of_them()
    {
        await using var test = await backend.CreateAsync();
        var (accounts, links) = Stores(test);
        for (var round = 0; round < Rounds; round++)
        {
            var first = await GuestAsync(accounts);
            var second = await GuestAsync(accounts);
            var link = new ProviderLink("facebook.com", Issuer, $"fb-{round}");

            // Task.Run starts both calls on the thread pool, so the second does not wait for the
            // first to reach its first await.
            var results = await Task.WhenAll(Task.Run(() => links.LinkAsync(first, link)), Task.Run(() => links.LinkAsync(second, link)));

            // Either account may win. If the first result is not Linked, the second is taken as
            // the winner, and the next assertion fails when neither was linked.
            var winner = results[0].Outcome == LinkOutcome.Linked ? first : second;
            var loser = winner == first ? results[1] : results[0];
            Assert.Equal(LinkOutcome.Linked, (winner == first ? results[0] : results[1]).Outcome);
            Assert.Equal((LinkOutcome.LinkedElsewhere, winner), (loser.Outcome, loser.OwnerId));
            Assert.Equal(winner, await links.FindOwnerAsync(Issuer, link.Subject));
        }
    }

    [Fact]
    public async Task Two_first_sign_ins_of_one_provider_account_at_once_make_one_account_with_one_welcome()
    {
        await using var test = await backend.CreateAsync();
        var (_, links) = Stores(test);
        for (var round = 0; round < Rounds; round++)
        {
            var link = new ProviderLink("apple.com", Issuer, $"apple-{round}");

            var made = await Task.WhenAll(Enumerable.Range(0, 2).Select(_ => Task.Run(() => links.CreateLinkedAsync("Ravi", 1000, link, Token()))));

            // The losing call returns null instead of throwing, so exactly one of the two results
            // holds an account.
            var account = Assert.Single(made, account => account is not null)!;
            Assert.Equal(account.Id, await links.FindOwnerAsync(Issuer, link.Subject));
        }
        Assert.Equal(Rounds, await test.Int64Async("SELECT COUNT(*) FROM accounts;"));
        // The sum catches a welcome paid to the losing side as well: 12 rounds give 12,000 coins,
        // not 24,000.
        Assert.Equal(Rounds * 1000L, await test.Int64Async("SELECT CAST(SUM(delta) AS BIGINT) FROM coin_ledger WHERE reason = @reason;", ("@reason", CoinReasons.Welcome)));
    }

    private (AccountStore Accounts, AccountLinkStore Links) Stores(TestDatabase test) =>
        (new AccountStore(test.Database, _clock), new AccountLinkStore(test.Database, _clock));

    private static async Task<string> GuestAsync(AccountStore accounts) => (await accounts.CreateGuestAsync("Meera", 1000, Token())).Id;

    /// <summary>
    /// Random values keep the tokens of racing calls distinct, so the provider link is the only
    /// thing they compete for.
    /// </summary>
    private static NewRefreshToken Token() => new(Guid.NewGuid().ToString("N"), Guid.NewGuid().ToString("N"), DateTimeOffset.UtcNow.AddDays(30));
}

public sealed class SqliteAccountLinkStoreTests() : AccountLinkStoreTests(StoreBackend.Sqlite);

public sealed class PostgresAccountLinkStoreTests() : AccountLinkStoreTests(StoreBackend.Postgres);
