namespace Platform.Network;

/// <summary>One node's door into the game server: its game socket and, when it has one, its sign-in address.</summary>
public sealed record ServerGateway(string Host, int Port, Uri? SignIn = null)
{
    public override string ToString() => Host.Contains(':', StringComparison.Ordinal) ? $"[{Host}]:{Port}" : $"{Host}:{Port}";
}
