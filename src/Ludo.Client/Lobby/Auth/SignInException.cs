using System.Net;

namespace Lobby;

/// <summary>A refusal of the sign-in service; <see cref="SessionEnded"/> when the kept session is no longer valid.</summary>
public sealed class SignInException(HttpStatusCode status, string message) : Exception(message)
{
    public HttpStatusCode Status { get; } = status;

    public bool SessionEnded => Status == HttpStatusCode.Unauthorized;
}
