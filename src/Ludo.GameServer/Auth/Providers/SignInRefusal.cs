/*
 * Carries a refusal as an exception from the place that finds it up to the HTTP handler, which
 * turns status, code and message into the answer. The factories keep status and code together for
 * refusals raised in several places. The message reaches the player, so it must hold no internal
 * details.
 */
namespace Ludo.GameServer.Auth.Providers;

/// <summary>Why a provider sign-in, link, unlink or merge was refused: the HTTP status, a code for the client and a text for the player.</summary>
public sealed class SignInRefusal(int status, string code, string message) : Exception(message)
{
    public int Status { get; } = status;

    public string Code { get; } = code;

    public static SignInRefusal InvalidRequest(string message) => new(StatusCodes.Status400BadRequest, "invalid_request", message);

    public static SignInRefusal UnknownProvider() => new(StatusCodes.Status404NotFound, "unknown_provider", "That sign-in provider is not offered here.");

    public static SignInRefusal SessionInvalid() => new(StatusCodes.Status401Unauthorized, "session_invalid", "The session has ended; sign in again.");

    public static SignInRefusal CodeRejected() => new(StatusCodes.Status401Unauthorized, "code_rejected", "The sign-in provider did not accept this sign-in; try again.");

    public static SignInRefusal ProviderUnavailable() => new(StatusCodes.Status502BadGateway, "provider_unavailable", "The sign-in provider cannot be reached; try again later.");

    /// <summary>
    /// The fault serves twice: "wrong_nonce", say, gives the code "id_token_wrong_nonce" and
    /// "(wrong nonce)" in the text.
    /// </summary>
    public static SignInRefusal IdToken(string fault) => new(StatusCodes.Status401Unauthorized, "id_token_" + fault, $"The sign-in provider's answer could not be trusted ({fault.Replace('_', ' ')}).");
}
