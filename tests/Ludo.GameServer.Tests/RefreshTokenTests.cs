using System.Net;
using System.Net.Http.Json;
using Ludo.GameServer.Auth;
using Ludo.Protocol.Framing;
using Ludo.GameServer.Tests.Store;
using Ludo.Testing.Server;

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
        var afterTheft = await RefreshAsync(server, second.Response.RefreshToken);
        Assert.Equal(HttpStatusCode.Unauthorized, afterTheft.Status);

        await using var client = await server.ConnectAsync();
        await client.LoginAsync(second.Response.IdToken);
        var error = await client.WaitForAsync(FrameKind.LoginError);
        Assert.Contains("revoked", error.Body.GetUtfString(FrameKeys.Message));
        Assert.DoesNotContain(server.Logs.Lines, line => line.Contains(first.RefreshToken, StringComparison.Ordinal));
    }

    private static async Task<(HttpStatusCode Status, SignInResponse? Response)> RefreshAsync(RunningServer server, string refreshToken)
    {
        var response = await server.Http.PostAsJsonAsync("/auth/refresh", new RefreshRequest(refreshToken));
        return (response.StatusCode, response.IsSuccessStatusCode ? await response.Content.ReadFromJsonAsync<SignInResponse>() : null);
    }
}

public sealed class SqliteRefreshTokenTests() : RefreshTokenTests(StoreBackend.Sqlite);

public sealed class PostgresRefreshTokenTests() : RefreshTokenTests(StoreBackend.Postgres);
