using Lobby;

namespace Ludo.Fuzzing.Targets;

/// <summary>
/// The client's kept sign-in read back from whatever the file holds: a session with a user and a refresh token, or
/// none; never an exception.
/// </summary>
internal sealed class SessionFileTarget : IFuzzTarget
{
    private readonly SessionFile _file = new(Path.Combine(ScratchFolder.Make("session"), SessionFile.FileName));

    public string Name => "session";

    public void Run(ReadOnlySpan<byte> input)
    {
        ScratchFolder.Write(_file.Path, input);
        if (_file.Load() is { } session && (string.IsNullOrEmpty(session.UserId) || string.IsNullOrEmpty(session.RefreshToken) || session.DisplayName is null))
        {
            throw new FuzzFinding("A kept session was used without its user, its refresh token or a display name.");
        }
    }
}
