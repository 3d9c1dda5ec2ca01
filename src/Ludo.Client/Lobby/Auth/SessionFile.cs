using System.Text.Json;
using Ludo.Protocol;
using Platform.Logging;

namespace Lobby;

/// <summary>
/// The sign-in kept between starts, in a file in the player's data folder that only the player may read
/// (mode 600). It is written whole to a temporary file of the same mode and renamed over the old one, so a
/// crash leaves the old session or the new one, never half of either. A file that others may read, or that
/// cannot be read, is not used: the player signs in again, told by one warning.
/// </summary>
public sealed class SessionFile(string path)
{
    public const string FileName = "session.json";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OthersMayAccess =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
        UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    private static readonly JsonSerializerOptions s_json = new(JsonSerializerDefaults.Web);

    public string Path { get; } = path;

    /// <summary>The file in the player's data folder ("ludo", beside the preferences); null when the system names none.</summary>
    public static SessionFile? ForUser()
    {
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(data) ? null : new SessionFile(System.IO.Path.Combine(data, "ludo", FileName));
    }

    /// <summary>The kept session; null when there is none or it may not be used.</summary>
    public KeptSession? Load()
    {
        if (!File.Exists(Path))
        {
            return null;
        }
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(Path) & OthersMayAccess) != 0)
        {
            Log.Warning($"The kept sign-in at {LogText.Quote(Path)} could be read by other users, so it is not used and was removed; sign in again.");
            Delete();
            return null;
        }
        try
        {
            var session = JsonSerializer.Deserialize<KeptSession>(File.ReadAllText(Path), s_json);
            if (session is { UserId.Length: > 0, RefreshToken.Length: > 0 })
            {
                return session with { DisplayName = session.DisplayName ?? "" };
            }
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The file's text is not quoted: it would hold the refresh token.
        }
        Log.Warning($"The kept sign-in at {LogText.Quote(Path)} could not be read, so it was removed; sign in again.");
        Delete();
        return null;
    }

    public void Save(KeptSession session)
    {
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        Directory.CreateDirectory(folder);
        var temporary = $"{Path}.{Guid.NewGuid():N}.tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Options = FileOptions.WriteThrough };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }
        try
        {
            using (var stream = new FileStream(temporary, options))
            {
                JsonSerializer.Serialize(stream, session, s_json);
            }
            File.Move(temporary, Path, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }

    public void Delete()
    {
        try
        {
            File.Delete(Path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The kept sign-in at {LogText.Quote(Path)} could not be removed: {exception.Message}");
        }
    }
}
