using System.Net;

namespace Ludo.Desktop.Hosting;

/// <summary>Where the game server's protocol listens.</summary>
internal sealed record ServerAddress(string Host, int Port)
{
    public const int DefaultSignInPort = 8080;

    /// <summary>True for a name or address of this machine, where the program may start the server itself.</summary>
    public static bool IsOnThisMachine(string host) =>
        string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address));

    /// <summary>The sign-in address beside it when none is given: the same host on the default port.</summary>
    public Uri DefaultSignIn() => new UriBuilder("http", Host, DefaultSignInPort).Uri;

    public override string ToString() => Host.Contains(':', StringComparison.Ordinal) ? $"[{Host}]:{Port}" : $"{Host}:{Port}";
}
