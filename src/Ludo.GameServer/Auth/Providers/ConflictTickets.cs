using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;
using Microsoft.IdentityModel.Tokens;

namespace Ludo.GameServer.Auth.Providers;

/// <summary>
/// One-time tickets for the choice after a link conflict: bound to the caller, the other account and the provider
/// account, short-lived, spent by their first use. Kept in memory by their hash: a ticket is worth nothing after
/// a restart, and the player starts the link again.
/// </summary>
public sealed class ConflictTickets(IOptions<SignInOptions> options, TimeProvider time)
{
    private readonly ConcurrentDictionary<string, ConflictTicket> _tickets = new(StringComparer.Ordinal);

    public TimeSpan Lifetime => options.Value.ConflictTicketLifetime;

    public string Issue(string callerId, string otherId, string providerId)
    {
        Sweep();
        var ticket = Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(32));
        _tickets[Hash(ticket)] = new ConflictTicket(callerId, otherId, providerId, time.GetUtcNow() + Lifetime);
        return ticket;
    }

    /// <summary>Spends the ticket when it is the caller's and still valid; null otherwise. Another caller's try does not spend it.</summary>
    public ConflictTicket? Redeem(string? ticket, string callerId)
    {
        if (string.IsNullOrEmpty(ticket) || ticket.Length > 128)
        {
            return null;
        }
        var key = Hash(ticket);
        if (!_tickets.TryGetValue(key, out var found) || found.CallerId != callerId)
        {
            return null;
        }
        if (!_tickets.TryRemove(new KeyValuePair<string, ConflictTicket>(key, found)))
        {
            return null;
        }
        return found.ExpiresAt > time.GetUtcNow() ? found : null;
    }

    /// <summary>Puts back a ticket spent on a choice that could not be carried out yet, for the rest of its life.</summary>
    public void Return(string ticket, ConflictTicket issued) => _tickets.TryAdd(Hash(ticket), issued);

    private void Sweep()
    {
        var now = time.GetUtcNow();
        foreach (var (key, ticket) in _tickets)
        {
            if (ticket.ExpiresAt <= now)
            {
                _tickets.TryRemove(new KeyValuePair<string, ConflictTicket>(key, ticket));
            }
        }
    }

    private static string Hash(string ticket) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(ticket)));
}
