/*
 * Drives a running game server the way a client does: sign up a guest for an account with its
 * tokens, connect, send a login frame with the ID token, then read what comes back. Each test
 * starts its own RunningServer, so accounts, clock and logs are not shared between tests. The
 * refusal tests set up one reason to say no before the login frame goes out, then check the reply
 * and, for bad tokens, the log as well. The private helpers at the end make tokens that are wrong
 * in one chosen way.
 */
using System.Security.Cryptography;
using Ludo.GameServer.Store;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Testing.Server;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Ludo.GameServer.Tests;

public class ZoneLoginTests
{
    [Fact]
    public async Task A_guest_signs_up_logs_in_with_the_token_and_stands_in_the_lobby()
    {
        await using var server = await RunningServer.StartAsync();
        // The padding is deliberate: sign-up has to trim the name, and the trimmed form must come
        // back in the login and profile replies too.
        var account = await server.SignUpGuestAsync("  Asha  ");
        Assert.Equal("Asha", account.DisplayName);
        await using var client = await server.ConnectAsync();

        await client.LoginAsync(account.IdToken);

        // NextAsync takes whatever frame comes next, so these three reads pin the order LoginOk,
        // RoomJoin, room_joined. A new frame sent between them would break the test.
        var login = await client.NextAsync();
        Assert.Equal(FrameKind.LoginOk, login.Kind);
        Assert.Equal(account.UserId, login.Body.GetServerObject(FrameKeys.User)!.GetUtfString(FrameKeys.Name));
        var join = await client.NextAsync();
        Assert.Equal(FrameKind.RoomJoin, join.Kind);
        Assert.Equal("The Lobby", join.Body.GetServerObject(FrameKeys.Room)!.GetUtfString(FrameKeys.Name));
        var joined = await client.NextAsync();
        Assert.Equal("room_joined", joined.Body.GetUtfString(FrameKeys.Command));
        var rejoined = joined.Body.GetServerObject(FrameKeys.Parameters)!;
        // The wire type is checked apart from the value, so the same answer sent as another type
        // fails here. The coins below are treated the same way.
        Assert.Equal(ServerDataType.Bool, rejoined.GetValueType("rejoined"));
        Assert.False(rejoined.GetBool("rejoined"));

        await client.SendAsync(FrameKind.SubscribeRoomGroup, new ServerObject().PutUtfString(FrameKeys.Group, "RoroZezuv"));
        var group = await client.WaitForAsync(FrameKind.RoomGroup);
        Assert.Equal("RoroZezuv", group.Body.GetUtfString(FrameKeys.Group));
        await client.RequestAsync("control.join_lobby", new ServerObject().PutUtfString("token", account.IdToken));
        var profile = await client.WaitForResponseAsync("sync_profile");
        Assert.Equal("Asha", profile.GetUtfString("displayName"));
        Assert.Equal(ServerDataType.Int, profile.GetValueType("coins"));
        Assert.Equal(1000, profile.GetInt("coins"));
        // The token has been sent twice by now, in the login frame and in join_lobby, so this
        // covers logging on both paths.
        Assert.DoesNotContain(server.Logs.Lines, line => line.Contains(account.IdToken, StringComparison.Ordinal));
    }

    /// <summary>
    /// Has to be public because a public theory method takes it as a parameter.
    /// </summary>
    public enum Refusal
    {
        Banned,
        OutdatedClient,
        Blocked,
        Maintenance,
    }

    [Theory]
    [InlineData(Refusal.Banned, 200, "cheater")]
    [InlineData(Refusal.OutdatedClient, 201, null)]
    [InlineData(Refusal.Blocked, 202, null)]
    [InlineData(Refusal.Maintenance, 203, null)]
    public async Task A_login_the_server_may_not_take_is_refused_with_its_code(Refusal refusal, int code, string? argument)
    {
        // Maintenance and the minimum version are settings, so they must be in place before the
        // server starts. Sign-up must still succeed in the maintenance row, since the account is
        // made afterwards.
        await using var server = await RunningServer.StartAsync(new Dictionary<string, string?>
        {
            ["GameServer:Maintenance"] = refusal == Refusal.Maintenance ? "true" : "false",
            ["GameServer:MinimumClientVersion"] = "1.2.0",
        });
        var account = await server.SignUpGuestAsync();
        var accounts = server.App.Services.GetRequiredService<IAccountStore>();
        // Only bans and blocks are stored on the account. The other two refusals come from the
        // settings above or from the version sent at login, so they need no case here.
        switch (refusal)
        {
            case Refusal.Banned:
                await accounts.SetStatusAsync(account.UserId, AccountStatus.Banned, "cheater");
                break;
            case Refusal.Blocked:
                await accounts.SetStatusAsync(account.UserId, AccountStatus.Blocked, "");
                break;
        }
        await using var client = await server.ConnectAsync();

        // 1.1.9 is below 1.2.0 although its last number is higher, so the parts must be compared
        // from the left. The other rows send exactly the minimum, which leaves each row one reason
        // for refusal.
        await client.LoginAsync(account.IdToken, clientVersion: refusal == Refusal.OutdatedClient ? "1.1.9" : "1.2.0");

        var error = await client.NextAsync();
        Assert.Equal(FrameKind.LoginError, error.Kind);
        Assert.Equal(code, error.Body.GetInt(FrameKeys.Code));
        var args = error.Body.GetServerArray(FrameKeys.Arguments)!;
        // An empty argument array is read as null, which is what the rows without an argument
        // expect.
        Assert.Equal(argument, args.Size > 0 ? args.GetUtfString(0) : null);
        // A refused login must not leave a session behind under the user's id.
        Assert.Null(server.Zone.FindSession(account.UserId));
    }

    public enum BadToken
    {
        Forged,
        Expired,
        Foreign,
        WrongAudience,
        SignedOut,
        Garbage,
    }

    [Theory]
    [InlineData(BadToken.Forged, "bad signature")]
    [InlineData(BadToken.Expired, "expired")]
    [InlineData(BadToken.Foreign, "signed with an unknown key")]
    [InlineData(BadToken.WrongAudience, "wrong audience")]
    [InlineData(BadToken.SignedOut, "revoked")]
    [InlineData(BadToken.Garbage, "malformed")]
    public async Task A_token_that_is_not_ours_or_no_longer_good_is_refused_and_never_logged(BadToken kind, string fault)
    {
        await using var server = await RunningServer.StartAsync();
        var account = await server.SignUpGuestAsync();
        // Expired and SignedOut fall to the last arm: their token is genuine, and the steps below
        // make it go bad after it was issued.
        var token = kind switch
        {
            BadToken.Forged => Forge(account.IdToken),
            BadToken.Foreign => SignElsewhere(account.UserId, "ludo-game-server", "ludo-client"),
            BadToken.WrongAudience => SignWithServerKey(server, account.UserId, "another-game"),
            BadToken.Garbage => "not-a-token-at-all",
            _ => account.IdToken,
        };
        if (kind == BadToken.Expired)
        {
            // Lifetime 15 minutes plus 30 seconds of accepted skew.
            server.Clock.Advance(TimeSpan.FromMinutes(15) + TimeSpan.FromSeconds(31));
        }
        if (kind == BadToken.SignedOut)
        {
            // Only the refresh token is sent, yet the ID token must be refused as revoked
            // afterwards. The status check stops the test here if sign-out fails, instead of
            // logging in with a token that is still good.
            var signOut = await server.Http.PostAsync("/auth/sign-out", System.Net.Http.Json.JsonContent.Create(new { refreshToken = account.RefreshToken }));
            signOut.EnsureSuccessStatusCode();
        }
        await using var client = await server.ConnectAsync();

        await client.LoginAsync(token);

        var error = await client.NextAsync();
        Assert.Equal(FrameKind.LoginError, error.Kind);
        // Every kind of bad token gets the same code, so only the fault text in the message and
        // the log tells them apart.
        Assert.Equal(2, error.Body.GetInt(FrameKeys.Code));
        Assert.Contains(fault, error.Body.GetUtfString(FrameKeys.Message));
        // Waiting allows for a log line written after the reply, and ensures that the refusal has
        // been logged before the lines are searched for tokens.
        await server.Logs.WaitForAsync($"ID token refused at zone login: {fault}");
        // The sent token and the genuine one differ in the forged, foreign, audience and garbage
        // rows, so both are looked for.
        Assert.DoesNotContain(server.Logs.Lines, line => line.Contains(token, StringComparison.Ordinal) || line.Contains(account.IdToken, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(AccountStatus.Banned)]
    [InlineData(AccountStatus.Blocked)]
    public async Task A_player_banned_while_logged_in_has_the_next_command_refused(AccountStatus status)
    {
        await using var server = await RunningServer.StartAsync();
        var (client, account) = await server.LoginGuestAsync();
        // A deconstructed variable cannot be declared with await using, so a second variable takes
        // over disposing the client.
        await using var connection = client;
        var chips = new ServerObject().PutUtfString("token", account.IdToken);
        // This first request shows that token and connection are good, so the later refusal can
        // only come from the status change. DeepCopy gives each request its own parameters object.
        await client.RequestAsync("control.chips", chips.DeepCopy());
        Assert.Equal(1000, (await client.WaitForResponseAsync("chips")).GetInt("chips"));

        await server.App.Services.GetRequiredService<IAccountStore>().SetStatusAsync(account.UserId, status, "cheater");
        await client.RequestAsync("control.chips", chips.DeepCopy());

        Assert.Equal("Your sign-in has ended. Please sign in again.", (await client.WaitForResponseAsync("error")).GetUtfString("message"));
        // The enum name is lowered to match the log text: Banned is looked for as "banned (subject
        // ...)".
        await server.Logs.WaitForAsync($"{status.ToString().ToLowerInvariant()} (subject {account.UserId})");
    }

    [Fact]
    public async Task A_command_with_an_expired_token_or_the_token_of_another_user_is_refused()
    {
        await using var server = await RunningServer.StartAsync();
        var (client, account) = await server.LoginGuestAsync();
        await using var _ = client;
        var other = await server.SignUpGuestAsync("Other");

        // The other user's token is fresh and valid, so it is refused only because this connection
        // belongs to someone else. It must be sent before the clock moves, or expiry would hide
        // that reason.
        await client.RequestAsync("control.chips", new ServerObject().PutUtfString("token", other.IdToken));
        var refused = await client.WaitForResponseAsync("error");
        // 16 minutes is past the 15-minute lifetime plus the 30 seconds of skew.
        server.Clock.Advance(TimeSpan.FromMinutes(16));
        await client.RequestAsync("control.chips", new ServerObject().PutUtfString("token", account.IdToken));
        var expired = await client.WaitForResponseAsync("error");

        Assert.Contains("sign in again", refused.GetUtfString("message"));
        Assert.Contains("sign in again", expired.GetUtfString("message"));
        await server.Logs.WaitForAsync("ID token refused at control.chips: expired");
    }

    /// <summary>
    /// Adds a claim to the payload but keeps the old signature, so the signature no longer fits. It
    /// relies on the payload containing the exact text "gen":0; if that text is missing, Replace
    /// changes nothing and the token stays genuine.
    /// </summary>
    private static string Forge(string token)
    {
        var parts = token.Split('.');
        var payload = Base64UrlEncoder.Decode(parts[1]).Replace("\"gen\":0", "\"gen\":0,\"admin\":true", StringComparison.Ordinal);
        return $"{parts[0]}.{Base64UrlEncoder.Encode(payload)}.{parts[2]}";
    }

    /// <summary>
    /// Makes a new P-256 key on each call, with a key id of its own, so the server has no key to
    /// match it.
    /// </summary>
    private static string SignElsewhere(string subject, string issuer, string audience)
    {
        var key = new ECDsaSecurityKey(ECDsa.Create(ECCurve.NamedCurves.nistP256)) { KeyId = "elsewhere" };
        return Sign(key, subject, issuer, audience);
    }

    /// <summary>
    /// Uses the server's own key, so the signature holds and the audience is what is left to
    /// refuse.
    /// </summary>
    private static string SignWithServerKey(RunningServer server, string subject, string audience) =>
        Sign(server.App.Services.GetRequiredService<Auth.SigningKey>().Key, subject, "ludo-game-server", audience);

    private static string Sign(SecurityKey key, string subject, string issuer, string audience)
    {
        // The times come from the system clock, so advancing server.Clock does not change what is
        // written into the token.
        var now = DateTime.UtcNow;
        return new JsonWebTokenHandler().CreateToken(new SecurityTokenDescriptor
        {
            Issuer = issuer,
            Audience = audience,
            IssuedAt = now,
            NotBefore = now,
            Expires = now.AddMinutes(10),
            Claims = new Dictionary<string, object> { ["sub"] = subject, ["gen"] = 0L },
            SigningCredentials = new SigningCredentials(key, SecurityAlgorithms.EcdsaSha256),
        });
    }
}
