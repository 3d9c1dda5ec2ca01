/*
 * Checks how refresh tokens are rotated, replayed and refused, both through /auth/refresh and on
 * the store itself. Tokens of one sign-in share a family: a rotation spends one token and writes
 * its successor, and a second use of a spent token revokes the family. The tests sit in an
 * abstract class that xUnit does not run by itself; the sealed classes at the end run them, each
 * with its own StoreBackend. RefreshAsync goes through HTTP as a client would, while
 * UnrevokedTokensAsync reads the table to see what is left.
 */
using System.Net;
using System.Net.Http.Json;
using Ludo.GameServer.Auth;
using Ludo.GameServer.Store;
using Ludo.Protocol.Framing;
using Ludo.GameServer.Tests.Store;
using Ludo.Testing.Server;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.GameServer.Tests;

/// <summary>Refresh tokens through the server, the same tests on every database the store runs on.</summary>
public abstract class RefreshTokenTests(StoreBackend backend)
{
    [Fact]
    public async Task A_refresh_token_is_rotated_and_using_a_spent_one_revokes_the_whole_sign_in()
    {
        await using var server = await RunningServer.StartAsync(await backend.ServerSettingsAsync());
        var first = await server.SignUpGuestAsync();

        var second = await RefreshAsync(server, first.RefreshToken);
        Assert.Equal(HttpStatusCode.OK, second.Status);
        Assert.NotEqual(first.RefreshToken, second.Response!.RefreshToken);
        Assert.Equal(first.UserId, second.Response.UserId);

        var replay = await RefreshAsync(server, first.RefreshToken);
        Assert.Equal(HttpStatusCode.Unauthorized, replay.Status);
        // The second token was never used before, so only the replay of the first can be the cause
        // of this refusal.
        var afterTheft = await RefreshAsync(server, second.Response.RefreshToken);
        Assert.Equal(HttpStatusCode.Unauthorized, afterTheft.Status);

        await using var client = await server.ConnectAsync();
        // The ID token that came with the rotation is refused as well: the revocation reaches the
        // game login, not just the refresh endpoint.
        await client.LoginAsync(second.Response.IdToken);
        var error = await client.WaitForAsync(FrameKind.LoginError);
        Assert.Contains("revoked", error.Body.GetUtfString(FrameKeys.Message));
        Assert.DoesNotContain(server.Logs.Lines, line => line.Contains(first.RefreshToken, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Uses_of_one_refresh_token_at_once_rotate_it_once_and_the_others_revoke_the_whole_sign_in()
    {
        // This test calls the store classes without a server, so the uses compete directly in the
        // database.
        await using var store = await backend.CreateAsync();
        var now = DateTimeOffset.UtcNow;
        await new AccountStore(store.Database, TimeProvider.System).CreateGuestAsync("Asha", 0, new NewRefreshToken("first", "family", now.AddDays(1)));
        var tokens = new RefreshTokenStore(store.Database, TimeProvider.System);
        const int Uses = 32;

        // Task.Run lets the calls overlap, and each offers a successor of its own, so a second
        // rotation would leave an extra row.
        var uses = await Task.WhenAll(Enumerable.Range(0, Uses).Select(i => Task.Run(() => tokens.RotateAsync("first", $"next-{i}", now, now.AddDays(1)))));

        Assert.Single(uses, use => use.Result == RefreshResult.Rotated);
        // One of the 32 uses wins and the other 31 find the token spent.
        Assert.Equal(Uses - 1, uses.Count(use => use.Result == RefreshResult.Reused));
        // The token the one rotation wrote is revoked with its family, whichever use came first.
        Assert.Equal(0, await store.Int64Async("SELECT COUNT(*) FROM refresh_tokens WHERE family_id = 'family' AND revoked_at IS NULL;"));
        // The two rows are the first token and the winner's successor; the losing uses wrote none.
        Assert.Equal(2, await store.Int64Async("SELECT COUNT(*) FROM refresh_tokens WHERE family_id = 'family';"));
    }

    [Theory]
    [InlineData("banned")]
    [InlineData("blocked")]
    [InlineData("retired")]
    public async Task A_refresh_token_of_an_account_that_is_not_active_is_refused_like_an_unknown_one_and_all_its_sign_ins_end(string how)
    {
        await using var server = await RunningServer.StartAsync(await backend.ServerSettingsAsync());
        var services = server.App.Services;
        var account = await server.SignUpGuestAsync();
        var keeper = await server.SignUpGuestAsync("Ravi");
        var links = services.GetRequiredService<IAccountLinkStore>();
        // A second sign-in of the same account, as from another device.
        var (_, otherDevice) = services.GetRequiredService<RefreshTokenService>().StartSignIn();
        // Only the stored row matters for this sign-in, so its clear token is dropped; the row
        // must be revoked along with the others.
        await links.StartSessionAsync(account.UserId, otherDevice);
        switch (how)
        {
            case "banned":
                await services.GetRequiredService<IAccountStore>().SetStatusAsync(account.UserId, AccountStatus.Banned, "cheat");
                break;
            case "blocked":
                await services.GetRequiredService<IAccountStore>().SetStatusAsync(account.UserId, AccountStatus.Blocked, "");
                break;
            default:
                // The merge keeps the first account and retires the second, so the argument order
                // decides which one loses its sign-ins.
                Assert.Equal(MergeOutcome.Merged, (await links.MergeAsync(keeper.UserId, account.UserId)).Outcome);
                break;
        }
        // A sign-in that raced the change and stored its token just after it.
        var (late, lateStored) = services.GetRequiredService<RefreshTokenService>().StartSignIn();
        // Stored after the status change, this token was not there to be revoked by it, so the
        // refresh itself has to look at the account.
        await links.StartSessionAsync(account.UserId, lateStored);

        var refused = await server.Http.PostAsJsonAsync("/auth/refresh", new RefreshRequest(late));
        var unknown = await server.Http.PostAsJsonAsync("/auth/refresh", new RefreshRequest("never-issued"));

        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
        Assert.Equal(unknown.StatusCode, refused.StatusCode);
        // Status and body must both match those of a token never issued, so that the answer does
        // not reveal the state of the account.
        Assert.Equal(await unknown.Content.ReadAsStringAsync(), await refused.Content.ReadAsStringAsync());
        // Three sign-ins must be gone: the sign-up, the other device and the late one.
        Assert.Equal(0, await UnrevokedTokensAsync(server, account.UserId));
        // The other account keeps its single sign-in, also when it has just taken over the merged
        // one.
        Assert.Equal(1, await UnrevokedTokensAsync(server, keeper.UserId));
        Assert.Equal(HttpStatusCode.OK, (await RefreshAsync(server, keeper.RefreshToken)).Status);
    }

    private static async Task<long> UnrevokedTokensAsync(RunningServer server, string accountId)
    {
        await using var transaction = await server.App.Services.GetRequiredService<StoreDatabase>().BeginReadAsync();
        // COUNT gives a row even when nothing matches, so the nullable result has a value here.
        return (await transaction.Int64Async("SELECT COUNT(*) FROM refresh_tokens WHERE account_id = @account AND revoked_at IS NULL;", CancellationToken.None, ("@account", accountId)))!.Value;
    }

    private static async Task<(HttpStatusCode Status, SignInResponse? Response)> RefreshAsync(RunningServer server, string refreshToken)
    {
        var response = await server.Http.PostAsJsonAsync("/auth/refresh", new RefreshRequest(refreshToken));
        // The body is read only on success; after a refusal Response is null, so callers check
        // Status first.
        return (response.StatusCode, response.IsSuccessStatusCode ? await response.Content.ReadFromJsonAsync<SignInResponse>() : null);
    }
}

public sealed class SqliteRefreshTokenTests() : RefreshTokenTests(StoreBackend.Sqlite);

public sealed class PostgresRefreshTokenTests() : RefreshTokenTests(StoreBackend.Postgres);
