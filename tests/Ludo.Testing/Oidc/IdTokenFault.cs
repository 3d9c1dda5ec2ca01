namespace Ludo.Testing.Oidc;

/// <summary>What is wrong with the ID tokens the test provider issues from now on.</summary>
public enum IdTokenFault
{
    None,

    /// <summary>Signed by a key the provider does not publish, under the key id it does publish.</summary>
    ForgedSignature,

    /// <summary>Expired ten minutes ago.</summary>
    Expired,

    WrongAudience,

    WrongIssuer,

    /// <summary>The nonce claim is the hash of another raw nonce.</summary>
    WrongNonce,

    /// <summary>No nonce claim at all.</summary>
    MissingNonce,

    /// <summary>Unsigned, with "alg": "none".</summary>
    Unsigned,
}
