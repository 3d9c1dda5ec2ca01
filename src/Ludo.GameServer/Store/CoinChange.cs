namespace Ludo.GameServer.Store;

/// <summary>The result of a coin change and the balance after it (unchanged unless <see cref="CoinChangeResult.Applied"/>).</summary>
public sealed record CoinChange(CoinChangeResult Result, long Balance);

public enum CoinChangeResult
{
    Applied,

    /// <summary>The idempotency key was used before; nothing changed this time.</summary>
    AlreadyApplied,

    /// <summary>The balance would go below zero; nothing changed.</summary>
    Insufficient,

    UnknownAccount,
}
