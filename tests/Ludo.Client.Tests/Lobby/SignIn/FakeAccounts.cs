/*
 * Keeps player accounts in memory and answers the provider calls that FakeSignInService routes
 * here. A provider sign-in exchanges the code, checks the nonce and then, under one lock, signs
 * in, creates, links or reports a conflict, depending on who holds the provider subject and
 * whether there is a caller. A conflict issues a ticket, which ResolveConflict later spends to
 * merge the two accounts. Successful sign-ins and merges go through the session callback, so the
 * tokens come from the service while this class adds the outcome and the account.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Ludo.Testing.Oidc;

namespace Ludo.Client.Tests.Lobby.SignIn;

/// <summary>
/// The accounts half of <see cref="FakeSignInService"/>: every account with its coins and linked providers, and
/// the provider sign-in, link, conflict, account and unlink calls as our server answers them. A provider's code
/// is exchanged for real at the test provider's token endpoint, which checks the PKCE verifier and the redirect
/// address; the ID token's nonce must be the hash of the raw nonce the client sent.
/// </summary>
public sealed class FakeAccounts
{
    public const long StartingCoins = 1000;

    private static readonly JsonSerializerOptions s_json = new(JsonSerializerDefaults.Web);

    private readonly ConcurrentDictionary<string, Account> _accounts = new();
    /// <summary>
    /// Each open conflict by ticket: the player who asked, the account that already held the
    /// subject, and the provider.
    /// </summary>
    private readonly ConcurrentDictionary<string, (string Caller, string Other, string ProviderId)> _tickets = new();
    /// <summary>
    /// Guards the steps that look up a link and then change it. The concurrent dictionaries protect
    /// single operations only, and the Links of an account are plain dictionaries.
    /// </summary>
    private readonly object _lock = new();
    private int _tickets_issued;

    /// <summary>The providers offered, each backed by a test provider.</summary>
    public Dictionary<string, (TestOidcProvider Provider, string ResponseMode)> Providers { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Throws KeyNotFoundException for an unknown id.
    /// </summary>
    public Account this[string userId] => _accounts[userId];

    public IReadOnlyCollection<Account> All => [.. _accounts.Values];

    /// <summary>
    /// An account already stored under the same id is replaced, along with its coins and links.
    /// </summary>
    public Account Add(string userId, string name, long coins = StartingCoins, bool bornGuest = true)
    {
        var account = new Account(userId, name) { Coins = coins, BornGuest = bornGuest };
        _accounts[userId] = account;
        return account;
    }

    /// <summary>Links the provider account <paramref name="subject"/> of <paramref name="providerId"/> to <paramref name="userId"/>.</summary>
    public void Link(string userId, string providerId, string subject) => _accounts[userId].Links[providerId] = subject;

    internal object ProviderList() => new
    {
        providers = Providers.Select(pair => new
        {
            providerId = pair.Key,
            authorizationEndpoint = pair.Value.Provider.AuthorizationEndpoint.ToString(),
            clientId = pair.Value.Provider.ClientId,
            scopes = "openid",
            responseMode = pair.Value.ResponseMode,
        }).ToArray(),
    };

    internal async Task<HttpResponseMessage> ProviderSignInAsync(JsonElement body, string? caller, Func<string, string, HttpResponseMessage> session)
    {
        var providerId = body.GetProperty("providerId").GetString()!;
        if (!Providers.TryGetValue(providerId, out var backing))
        {
            return Refusal(HttpStatusCode.NotFound, "unknown_provider", "This sign-in is not offered.");
        }
        // The exchange is awaited before the lock is taken, since C# allows no await inside a
        // lock.
        using var http = new HttpClient();
        using var exchange = await http.PostAsync(new Uri(backing.Provider.Issuer, "token"), new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code",
            ["code"] = body.GetProperty("code").GetString()!,
            ["redirect_uri"] = body.GetProperty("redirectUri").GetString()!,
            ["code_verifier"] = body.GetProperty("codeVerifier").GetString()!,
            ["client_id"] = backing.Provider.ClientId,
            ["client_secret"] = backing.Provider.ClientSecret,
        }));
        if (!exchange.IsSuccessStatusCode)
        {
            return Refusal(HttpStatusCode.Unauthorized, "code_rejected", "The sign-in was refused.");
        }
        var idToken = (await exchange.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("id_token").GetString()!;
        // The claims are the middle of the three dot-separated parts of the token.
        var claims = JsonDocument.Parse(Base64Url(idToken.Split('.')[1])).RootElement;
        // The client sends the raw nonce while the token holds its hash, so the raw one is hashed
        // before comparing. A token without a nonce is refused as well.
        if (!claims.TryGetProperty("nonce", out var nonce) || nonce.GetString() != PkceRequest.HashNonce(body.GetProperty("nonce").GetString()!))
        {
            return Refusal(HttpStatusCode.Unauthorized, "id_token_nonce", "The sign-in was refused.");
        }
        var subject = claims.GetProperty("sub").GetString()!;
        lock (_lock)
        {
            // At most one account is expected to hold a subject: sign-in checks for a holder
            // before linking, and a merge empties the links of the retired account.
            var holder = _accounts.Values.FirstOrDefault(account => account.Links.GetValueOrDefault(providerId) == subject);
            // Without a caller this is a plain sign-in: a known subject returns its account and an
            // unknown one gets a new account.
            if (caller is null)
            {
                if (holder is not null)
                {
                    return Answer("signed_in", holder, session);
                }
                // Not born a guest, so Unlink will refuse to remove its last provider.
                var created = Add($"user-p-{subject}", claims.GetProperty("name").GetString()!, bornGuest: false);
                created.Links[providerId] = subject;
                return Answer("created", created, session);
            }
            var me = _accounts[caller];
            if (holder == me)
            {
                return Answer("signed_in", me, session);
            }
            // Checked before the caller's own link, so a subject held by someone else gives
            // link_conflict even when the caller already has another account of that provider.
            if (holder is not null)
            {
                var ticket = $"ticket-{Interlocked.Increment(ref _tickets_issued)}";
                _tickets[ticket] = (me.UserId, holder.UserId, providerId);
                return JsonAnswer(HttpStatusCode.Conflict, new
                {
                    error = "This account is already linked to another player.",
                    code = "link_conflict",
                    conflict = new { ticket, expiresIn = 300, providerId, current = me.Describe(), other = holder.Describe() },
                });
            }
            // Reached only when nobody holds the subject: a player can have one account per
            // provider, and a second is refused rather than replacing the first.
            if (me.Links.ContainsKey(providerId))
            {
                return Refusal(HttpStatusCode.Conflict, "provider_already_linked", "Unlink the other account of this provider first.");
            }
            me.Links[providerId] = subject;
            return Answer("linked", me, session);
        }
    }

    internal HttpResponseMessage ResolveConflict(JsonElement body, string caller, Func<string, string, HttpResponseMessage> session)
    {
        lock (_lock)
        {
            // A ticket works once, because it is removed as it is read. Unknown, used and foreign
            // tickets all get the same refusal.
            if (!_tickets.TryRemove(body.GetProperty("ticket").GetString()!, out var ticket) || ticket.Caller != caller)
            {
                return Refusal(HttpStatusCode.BadRequest, "ticket_invalid", "This choice has expired; link again.");
            }
            // Any value other than "current" keeps the other account.
            var keepCurrent = body.GetProperty("keep").GetString() == "current";
            var kept = _accounts[keepCurrent ? ticket.Caller : ticket.Other];
            var retired = _accounts[keepCurrent ? ticket.Other : ticket.Caller];
            // Coins are added up and none are lost: 1000 kept and 250 retired give 1250 and 0.
            kept.Coins += retired.Coins;
            retired.Coins = 0;
            foreach (var (provider, subject) in retired.Links)
            {
                // Where both accounts have a link to the same provider, the one from the retired
                // account wins.
                kept.Links[provider] = subject;
            }
            retired.Links.Clear();
            // The service refuses the refresh and ID tokens of a retired account, so its old
            // sessions end here.
            retired.Retired = true;
            return Answer("merged", kept, session);
        }
    }

    internal HttpResponseMessage Unlink(JsonElement body, string caller)
    {
        lock (_lock)
        {
            var me = _accounts[caller];
            var providerId = body.GetProperty("providerId").GetString()!;
            if (!me.Links.ContainsKey(providerId))
            {
                return Refusal(HttpStatusCode.NotFound, "not_linked", "This account is not linked.");
            }
            // An account born as a guest may drop its last link and is then described as a guest
            // again; any other would be left with no way to sign in.
            if (me.Links.Count == 1 && !me.BornGuest)
            {
                return Refusal(HttpStatusCode.Conflict, "last_sign_in_method", "This is the only way to sign in to this account.");
            }
            me.Links.Remove(providerId);
            return JsonAnswer(HttpStatusCode.OK, me.Describe());
        }
    }

    internal HttpResponseMessage Describe(string caller) => JsonAnswer(HttpStatusCode.OK, _accounts[caller].Describe());

    internal static HttpResponseMessage Refusal(HttpStatusCode status, string code, string error) => JsonAnswer(status, new { error, code });

    internal static HttpResponseMessage JsonAnswer(HttpStatusCode status, object value) =>
        new(status) { Content = JsonContent.Create(value, options: s_json) };

    /// <summary>
    /// Takes the session answer from the service and adds the outcome and the account to its
    /// fields, so the client gets tokens and result in one body.
    /// </summary>
    private static HttpResponseMessage Answer(string outcome, Account account, Func<string, string, HttpResponseMessage> session)
    {
        var answer = session(account.UserId, account.Name);
        // Blocks instead of awaiting because the callers hold the lock.
        var fields = answer.Content.ReadFromJsonAsync<Dictionary<string, JsonElement>>().GetAwaiter().GetResult()!;
        // The values are widened to object so that a string and an account description can sit
        // beside the JSON elements.
        var merged = fields.ToDictionary(pair => pair.Key, pair => (object)pair.Value);
        merged["outcome"] = outcome;
        merged["account"] = account.Describe();
        return JsonAnswer(HttpStatusCode.OK, merged);
    }

    /// <summary>
    /// Decodes URL-safe Base64, which comes without padding. Ten characters leave a remainder of 2
    /// and get two "="; eight leave 0, and the outer remainder turns 4 into none.
    /// </summary>
    private static string Base64Url(string text)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        padded += new string('=', (4 - padded.Length % 4) % 4);
        return Encoding.UTF8.GetString(Convert.FromBase64String(padded));
    }

    public sealed class Account(string userId, string name)
    {
        public string UserId { get; } = userId;

        public string Name { get; } = name;

        public long Coins { get; set; }

        public bool BornGuest { get; init; }

        public bool Retired { get; set; }

        public Dictionary<string, string> Links { get; } = new(StringComparer.Ordinal);

        /// <summary>
        /// Being a guest is derived from having no links, not from BornGuest, so linking and
        /// unlinking change it.
        /// </summary>
        internal object Describe() => new { userId = UserId, displayName = Name, coins = Coins, isGuest = Links.Count == 0, providers = Links.Keys.ToArray() };
    }
}
