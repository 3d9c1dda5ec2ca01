using System.Net.Http.Json;
using Ludo.GameServer.Auth;

namespace Ludo.LoadTest;

/// <summary>Guests signed up over the server's HTTP sign-in, as the game does, a few requests at a time.</summary>
internal static class GuestSignUps
{
    private const int InFlight = 16;

    /// <returns>Their ID tokens.</returns>
    /// <exception cref="HttpRequestException">A sign-up was refused (the server limits sign-ups per address).</exception>
    public static async Task<string[]> SignUpAsync(Uri signIn, int guests, CancellationToken cancellationToken)
    {
        using var http = new HttpClient { BaseAddress = signIn };
        var tokens = new string[guests];
        var next = -1;
        await Task.WhenAll(Enumerable.Range(0, InFlight).Select(_ => Task.Run(
            async () =>
            {
                for (var i = Interlocked.Increment(ref next); i < guests; i = Interlocked.Increment(ref next))
                {
                    using var response = await http.PostAsJsonAsync("/auth/guest", new GuestSignUpRequest($"Bot {i}"), cancellationToken);
                    response.EnsureSuccessStatusCode();
                    tokens[i] = (await response.Content.ReadFromJsonAsync<SignInResponse>(cancellationToken))!.IdToken;
                }
            },
            cancellationToken)));
        return tokens;
    }
}
