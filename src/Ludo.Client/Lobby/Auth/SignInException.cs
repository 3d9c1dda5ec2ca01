using System.Net;

namespace Lobby;

/// <summary>
/// A refusal of the sign-in service: its status, its code for the game's logic, the text it wrote for the
/// player (shown as typed) and, for a link conflict, both accounts.
/// </summary>
public sealed class SignInException(HttpStatusCode status, string message, string? code = null, string? playerText = null, LinkConflict? conflict = null)
    : Exception(message)
{
    public const string SessionInvalid = "session_invalid";
    public const string LinkConflictCode = "link_conflict";

    public HttpStatusCode Status { get; } = status;

    public string? Code { get; } = code;

    public string? PlayerText { get; } = playerText;

    public LinkConflict? Conflict { get; } = conflict;

    /// <summary>The kept session is no longer valid; a refused provider code or token (also 401) is not that.</summary>
    public bool SessionEnded => Status == HttpStatusCode.Unauthorized && Code is null or SessionInvalid;
}
