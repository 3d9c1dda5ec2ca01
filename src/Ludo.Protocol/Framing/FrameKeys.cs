/*
 * Compile-time strings naming entries in a frame's JSON body. Changing a value changes the wire
 * format, and assemblies that use it keep the old text until rebuilt.
 */
namespace Ludo.Protocol.Framing;

/// <summary>The keys of frame bodies, shared so that both sides spell them alike.</summary>
public static class FrameKeys
{
    public const string Sequence = "seq";
    public const string Zone = "zone";
    public const string UserName = "userName";
    public const string Password = "password";
    public const string Parameters = "params";
    public const string ClientVersion = "clientVersion";
    /// <summary>
    /// LogText.IsSecretName sees the last word "Token" and returns true; a new spelling must keep
    /// such an ending.
    /// </summary>
    public const string ResumeToken = "resumeToken";
    public const string LastSequence = "lastSeq";
    public const string Command = "cmd";
    public const string Room = "room";
    public const string Rooms = "rooms";
    public const string Group = "group";
    public const string Code = "code";
    public const string Message = "message";
    public const string Arguments = "args";
    public const string User = "user";
    public const string Users = "users";
    public const string Name = "name";
    public const string Variables = "vars";
    /// <summary>
    /// Peers see "removed", not the constant's name.
    /// </summary>
    public const string RemovedVariables = "removed";
    public const string Reason = "reason";
}
